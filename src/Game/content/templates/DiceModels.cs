using System.Numerics;
using Engine.Rendering;

namespace DiceSiege;

/// <summary>
/// The die's model: a unit cube in the side's colour with white pips. The faces follow the
/// markers of <see cref="DiceTemplates"/>: 1 up, 6 down, 2 on +x, 5 on −x, 3 on +z, 4 on −z,
/// so opposite faces add up to 7.
/// </summary>
public static class DiceModels
{
    public static readonly Color Blue = Color.FromHex("#2f6fe0");
    public static readonly Color Red = Color.FromHex("#d8342c");
    public static readonly Color Pip = Color.FromHex("#f7f4ea");

    private const float PipRadius = 0.085f;
    private const float PipHeight = 0.03f;
    private const float Spread = 0.25f;

    /// <summary>Each face: its number, outward normal and the two axes its pips are laid out on.</summary>
    public static readonly (int number, Vector3 normal, Vector3 u, Vector3 v)[] Faces =
    {
        (1, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (6, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (2, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (5, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (3, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (4, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    public static Mesh Die(bool blue, float size = 1f)
    {
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(size), blue ? Blue : Red);
        // A pip is the top of a flat stud half sunk in the face: only that disc ever shows.
        var pip = Primitives.Lathe(new[] { new Vector2(PipRadius * size, PipHeight * size / 2), new Vector2(0, PipHeight * size / 2) }, 10, Pip);
        float half = size / 2;
        foreach (var (number, normal, u, v) in Faces)
        {
            // The cylinder stands along y; turn it onto the face's normal.
            var turn = RotationFromUp(normal);
            foreach (var (a, b) in Layout(number))
            {
                var at = normal * half + (u * a + v * b) * (Spread * size);
                mb.Append(pip, Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at));
            }
        }
        return mb.Build(blue ? "die blue" : "die red");
    }

    /// <summary>Pip places of a face in units of the pip spread, on the face's two axes.</summary>
    public static (float a, float b)[] Layout(int number) => number switch
    {
        1 => new[] { (0f, 0f) },
        2 => new[] { (-1f, -1f), (1f, 1f) },
        3 => new[] { (-1f, -1f), (0f, 0f), (1f, 1f) },
        4 => new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) },
        5 => new[] { (-1f, -1f), (-1f, 1f), (0f, 0f), (1f, -1f), (1f, 1f) },
        6 => new[] { (-1f, -1f), (-1f, 0f), (-1f, 1f), (1f, -1f), (1f, 0f), (1f, 1f) },
        _ => throw new ArgumentOutOfRangeException(nameof(number)),
    };

    private static Quaternion RotationFromUp(Vector3 normal)
    {
        var dot = Vector3.Dot(Vector3.UnitY, normal);
        if (dot > 0.999f) return Quaternion.Identity;
        if (dot < -0.999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
