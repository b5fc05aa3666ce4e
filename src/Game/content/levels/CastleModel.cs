using System.Numerics;
using Engine.Rendering;

namespace DiceSiege;

/// <summary>
/// The castle models, one mesh each. Local frame: the gate is at the origin facing +z (toward
/// the field); the building stands behind it, toward −z, off the walkable field. Roofs, banners
/// and flags carry the side's colour so the two ends read apart at a glance.
/// </summary>
public static class CastleModel
{
    /// <summary>
    /// The building's box in local space: what the castle collider covers. It stops below the
    /// wall walk, well under a die sitting in the launcher on the launch tower.
    /// </summary>
    public static readonly Vector3 ColliderCenter = new(0, 1.2f, -2.8f);
    public static readonly Vector3 ColliderSize = new(9.2f, 2.4f, 5.0f);

    /// <summary>
    /// Where the launch tower stands: at the back of the courtyard, built into the back wall. Far
    /// enough behind the gate that the health bar the HUD hangs over the gate leaves the enemy
    /// tower's gauge in sight, and the player's bar sits clear above the player's launcher.
    /// </summary>
    public const float LaunchTowerZ = -4.7f;

    /// <summary>How far in front of the gate point the front wall stands (it stays behind the field's end).</summary>
    public const float FrontFace = -0.35f;

