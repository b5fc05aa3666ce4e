using System.Numerics;
using Engine.Rendering;

namespace DiceSiege;

/// <summary>
/// Low-poly meshes of the launchers: a wheeled catapult whose arm ends in a cup for the die,
/// painted in the side's colour. The model faces +z (toward the enemy for the player's launcher).
/// </summary>
public static class LauncherModels
{
    public static readonly Color Blue = Color.FromHex("#2f7bf0");
    public static readonly Color Red = Color.FromHex("#e8452c");
    public static readonly Color Wood = Color.FromHex("#a8733f");
    public static readonly Color DarkWood = Color.FromHex("#6e4522");
    public static readonly Color Iron = Color.FromHex("#5b6470");

    /// <summary>Edge of the (cube) die the cup holds.</summary>
    public const float DieSize = DiceTemplates.Size;
    /// <summary>The model is drawn for a half-unit die and grows with the die.</summary>
    public const float Scale = DieSize / 0.5f;
    /// <summary>Where the arm turns, in the model's space.</summary>
    public static readonly Vector3 ArmPivot = new(0, 0.7f * Scale, 0);
    /// <summary>Length of the arm from the pivot to the cup's floor.</summary>
    public const float ArmLength = 0.95f * Scale;
    /// <summary>The arm leans back this far (degrees about x) while loaded.</summary>
    public const float ArmRestAngle = -35f;

    /// <summary>The die's resting place in the cup, in the model's space (the arm at rest).</summary>
    public static Vector3 DieSlot
    {
        get
        {
            float a = ArmRestAngle * MathF.PI / 180f;
            var cup = ArmPivot + new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * ArmLength;
            return cup + new Vector3(0, DieSize / 2 + 0.1f * Scale, 0);
        }
    }

    /// <summary>The frame: a painted base with wheels and two uprights holding the axle.</summary>
    public static Mesh Frame(Color side) => Scaled(NominalFrame(side), "launcher frame");

    /// <summary>The throwing arm, along +y from its pivot, with the cup at its end.</summary>
    public static Mesh Arm(Color side) => Scaled(NominalArm(side), "launcher arm");

    private static Mesh Scaled(Mesh mesh, string name) =>
        new MeshBuilder().Append(mesh, Matrix4x4.CreateScale(Scale)).Build(name);

    private static readonly Vector3 NominalPivot = new(0, 0.7f, 0);
    private const float NominalArmLength = 0.95f;

    private static Mesh NominalFrame(Color side)
    {
        var mb = new MeshBuilder();
        // A deep shade of the side's colour, so the die in the cup stands out against it.
        mb.AddBox(new Vector3(0, 0.3f, 0), new Vector3(1.1f, 0.22f, 1.5f), side.Shade(0.6f));
        mb.AddBox(new Vector3(0, 0.44f, 0.55f), new Vector3(0.9f, 0.08f, 0.3f), side.Shade(0.45f));
        var wheel = Primitives.Cylinder(0.24f, 0.12f, 10, DarkWood);
        var onSide = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (var x in new[] { -0.62f, 0.62f })
            foreach (var z in new[] { -0.5f, 0.5f })
                mb.Append(wheel, new Vector3(x, 0.24f, z), onSide, Vector3.One);
        foreach (var x in new[] { -0.42f, 0.42f })
            mb.AddBox(new Vector3(x, 0.58f, 0), new Vector3(0.12f, 0.5f, 0.16f), Wood);
        mb.Append(Primitives.Cylinder(0.06f, 0.96f, 8, Iron), NominalPivot, onSide, Vector3.One);
        // A padded bar the arm strikes when it throws.
        mb.AddBox(new Vector3(0, 1.05f, 0.42f), new Vector3(0.96f, 0.1f, 0.1f), DarkWood);
        foreach (var x in new[] { -0.42f, 0.42f })
            mb.AddBox(new Vector3(x, 0.8f, 0.42f), new Vector3(0.1f, 0.5f, 0.1f), Wood);
        return mb.Build("launcher frame");
    }

    private static Mesh NominalArm(Color side)
    {
        const float l = NominalArmLength;
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, l / 2, 0), new Vector3(0.1f, l, 0.1f), Wood);
        mb.Append(Primitives.Frustum(0.2f, 0.34f, 0.16f, 10, side), new Vector3(0, l - 0.04f, 0));
        mb.Append(Primitives.Cylinder(0.36f, 0.04f, 10, side.Shade(0.7f)), new Vector3(0, l + 0.06f, 0));
        return mb.Build("launcher arm");
    }
}
