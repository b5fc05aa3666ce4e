using System.Numerics;
using Engine.Rendering.Textures;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>
/// What one frame draws, worked out on the CPU without touching the GPU: visible renderers
/// culled against the view, grouped into instanced batches by (mesh, sub-mesh, material state),
/// the copies that can be drawn as pictures of their mesh in batches of their own (see
/// <see cref="Impostors"/>), blob shadows, transparent surfaces sorted back to front, lines and
/// texts in order.
/// </summary>
public sealed class RenderPlan
{
    private readonly record struct GroupKey(Mesh Mesh, int SubMesh, MaterialKey Material, bool Impostor = false);

    private sealed class Group
    {
        public readonly List<InstanceData> Instances = new();
        public Material Material = null!;
    }

    private readonly record struct TransparentItem(int Layer, int Order, float Depth, long Seq, GroupKey Key, Material Material, InstanceData Instance);

    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly Stack<Group> _spareGroups = new();
    private readonly List<GroupKey> _stale = new();
    private readonly List<TransparentItem> _transparent = new();
    private readonly List<InstanceData> _shadows = new();
    private readonly List<DrawBatch> _batches = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TextMesh> _texts = new();
    private InstanceData[] _instances = new InstanceData[256];
    private readonly Vector4[] _planes = new Vector4[6];
    private static readonly Material DefaultMaterial = new(ShaderKind.Lit, "default");
    private static Mesh? _shadowMesh;
    private static Material? _shadowMaterial;

    public Camera? Camera { get; private set; }
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Mesh batches in drawing order: opaque, shadows, transparent.</summary>
    public IReadOnlyList<DrawBatch> Batches => _batches;
    public ReadOnlySpan<InstanceData> Instances => _instances.AsSpan(0, InstanceCount);
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<TextMesh> Texts => _texts;

    public int InstanceCount { get; private set; }
    public int Culled { get; private set; }
    public int ShadowCount => _shadows.Count;
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>The quad shadows are drawn with (a unit square on the ground, textured with a soft blob).</summary>
    internal static Mesh ShadowMesh => _shadowMesh ??= Primitives.Plane(1, 1);

    internal static Material ShadowMaterial => _shadowMaterial ??= new Material(ShaderKind.Unlit, "blob shadow")
    {
        MainTexture = BlobTexture(),
        Transparent = true,
    };

