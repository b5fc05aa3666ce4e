using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A model drawn by the hundred under an orthographic camera (a crowd of soldiers) can be drawn
/// as a picture of itself: its mesh is pictured once, lit (or plain, for an unlit material) and from the camera's angle, for each
/// of <see cref="Headings"/> headings, and each copy is then one quad showing the picture for
/// its heading, with the depth of every pixel kept so it still hides and is hidden like the
/// mesh. A copy that does not stand upright at its natural size (one falling over, one grown
/// bigger) is drawn as the mesh. See <see cref="MeshRenderer.Impostor"/>.
/// </summary>
public static class Impostors
{
    /// <summary>Headings pictured, evenly round the vertical; a copy shows the nearest one.</summary>
    public const int Headings = 32;

    /// <summary>
    /// Placements pictured per pixel in x and in y: a copy shows the picture whose origin sits
    /// nearest its own within a pixel, so its small details (a belt, a face) land within a
    /// quarter of a pixel of where the mesh would put them.
    /// </summary>
    public const int Phases = 4;

    /// <summary>The heading a picture is made for: turned by this angle about +y from facing +z.</summary>
    public static float HeadingAngle(int heading) => heading * (2 * MathF.PI / Headings);

    /// <summary>The nearest pictured heading to the way <paramref name="world"/> faces.</summary>
    public static int HeadingOf(in Matrix4x4 world)
    {
        float yaw = MathF.Atan2(world.M31, world.M33);
        int k = (int)MathF.Floor(yaw / (2 * MathF.PI / Headings) + 0.5f);
        return ((k % Headings) + Headings) % Headings;
    }

    /// <summary>
    /// Whether <paramref name="world"/> is a turn about the vertical and a move, nothing else:
    /// no tilt, no scale, no mirror. Only such copies can show a picture.
    /// </summary>
    public static bool Upright(in Matrix4x4 world)
    {
        const float e = 1e-3f;
        return MathF.Abs(world.M21) < e && MathF.Abs(world.M22 - 1) < e && MathF.Abs(world.M23) < e
            && MathF.Abs(world.M12) < e && MathF.Abs(world.M32) < e
            && MathF.Abs(world.M11 - world.M33) < e && MathF.Abs(world.M13 + world.M31) < e
            && MathF.Abs(world.M11 * world.M11 + world.M13 * world.M13 - 1) < 2 * e
            && world.M14 == 0 && world.M24 == 0 && world.M34 == 0 && world.M44 == 1;
    }
}