    /// <summary>
    /// Curtain walls round a courtyard with four towers; the back of the courtyard is left for the
    /// launch tower, which belongs to the launcher's socket (it stays standing if the castle falls).
    /// </summary>
    public static Mesh Build(Color team, Color stone)
    {
        var mb = new MeshBuilder();
        var dark = stone.Shade(0.82f);
        var wood = Color.FromHex("#7a4f2c");
        var gold = Color.FromHex("#ffcf3a");
        var pole = Color.FromHex("#5b4a3a");

        // Plinth: the footprint on the ground.
        mb.AddBox(new Vector3(0, 0.12f, -2.8f), new Vector3(9.6f, 0.24f, 5.6f), dark);

        // Side and back walls closing the courtyard.
        foreach (var x in new[] { -4.0f, 4.0f })
            mb.AddBox(new Vector3(x, 1.2f, -2.8f), new Vector3(0.9f, 2.4f, 3.6f), stone);
        mb.AddBox(new Vector3(0, 1.2f, -4.9f), new Vector3(6.4f, 2.4f, 0.9f), stone);
        mb.AddBox(new Vector3(0, 2.46f, -4.9f), new Vector3(6.6f, 0.14f, 1.1f), dark);

        // Rear towers, the tallest, with the big standards.
        foreach (var x in new[] { -3.6f, 3.6f })
        {
            mb.Append(Primitives.Cylinder(0.95f, 4.2f, 12), new Vector3(x, 2.1f, -4.7f), stone);
            mb.Append(Primitives.Cylinder(1.12f, 0.36f, 12), new Vector3(x, 4.38f, -4.7f), dark);
            mb.Append(Primitives.Cone(1.25f, 2.0f, 12), new Vector3(x, 5.56f, -4.7f), team.Shade(0.85f));
            mb.AddBox(new Vector3(x, 7.05f, -4.7f), new Vector3(0.08f, 1.3f, 0.08f), pole);
            mb.AddBox(new Vector3(x + 0.5f * System.Math.Sign(x), 7.4f, -4.7f), new Vector3(0.95f, 0.56f, 0.05f), team);
            mb.Append(Primitives.Sphere(0.1f, 0), new Vector3(x, 7.75f, -4.7f), gold);
        }

        // Curtain wall across the front, with a team stripe and battlements.
        mb.AddBox(new Vector3(0, 1.35f, -0.95f), new Vector3(6.4f, 2.7f, 1.2f), stone);
        mb.AddBox(new Vector3(0, 2.78f, -0.95f), new Vector3(6.6f, 0.16f, 1.4f), dark);
        mb.AddBox(new Vector3(0, 2.45f, FrontFace + 0.01f), new Vector3(6.4f, 0.22f, 0.06f), team);
        for (int i = 0; i < 9; i++)
            mb.AddBox(new Vector3(-3.0f + i * 0.75f, 3.08f, -0.48f), new Vector3(0.42f, 0.45f, 0.3f), stone);

        // Gate: a wooden door in a darker arch.
        mb.AddBox(new Vector3(0, 1.2f, FrontFace + 0.02f), new Vector3(2.0f, 2.4f, 0.08f), dark);
        mb.Append(Primitives.Cylinder(1.0f, 0.08f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 2.4f, FrontFace + 0.02f), dark);
        mb.AddBox(new Vector3(0, 0.95f, FrontFace + 0.06f), new Vector3(1.5f, 1.9f, 0.08f), wood);
        mb.Append(Primitives.Cylinder(0.75f, 0.08f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.9f, FrontFace + 0.06f), wood);
        mb.AddBox(new Vector3(0, 1.3f, FrontFace + 0.11f), new Vector3(1.5f, 0.1f, 0.04f), Color.FromHex("#3b3b40")); // iron band

        // Front towers, kept low so the player's own castle hides little of the field.
        foreach (var x in new[] { -3.6f, 3.6f })
        {
            mb.Append(Primitives.Cylinder(1.05f, 3.4f, 12), new Vector3(x, 1.7f, -1.0f), stone);
            mb.Append(Primitives.Cylinder(1.25f, 0.4f, 12), new Vector3(x, 3.6f, -1.0f), dark);
            for (int k = 0; k < 6; k++)
            {
                float a = MathF.PI * 2 * k / 6 + MathF.PI / 6;
                mb.AddBox(new Vector3(x + MathF.Sin(a) * 1.1f, 3.95f, -1.0f - MathF.Cos(a) * 1.1f), new Vector3(0.34f, 0.32f, 0.34f), stone);
            }
            mb.Append(Primitives.Cone(1.35f, 1.8f, 12), new Vector3(x, 4.7f, -1.0f), team);
            mb.AddBox(new Vector3(x, 2.2f, 0.09f), new Vector3(0.9f, 1.5f, 0.05f), team);           // banner
            mb.Append(Primitives.Cone(0.45f, 0.45f, 3), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(x, 1.25f, 0.09f), team); // its pointed end
            mb.Append(Primitives.Sphere(0.22f, 0), new Vector3(x, 2.35f, 0.13f), gold);              // emblem
            mb.AddBox(new Vector3(x, 6.0f, -1.0f), new Vector3(0.07f, 1.2f, 0.07f), pole);
            mb.AddBox(new Vector3(x + 0.42f, 6.3f, -1.0f), new Vector3(0.8f, 0.48f, 0.05f), team);     // flag
        }
        return mb.Build("castle");
    }

    /// <summary>Rubble left where a castle stood; hidden inside the castle until it falls.</summary>
    public static Mesh Ruins(Color stone, Color team)
    {
        var mb = new MeshBuilder();
        var rng = new Random(17);
        mb.AddBox(new Vector3(0, 0.12f, -2.8f), new Vector3(9.6f, 0.24f, 5.6f), stone.Shade(0.7f));
        for (int i = 0; i < 26; i++)
        {
            float x = -4.2f + (float)rng.NextDouble() * 8.4f, z = -4.6f + (float)rng.NextDouble() * 4.0f;
            float s = 0.35f + (float)rng.NextDouble() * 0.6f;
            var rot = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 3, (float)rng.NextDouble() * 0.6f, (float)rng.NextDouble() * 0.6f);
            mb.Append(Primitives.Box(1f), new Vector3(x, 0.2f + s * 0.3f, z), rot, new Vector3(s * 1.3f, s * 0.7f, s), (i % 3 == 0 ? stone.Shade(0.85f) : stone));
        }
        mb.AddBox(new Vector3(1.2f, 0.3f, -1.4f), new Vector3(1.3f, 0.06f, 0.8f), team.Shade(0.7f)); // a torn banner
        return mb.Build("castle ruins");
    }
}