    /// <summary>Works out the frame for <paramref name="camera"/> (nothing to draw without one).</summary>
    public void Build(RenderSystem system, Camera? camera)
    {
        Reset();
        Camera = camera;
        if (camera == null) return;
        View = camera.DrawViewMatrix;
        Projection = camera.ProjectionMatrix;
        var viewProj = View * Projection;
        ExtractPlanes(viewProj);
        int mask = camera.CullingMask;
        long seq = 0;

        var renderers = system.MeshRenderers;
        int count = renderers.Count;
        if (_seen.Length < count) Array.Resize(ref _seen, Math.Max(count, _seen.Length * 2));
        // Each renderer is looked at on its own (culling, its world matrix, its shadow) by the crew;
        // what it adds to the frame is then gathered here in the renderers' order.
        _look.Set(this, system, camera, mask);
        try { Crew.Run(_look, count, LookChunk); }
        finally { _look.Set(null, null, null, 0); }
        for (int i = 0; i < count; i++)
        {
            ref readonly var seen = ref _seen[i];
            if (seen.State == SeenState.Skipped) continue;
            if (seen.State == SeenState.Culled) { Culled++; continue; }
            var mesh = seen.Mesh!;
            var world = seen.World;
            int slots = seen.Slots;
            int subs = mesh.SubMeshes.Count;
            for (int s = 0; s < slots; s++)
            {
                var mat = (s == 0 ? seen.Material : renderers[i].SlotMaterial(s)) ?? DefaultMaterial;
                int sub = Math.Min(s, subs - 1);
                var color = mat.DrawColor.ToVector4();
                bool transparent = IsTransparent(mat, color);
                var key = new GroupKey(mesh, sub, mat.Key, seen.Picture && !transparent && mat.Shader is (ShaderKind.Lit or ShaderKind.Unlit) && mat.Key.Texture == null);
                var inst = new InstanceData(world, color);
                if (transparent)
                {
                    float depth = Vector3.Transform(seen.Center, View).Z;
                    _transparent.Add(new TransparentItem(seen.SortingLayer, seen.SortingOrder, depth, seq++, key, mat, inst));
                }
                else
                {
                    if (!_groups.TryGetValue(key, out var g))
                    {
                        g = _spareGroups.Count > 0 ? _spareGroups.Pop() : new Group();
                        g.Material = mat;
                        _groups[key] = g;
                    }
                    g.Instances.Add(inst);
                }
            }
            if (seen.HasShadow) _shadows.Add(seen.Shadow);
        }
        // Entries past this frame's renderers let go of what they pointed at.
        if (_seenUsed > count) Array.Clear(_seen, count, _seenUsed - count);
        _seenUsed = count;

        // Opaque: one batch per group, grouped by shader so programs switch rarely; then the pictures.
        foreach (var kind in ShaderOrder)
            foreach (var (key, g) in _groups)
            {
                if (key.Material.Shader != kind || key.Impostor || g.Instances.Count == 0) continue;
                AddBatch(RenderPass.Opaque, key, g.Material, g.Instances);
            }
        foreach (var (key, g) in _groups)
            if (key.Impostor && g.Instances.Count > 0) AddBatch(RenderPass.Impostors, key, g.Material, g.Instances);

        if (_shadows.Count > 0)
        {
            var sm = ShadowMaterial;
            AddBatch(RenderPass.Shadows, new GroupKey(ShadowMesh, 0, sm.Key), sm, _shadows);
        }

        // Transparent: by layer, order, then far to near; neighbours that match share a call.
        _transparent.Sort(static (a, b) =>
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
        for (int i = 0; i < _transparent.Count;)
        {
            int start = InstanceCount;
            var first = _transparent[i];
            int j = i;
            while (j < _transparent.Count && _transparent[j].Key == first.Key) Append(_transparent[j++].Instance);
            PushBatch(RenderPass.Transparent, first.Key, first.Material, start, j - i);
            i = j;
        }

        CollectLines(system, mask);
        CollectTexts(system, mask);
        PruneGroups();
    }

    private static readonly ShaderKind[] ShaderOrder = { ShaderKind.Lit, ShaderKind.Unlit, ShaderKind.RadialFill };

    private static bool IsTransparent(Material m, Vector4 color) =>
        m.Key.Transparent || color.W < 0.999f || m.Shader == ShaderKind.RadialFill; // the gauge's rim is soft

    // The blob under a renderer, if it throws one.
    private static bool Shadow(Lighting lighting, MeshRenderer r, Mesh mesh, in Matrix4x4 world, out InstanceData shadow)
    {
        shadow = default;
        var b = mesh.Bounds.Transformed(world);
        float radius = r.ShadowRadius > 0 ? r.ShadowRadius : MathF.Max(b.Extents.X, b.Extents.Z) * 1.15f;
        if (radius <= 0) return false;
        float height = MathF.Max(0, b.Min.Y - lighting.GroundHeight);
        // Higher objects throw a wider, fainter shadow; it never vanishes so flight stays readable.
        float fade = Math.Clamp(1 - height / (radius * 8 + 1), 0.25f, 1f);
        float size = radius * 2 * (1 + height * 0.08f);
        var c = b.Center;
        var m = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(c.X, lighting.GroundHeight + 0.02f, c.Z);
        var col = lighting.ShadowColor.ToVector4();
        col.W *= fade;
        shadow = new InstanceData(m, col);
        return true;
    }

    private enum SeenState : byte { Skipped, Culled, Visible }

    /// <summary>What the look at one renderer found: all the gathering needs, so it reads no renderer again.</summary>
    private struct Seen
    {
        public SeenState State;
        public bool Picture, HasShadow;
        public int Slots, SortingLayer, SortingOrder;
        public Mesh? Mesh;
        public Material? Material; // the first slot's
        public Matrix4x4 World;
        public Vector3 Center;
        public InstanceData Shadow;
    }

    private const int LookChunk = 256;
    private Seen[] _seen = new Seen[256];
    private int _seenUsed;
    private readonly LookJob _look = new();

    // Reads the scene and writes only its renderers' own entries of _seen (and their own cached
    // world matrices): chunks share nothing, so any number of threads give the same frame.
    private sealed class LookJob : CrewJob
    {
        private RenderPlan? _plan;
        private RenderSystem? _system;
        private Camera? _camera;
        private int _mask;

        public void Set(RenderPlan? plan, RenderSystem? system, Camera? camera, int mask) => (_plan, _system, _camera, _mask) = (plan, system, camera, mask);

        public override void Run(int chunk, int from, int to) => _plan!.Look(_system!, _camera!, _mask, from, to);
    }

    private void Look(RenderSystem system, Camera camera, int mask, int from, int to)
    {
        var renderers = system.MeshRenderers;
        var lighting = system.Lighting;
        for (int i = from; i < to; i++)
        {
            ref var seen = ref _seen[i];
            seen.State = SeenState.Skipped;
            seen.Mesh = null;
            seen.Material = null;
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.VertexCount == 0 || !r.IsActiveAndEnabled) continue;
            if ((mask & (1 << r.Owner.Layer)) == 0) continue;
            var world = r.PlanWorld();
            var center = Vector3.Transform(mesh.Bounds.Center, world);
            float radius = mesh.BoundingRadius * MeshRenderer.MaxScale(world);
            if (!SphereVisible(center, radius)) { seen.State = SeenState.Culled; continue; }
            int slots = Math.Max(1, r.MaterialCount);
            seen.State = SeenState.Visible;
            seen.Mesh = mesh;
            seen.Material = r.SlotMaterial(0);
            seen.Slots = slots;
            seen.World = world;
            seen.Center = center;
            seen.SortingLayer = r.SortingLayerID;
            seen.SortingOrder = r.SortingOrder;
            seen.Picture = r.Impostor && camera.Orthographic && slots == 1 && mesh.SubMeshes.Count == 1 && Impostors.Upright(world);
            seen.HasShadow = r.CastShadows && Shadow(lighting, r, mesh, world, out seen.Shadow);
        }
    }

