/*
 * Builds a complete battlefield out of generated meshes, textures and materials, with no asset
 * files. Build places everything in the current runtime and returns Handles; Animate then takes
 * those handles once a frame and moves the river and the soldiers. The public mesh builders and
 * BuildCamera also work on their own, and the render bench uses them for a scene of soldiers only.
 * Colour is mostly baked into the vertices, which lets nearly all solid objects share one lit
 * material.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.Scene;

namespace Engine.Samples;

/// <summary>
/// A battlefield built only from the drawing parts: ground with a path and a scrolling river,
/// two castles, a crowd of low-poly soldiers, a cool-down gauge, an aim curve, a die with a
/// floating "+6". Used to look at the renderer and to measure it.
/// </summary>
public static class DemoScene
{
    public static readonly Color Blue = Color.FromHex("#2f7bf0");
    public static readonly Color Red = Color.FromHex("#e8452c");
    public static readonly Color Gold = Color.FromHex("#ffc629");
    public static readonly Color Grass = Color.FromHex("#6cc24a");
    public static readonly Color Path = Color.FromHex("#e9d39a");
    public static readonly Color Water = Color.FromHex("#47b8f5");

    /// <summary>
    /// Width runs along x and depth along z, both centred on the origin, so the field ends at z -18
    /// and 18. The blue side has the negative z.
    /// </summary>
    public const float FieldWidth = 14f;
    public const float FieldDepth = 36f;

    /// <summary>The objects the demo keeps moving each frame.</summary>
    public sealed class Handles
    {
        /// <summary>
        /// Animate uses only River and Soldiers; Camera and Gauge are there for the caller to
        /// adjust.
        /// </summary>
        public required Camera Camera { get; init; }
        public required Material River { get; init; }
        public required List<Transform> Soldiers { get; init; }
        public required Material Gauge { get; init; }
    }

    /// <summary>Builds the scene in the current runtime with <paramref name="soldiers"/> soldiers (half each side).</summary>
    public static Handles Build(int soldiers = 300, int seed = 7)
    {
        // The same seed gives the same scene, but the layout also depends on the order of the
        // draws: the trees take theirs first, then the soldiers. An extra draw in between shifts
        // everything after it.
        var rng = new Random(seed);
        var camera = BuildCamera();
        var lit = new Material(ShaderKind.Lit, "vertex colours");

        // Ground: grass, a sandy path down the middle, a river across.
        // Everything lies flat on y = 0 (path and river a hair above), where the blob shadows go.
        Static("ground", GroundMesh(), Vector3.Zero, lit);
        // Surfaces at the same height would flicker against each other, so the path is lifted by
        // 0.004 and the river, which crosses it, by 0.008.
        Static("path", Primitives.Plane(3.2f, FieldDepth - 6, 1, 1, Path), new Vector3(0, 0.004f, 0), lit);
        var riverMat = new Material(ShaderKind.Unlit, "river") { MainTexture = WaveTexture(), TextureScale = new Vector2(4, 1) };
        Static("river", Primitives.Plane(FieldWidth + 6, 2.6f), new Vector3(0, 0.008f, 1.5f), riverMat);
        var bank = Primitives.Box(new Vector3(FieldWidth + 6, 0.14f, 0.25f), Color.FromHex("#5aa83c"));
        // The river is 2.6 wide around z 1.5 and so spans 0.2 to 2.8. The banks are centred at 0.1
        // and 2.9 and 0.25 wide, which covers both of its edges.
        Static("bank near", bank, new Vector3(0, 0.05f, 1.5f - 1.4f), lit);
        Static("bank far", bank, new Vector3(0, 0.05f, 1.5f + 1.4f), lit);
        // The deck is 3.4 long around the river's centre line, from z -0.2 to 3.2, and so reaches
        // beyond both banks. The two narrow boxes are its rails.
        var bridge = new MeshBuilder().AddBox(new Vector3(0, 0.18f, 0), new Vector3(3.4f, 0.16f, 3.4f), Color.FromHex("#b07a45"))
            .AddBox(new Vector3(-1.6f, 0.4f, 0), new Vector3(0.18f, 0.3f, 3.4f), Color.FromHex("#8a5a30"))
            .AddBox(new Vector3(1.6f, 0.4f, 0), new Vector3(0.18f, 0.3f, 3.4f), Color.FromHex("#8a5a30")).Build("bridge");
        Static("bridge", bridge, new Vector3(0, 0, 1.5f), lit);

        var tree = TreeMesh();
        for (int i = 0; i < 18; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Trees alternate left and right, 7.8 to 9.3 from the middle: outside the 14-wide
            // field but still on the ground, which is 20 wide. They advance in even steps from z
            // -16 to about 14.2.
            var p = new Vector3(side * (FieldWidth / 2 + 0.8f + (float)rng.NextDouble() * 1.5f), 0, -FieldDepth / 2 + 2 + i * (FieldDepth - 4) / 18f);
            var t = Static("tree", tree, p, lit, shadow: true);
            t.Transform.LocalScale = new Vector3(0.8f + (float)rng.NextDouble() * 0.5f);
            t.Transform.LocalEulerAngles = new Vector3(0, (float)rng.NextDouble() * 360, 0);
        }

        Static("castle blue", CastleMesh(Blue), new Vector3(0, 0, -FieldDepth / 2 + 2.5f), lit, shadow: true);
        var red = Static("castle red", CastleMesh(Red), new Vector3(0, 0, FieldDepth / 2 - 2.5f), lit, shadow: true);
        red.Transform.LocalEulerAngles = new Vector3(0, 180, 0);

        // The crowd: two meshes (one per side), one shared material: two instanced calls.
        var blueSoldier = SoldierMesh(Blue);
        var redSoldier = SoldierMesh(Red);
        var list = new List<Transform>();
        for (int i = 0; i < soldiers; i++)
        {
            bool player = i % 2 == 0;
            // Blue soldiers stand between z -8 and -0.5 and red ones between 3.5 and 12.5, which
            // leaves the river between the sides free.
            float z = player ? -8f + (float)rng.NextDouble() * 7.5f : 3.5f + (float)rng.NextDouble() * 9;
            float x = ((float)rng.NextDouble() - 0.5f) * (FieldWidth - 2);
            var o = Static(player ? "soldier blue" : "soldier red", player ? blueSoldier : redSoldier, new Vector3(x, 0, z), lit, shadow: true);
            o.Transform.LocalEulerAngles = new Vector3(0, player ? 0 : 180, 0);
            list.Add(o.Transform);
        }

        // Cool-down gauge on a pedestal beside the player's launcher.
        var pedestalPos = new Vector3(3.4f, 0, -FieldDepth / 2 + 8.5f);
        Static("pedestal", Primitives.Frustum(1.0f, 0.85f, 0.5f, 10, Color.FromHex("#8d96a8")), pedestalPos + new Vector3(0, 0.25f, 0), lit, shadow: true);
        var gauge = new Material(ShaderKind.RadialFill, Gold, "cd gauge");
        gauge.SetFloat(Material.AngleProperty, 270);
        // The pedestal's top is at 0.5, so the disc lies 0.02 above it and doesn't flicker against
        // it.
        Static("cd", Primitives.Disc(0.8f, 40), pedestalPos + new Vector3(0, 0.52f, 0), gauge);

        // Launcher, aim curve and the die that landed, with its floating count.
        var launcher = new Vector3(0, 1.2f, -FieldDepth / 2 + 8f);
        Static("launcher", LauncherMesh(), launcher - new Vector3(0, 1.2f, 0), lit, shadow: true);
        var target = new Vector3(-2.2f, 0.5f, 6.5f);
        var lineObj = new SceneObject("MyLine");
        var line = lineObj.AddComponent<LineRenderer>();
        line.StartWidth = 0.35f;
        line.EndWidth = 0.2f;
        line.StartColor = Color.White;
        line.EndColor = Gold;
        line.SharedMaterial = new Material(ShaderKind.Unlit, "aim dashes") { MainTexture = DashTexture() };
        line.TextureMode = LineTextureMode.Tile;
        line.TileLength = 0.9f;
        // The control point of a quadratic Bezier curve, halfway between the ends. The curve
        // doesn't pass through it: at t 0.5 its height is 0.25 * 1.2 + 0.5 * 12 + 0.25 * 0.5,
        // about 6.4.
        var mid = new Vector3((launcher.X + target.X) / 2, 12, (launcher.Z + target.Z) / 2);
        line.PositionCount = 50;
        // t runs from 0.02 to 1, so the first point is already a little way from the launcher and
        // the last is exactly the target. The points fill indexes 0 to 49 of the count set above.
        for (int i = 1; i <= 50; i++)
        {
            float t = i / 50f;
            line.SetPosition(i - 1, (1 - t) * (1 - t) * launcher + 2 * (1 - t) * t * mid + t * t * target);
        }
        Static("marker", Primitives.Disc(0.6f, 24, Gold), new Vector3(target.X, 0.09f, target.Z), new Material(ShaderKind.Unlit, "marker") { Color = Gold.WithAlpha(0.75f) });

        // The cube has sides of 1 and its origin in the centre, so a height of 0.5 stands it on
        // the ground.
        var die = Static("DiceB(Clone)", DieMesh(), new Vector3(2.4f, 0.5f, -1.5f), lit, shadow: true);
        die.Transform.LocalEulerAngles = new Vector3(0, 25, 0);
        var label = new SceneObject("blueFont");
        label.Transform.Position = die.Transform.Position + new Vector3(0, 1.6f, 0);
        var text = label.AddComponent<TextMesh>();
        text.Text = "+6";
        text.FontSize = 1.6f;
        text.Color = new Color(0, 0.525f, 1f);
        text.OutlineColor = Color.White;
        text.OutlineWidth = 0.07f;

        // A trap gate: see-through, coloured by kind, with its sign.
        var gateMat = new Material(ShaderKind.Lit, "X2Material") { Color = Color.FromHex("#3fd17a").WithAlpha(0.55f) };
        Static("X2", GateMesh(), new Vector3(3.5f, 0, 6f), gateMat);
        var sign = new SceneObject("x2 sign");
        sign.Transform.Position = new Vector3(3.5f, 2.9f, 6f);
        var signText = sign.AddComponent<TextMesh>();
        signText.Text = "x2";
        signText.FontSize = 1.1f;
        signText.Color = Color.White;
        signText.OutlineColor = Color.FromHex("#1c6b3c");

        return new Handles { Camera = camera, River = riverMat, Soldiers = list, Gauge = gauge };
    }

    /// <summary>Keeps the river flowing and the soldiers bobbing (call once a frame).</summary>
    public static void Animate(Handles h, float time)
    {
        // The remainder keeps the offset below 1 however long the demo runs: at 10 s, 1.5 becomes
        // 0.5.
        h.River.TextureOffset = new Vector2(time * 0.15f % 1f, 0);
        for (int i = 0; i < h.Soldiers.Count; i++)
        {
            var t = h.Soldiers[i];
            var p = t.LocalPosition;
            // The height is replaced, not added to, so soldiers must belong at y 0. The absolute
            // sine makes hops of up to 0.12 that never dip below the ground, and 0.7 per index
            // keeps the crowd out of step.
            t.LocalPosition = new Vector3(p.X, MathF.Abs(MathF.Sin(time * 9 + i * 0.7f)) * 0.12f, p.Z);
        }
    }

    /// <summary>
    /// The battle camera: orthographic, tilted 50° down, behind the player's castle, sized so the
    /// field's width fits a portrait window.
    /// </summary>
    public static Camera BuildCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        // The maximum guards against dividing by a height of zero.
        float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        // The orthographic size is half the visible height, so half the wanted width is divided by
        // the aspect. At 450 by 1000 that is 7.5 / 0.45, about 16.7; in a wide window the result
        // would be small and the floor of 14 applies.
        cam.OrthographicSize = MathF.Max((FieldWidth + 1f) / 2 / aspect, 14f);
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = 120f;
        cam.BackgroundColor = Color.FromHex("#9fd8f5");
        // The rotation has to be set before the position, which reads Forward. Stepping back 50
        // along the view keeps the point (0, 0, 0.5) in the centre of the picture, well between
        // the clip planes at 1 and 120.
        o.Transform.LocalEulerAngles = new Vector3(52, 0, 0);
        o.Transform.Position = new Vector3(0, 0, 0.5f) - o.Transform.Forward * 50f;
        return cam;
    }

    /// <summary>
    /// Shadows are off unless asked for, so the flat surfaces and markers cast none.
    /// </summary>
    private static SceneObject Static(string name, Mesh mesh, Vector3 pos, Material mat, bool shadow = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent<MeshRenderer>().Set(mesh, mat, shadow);
        return o;
    }

    /// <summary>
    /// All parts are merged into one mesh, so a soldier is drawn as a single instance. The team
    /// colour is in the vertices, which is why each side needs its own mesh. The origin is at the
    /// feet.
    /// </summary>
    public static Mesh SoldierMesh(Color team)
    {
        var skin = Color.FromHex("#f6c89a");
        var mb = new MeshBuilder();
        mb.Append(Primitives.Capsule(0.22f, 0.75f, 8, 1), new Vector3(0, 0.4f, 0), team);
        mb.Append(Primitives.Sphere(0.2f, 0), new Vector3(0, 0.93f, 0), skin);
        mb.Append(Primitives.Frustum(0.2f, 0.08f, 0.14f, 8), new Vector3(0, 1.14f, 0), team.Shade(0.75f)); // helmet
        mb.Append(Primitives.Box(new Vector3(0.06f, 0.5f, 0.06f)), new Vector3(0.28f, 0.55f, 0.08f), Color.FromHex("#d8dde6")); // sword
        // The rotation comes first in the product and turns the cylinder's axis from y to x; then
        // it is moved to the soldier's side. In the other order the offset would be rotated too.
        mb.Append(Primitives.Cylinder(0.16f, 0.05f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.24f, 0.5f, 0), Gold); // shield
        return mb.Build("soldier");
    }

    /// <summary>Grass in mown stripes across the field, with a dark earth rim below.</summary>
    public static Mesh GroundMesh()
    {
        var mb = new MeshBuilder();
        int stripes = 12;
        // The ground is 20 by 44, wider than the field so that trees and banks have something to
        // stand on. Each of the 12 stripes is about 3.67 deep, and one plane is appended
        // repeatedly with alternating shades.
        float w = FieldWidth + 6, d = FieldDepth + 8, step = d / stripes;
        var plane = Primitives.Plane(w, step);
        for (int i = 0; i < stripes; i++)
            mb.Append(plane, new Vector3(0, 0, -d / 2 + step * (i + 0.5f)), i % 2 == 0 ? Grass : Grass.Shade(0.92f));
        // The earth box is 1 thick and centred at -0.51, so its top is 0.01 below the grass and
        // only its sides show.
        mb.AddBox(new Vector3(0, -0.51f, 0), new Vector3(w, 1, d), Color.FromHex("#8b6a45"));
        return mb.Build("ground");
    }

    /// <summary>
    /// The origin is at ground level in the middle, and the gate is on the side facing negative z.
    /// Only the roofs and flags take the team colour; the rest is shades of one stone and two
    /// browns.
    /// </summary>
    public static Mesh CastleMesh(Color team)
    {
        var stone = Color.FromHex("#d9d4c7");
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 1.2f, 0), new Vector3(5.5f, 2.4f, 2.2f), stone);
        mb.AddBox(new Vector3(0, 2.55f, 0), new Vector3(5.5f, 0.3f, 2.4f), stone.Shade(0.9f));
        for (int i = -2; i <= 2; i++) mb.AddBox(new Vector3(i * 1.1f, 2.9f, -1.0f), new Vector3(0.5f, 0.45f, 0.3f), stone.Shade(0.95f)); // battlements
        mb.AddBox(new Vector3(0, 0.8f, -1.12f), new Vector3(1.3f, 1.6f, 0.1f), Color.FromHex("#6b4a2e")); // gate
        // The two corner towers are mirrored in x, but the flag is always offset to positive x, so
        // both flags point the same way.
        foreach (var x in new[] { -2.9f, 2.9f })
        {
            mb.Append(Primitives.Cylinder(0.8f, 3.6f, 8), new Vector3(x, 1.8f, 0), stone);
            mb.Append(Primitives.Cone(1.0f, 1.6f, 8), new Vector3(x, 4.4f, 0), team);
            mb.Append(Primitives.Box(new Vector3(0.05f, 1.0f, 0.05f)), new Vector3(x, 5.6f, 0), Color.FromHex("#5b4a3a"));
            mb.Append(Primitives.Box(new Vector3(0.6f, 0.35f, 0.04f)), new Vector3(x + 0.32f, 5.9f, 0), team);
        }
        // The keep is 4.4 high against 3.6 for the corner towers, and is set back to z 0.6 so that
        // it rises behind the battlements.
        mb.Append(Primitives.Cylinder(0.9f, 4.4f, 8), new Vector3(0, 2.2f, 0.6f), stone.Shade(0.97f));
        mb.Append(Primitives.Cone(1.15f, 2.0f, 8), new Vector3(0, 5.4f, 0.6f), team);
        return mb.Build("castle");
    }

    /// <summary>
    /// The two cones overlap each other and the trunk, so no gap shows between them. The origin is
    /// at the foot, which lets Build scale a tree without lifting it off the ground.
    /// </summary>
    public static Mesh TreeMesh()
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Cylinder(0.15f, 0.8f, 6), new Vector3(0, 0.4f, 0), Color.FromHex("#8a5a30"));
        mb.Append(Primitives.Cone(0.8f, 1.4f, 7), new Vector3(0, 1.3f, 0), Color.FromHex("#3f9b3a"));
        mb.Append(Primitives.Cone(0.6f, 1.1f, 7), new Vector3(0, 2.0f, 0), Color.FromHex("#4cb045"));
        return mb.Build("tree");
    }

    public static Mesh LauncherMesh()
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Cylinder(0.9f, 0.5f, 10), new Vector3(0, 0.25f, 0), Color.FromHex("#7b5a3a"));
        // The barrel is tilted about its own centre and only then raised; translating first would
        // swing it round the launcher's base.
        mb.Append(Primitives.Cylinder(0.35f, 1.6f, 10), Matrix4x4.CreateRotationX(-0.9f) * Matrix4x4.CreateTranslation(0, 1.0f, 0.2f), Color.FromHex("#4a5262"));
        mb.Append(Primitives.Box(new Vector3(1.6f, 0.3f, 0.3f)), new Vector3(0, 0.6f, 0), Blue);
        return mb.Build("launcher");
    }

    public static Mesh DieMesh()
    {
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(1f), Color.White);
        // A flat cylinder, 0.04 thick. Centred on a face at distance 0.5, half of it is sunk into
        // the cube and 0.02 stands out, so it doesn't flicker against the face.
        var pip = Primitives.Cylinder(0.09f, 0.04f, 8, Color.FromHex("#1d2433"));
        // Six on top, one below; the visible sides show three and two.
        foreach (var (x, z) in new[] { (-0.22f, -0.25f), (-0.22f, 0f), (-0.22f, 0.25f), (0.22f, -0.25f), (0.22f, 0f), (0.22f, 0.25f) })
            mb.Append(pip, new Vector3(x, 0.5f, z));
        // The pip's axis is y, which suits the top as it is. For the face at z -0.5 it is turned
        // about x, and for the one at x 0.5, further down, about z.
        var side = Matrix4x4.CreateRotationX(-MathF.PI / 2);
        foreach (var (x, y) in new[] { (-0.25f, -0.25f), (0f, 0f), (0.25f, 0.25f) })
            mb.Append(pip, side * Matrix4x4.CreateTranslation(x, y, -0.5f));
        var right = Matrix4x4.CreateRotationZ(-MathF.PI / 2);
        foreach (var (z, y) in new[] { (-0.22f, 0.22f), (0.22f, -0.22f) })
            mb.Append(pip, right * Matrix4x4.CreateTranslation(0.5f, y, z));
        return mb.Build("die");
    }

    public static Mesh GateMesh()
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Cylinder(1.3f, 2.2f, 12), new Vector3(0, 1.1f, 0));
        return mb.Build("gate");
    }

    private static Texture WaveTexture()
    {
        var c = new Canvas2D(64, 32).Clear(Water);
        // The four strokes start at x 4, 20, 36 and 52 and are 8 long, alternating between y 8 and
        // 22. None of them touches the edge of the 64-wide canvas, so no stroke is cut where the
        // texture repeats.
        for (int i = 0; i < 4; i++)
            c.Line(new(4 + i * 16, 8 + (i % 2) * 14), new(12 + i * 16, 8 + (i % 2) * 14), 2.5f, Color.FromHex("#bfe9ff"));
        return c.ToTexture("waves");
    }

    private static Texture DashTexture()
    {
        var c = new Canvas2D(32, 16);
        // The dark shape is drawn first and the white one, 2 smaller on each side, over it, which
        // leaves an outline. Both end before x 23 of 32, and the undrawn rest becomes the gap
        // between dashes.
        c.RoundedRect(1, 1, 22, 14, 7, Color.FromHex("#3a2a10").WithAlpha(0.6f));
        c.RoundedRect(3, 3, 18, 10, 5, Color.White);
        var t = c.ToTexture("dash");
        // The aim line tiles this texture along its length, so coordinates beyond 1 have to start
        // over instead of stretching the last column.
        t.Wrap = TextureWrap.Repeat;
        return t;
    }
}