    private void CollectLines(RenderSystem system, int mask)
    {
        var lines = system.LineRenderers;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.IsActiveAndEnabled || l.PositionCount < 2 || (mask & (1 << l.Owner.Layer)) == 0) continue;
            _lines.Add(l);
        }
        _lines.Sort(static (a, b) => a.SortingLayerID != b.SortingLayerID ? a.SortingLayerID.CompareTo(b.SortingLayerID) : a.SortingOrder.CompareTo(b.SortingOrder));
        Texture? last = null;
        for (int i = 0; i < _lines.Count; i++)
        {
            var tex = _lines[i].SharedMaterial?.MainTexture;
            if (i == 0 || tex != last) DrawCalls++;
            last = tex;
            Triangles += 2 * (_lines[i].PositionCount - 1);
        }
    }

    private void CollectTexts(RenderSystem system, int mask)
    {
        var texts = system.TextMeshes;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.Text) || (mask & (1 << t.Owner.Layer)) == 0) continue;
            _texts.Add(t);
        }
        // Hidden-by-geometry texts first (depth tested), then on-top ones; each far to near.
        _texts.Sort(_textOrder ??= CompareTexts);
        bool? lastOnTop = null;
        foreach (var t in _texts)
        {
            if (lastOnTop != t.DrawOnTop) DrawCalls++;
            lastOnTop = t.DrawOnTop;
            int glyphs = 0;
            foreach (var ch in t.Text) if (!char.IsWhiteSpace(ch)) glyphs++;
            Triangles += glyphs * 2 * (t.OutlineColor.A > 0 ? 2 : 1); // a rimmed glyph is its rim and itself
        }
    }

    private Comparison<TextMesh>? _textOrder;

    private int CompareTexts(TextMesh a, TextMesh b)
    {
        if (a.DrawOnTop != b.DrawOnTop) return a.DrawOnTop ? 1 : -1;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        var view = View;
        return Vector3.Transform(b.Transform.Position, view).Z.CompareTo(Vector3.Transform(a.Transform.Position, view).Z);
    }

    private void AddBatch(RenderPass pass, GroupKey key, Material material, List<InstanceData> instances)
    {
        int start = InstanceCount;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(instances);
        if (InstanceCount + span.Length > _instances.Length) Array.Resize(ref _instances, Math.Max(_instances.Length * 2, InstanceCount + span.Length));
        span.CopyTo(_instances.AsSpan(InstanceCount));
        InstanceCount += span.Length;
        PushBatch(pass, key, material, start, instances.Count);
    }

    private void PushBatch(RenderPass pass, GroupKey key, Material material, int first, int count)
    {
        var b = new DrawBatch(pass, key.Mesh, key.SubMesh, material, first, count) { Key = key.Material };
        _batches.Add(b);
        DrawCalls++;
        Triangles += b.Triangles;
    }

    private void Append(in InstanceData inst)
    {
        if (InstanceCount == _instances.Length) Array.Resize(ref _instances, _instances.Length * 2);
        _instances[InstanceCount++] = inst;
    }

    private void Reset()
    {
        foreach (var g in _groups.Values) g.Instances.Clear();
        _transparent.Clear();
        _shadows.Clear();
        _batches.Clear();
        _lines.Clear();
        _texts.Clear();
        InstanceCount = 0;
        Culled = 0;
        DrawCalls = 0;
        Triangles = 0;
        Camera = null;
    }

    // Groups whose key no longer occurs (a scrolling texture offset makes a new key every frame) go back to the pool.
    private void PruneGroups()
    {
        _stale.Clear();
        foreach (var (k, g) in _groups) if (g.Instances.Count == 0) _stale.Add(k);
        foreach (var k in _stale)
        {
            var g = _groups[k];
            _groups.Remove(k);
            g.Material = null!;
            _spareGroups.Push(g);
        }
    }

    // Frustum planes from the combined matrix (row vectors: the planes come from its columns).
    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 1e-12f) _planes[i] /= len;
        }
    }

    private bool SphereVisible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    private static Texture BlobTexture()
    {
        const int size = 64;
        var tex = new Texture(size, size, "blob shadow") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid in the middle, a smooth falloff to nothing at the rim.
                float t = Math.Clamp((d - 0.3f) / 0.7f, 0f, 1f);
                float a = 1 - t * t * (3 - 2 * t);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        return tex;
    }
}
