using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>
/// The opaque batches that have stood still for a while, drawn once into a target of the
/// window's size with their depth and copied onto the screen each frame in their place. On a
/// software rasterizer this thread shades every vertex of the trees, flowers and castles every
/// frame; a copy of the pixels is far cheaper, and in battle the camera and the scenery are
/// still. Made again whenever the view, the window, the light or the still batches change, so
/// a frame shows exactly what drawing them all would; a view that comes back to the one the
/// backdrop was made under (a camera shake ends where it began) copies it again at once.
/// The target keeps its rows top down as the window does (GL keeps a target's bottom up), so
/// the rasterizer meets every triangle where it would on the window, with the same edges and
/// rounding; where GL cannot do that (it is Mesa's own extension, and Mesa's software rasterizer
/// is what needs the backdrop) the scene is drawn whole.
/// </summary>
internal sealed class StillBackdrop : IGpuResource
{
    /// <summary>Frames a batch must stay bit-for-bit the same before it is drawn into the backdrop.</summary>
    public const int StillFrames = 4;

    /// <summary>
    /// The most frames a batch that keeps moving again after it was held must wait: each time it
    /// does, its wait doubles, so a die that rests between throws or a soldier that stands between
    /// blows does not have the backdrop made again every few frames.
    /// </summary>
    public const int MostStillFrames = 256;

    /// <summary>
    /// Batches come to rest now and then that are small beside the backdrop (a die, a soldier
    /// standing, the aim's pin): the backdrop is made again for them only when together they would
    /// add at least this share of what it holds. Until then they are drawn as usual, which gives the
    /// same pixels, and they join it when it is made again for something else.
    /// </summary>
    public const int SmallShare = 8;

    private readonly record struct Key(Mesh Mesh, int SubMesh, MaterialKey Material);

    // A batch as it was drawn: its copies, its mesh's and texture's versions.
    private class Shot
    {
        public InstanceData[] Last = Array.Empty<InstanceData>();
        public int Count, MeshVersion, TextureVersion;

        public bool Same(ReadOnlySpan<InstanceData> now, int meshVersion, int textureVersion) =>
            Count == now.Length && MeshVersion == meshVersion && TextureVersion == textureVersion
            && MemoryMarshal.AsBytes(now).SequenceEqual(MemoryMarshal.AsBytes(Last.AsSpan(0, Count)));

        public void Take(ReadOnlySpan<InstanceData> now, int meshVersion, int textureVersion)
        {
            if (Last.Length < now.Length) Last = new InstanceData[now.Length];
            now.CopyTo(Last);
            Count = now.Length;
            MeshVersion = meshVersion;
            TextureVersion = textureVersion;
        }
    }

    // A batch followed frame to frame: as it was last frame, and for how long it has stayed so.
    private sealed class Watch : Shot
    {
        public int Frames, Needed = StillFrames;
        public bool WasHeld;
        public long Seen;
    }

    // What every picture of the scene depends on besides the batches themselves.
    private readonly record struct View(Matrix4x4 ViewProjection, int Width, int Height, Color Background, Vector3 Light, Vector3 LightColor, Color Sky, Color Ground);

    private readonly Dictionary<Key, Watch> _watches = new();
    private readonly List<Key> _gone = new();
    private readonly Stack<Watch> _spare = new(); // watches of batches gone, kept with their room: crowds come and go every frame
    private readonly List<Key> _held = new();   // the batches the backdrop shows, in drawing order
    private readonly List<Key> _wanted = new(); // the batches still this frame, in drawing order
    private bool[] _still = new bool[64];
    private View _view;
    private int _viewFrames; // frames drawn under _view so far (up to StillFrames)
    private long _frame;
    private bool _made;   // the target shows _held under _view
    // What the target shows while _madeValid: the batches _madeHeld, each as in _shown, under
    // _madeView. It outlasts the frames that do not use it, so a view that comes back (a camera
    // shake ends where it began) finds it as it was left. _taking is what a backdrop made this
    // frame will show.
    private readonly List<Key> _madeHeld = new();
    private readonly List<int> _extras = new(); // batches wanted this frame that the backdrop does not show
    private Predicate<Key>? _notShown;
    private Dictionary<Key, Shot> _shown = new(), _taking = new();
    private readonly Stack<Shot> _spareShots = new();
    private View _madeView;
    private bool _madeValid;
    private bool _broken; // GL refused the target or the copy: the scene is drawn whole from then on
    private uint _framebuffer, _color, _depth;
    private int _width, _height, _copyMask;

    /// <summary>Whether the backdrop takes part this frame (see <see cref="Update"/>).</summary>
    public bool Active { get; private set; }

    /// <summary>Whether the backdrop must be drawn again this frame before it is laid down.</summary>
    public bool Stale => Active && !_made;

    /// <summary>Triangles of the batches shown from the backdrop this frame.</summary>
    public int HeldTriangles { get; private set; }

    /// <summary>Whether the plan's batch <paramref name="index"/> comes from the backdrop this frame.</summary>
    public bool Holds(int index) => Active && index < _still.Length && _still[index];

    /// <summary>
    /// Follows the plan's opaque batches and decides which come from the backdrop this frame; false
    /// when none do. <paramref name="background"/> is what the camera clears the screen to (null
    /// when it does not clear: what lies under the scene is then not known, and nothing is held).
    /// </summary>
    public bool Update(RenderPlan plan, Lighting lighting, int width, int height, Color? background)
    {
        _frame++;
        Active = false;
        HeldTriangles = 0;
        var batches = plan.Batches;
        if (_still.Length < batches.Count) _still = new bool[Math.Max(batches.Count, _still.Length * 2)];
        Array.Clear(_still, 0, batches.Count);
        if (_broken || background is not { } clear || width <= 0 || height <= 0) return Drop();

        var lc = lighting.LightColor;
        var view = new View(plan.ViewProjection, width, height, clear, lighting.Direction, new Vector3(lc.R, lc.G, lc.B) * lighting.Intensity, lighting.SkyAmbient, lighting.GroundAmbient);
        if (view != _view)
        {
            // A new view must itself stand still before a backdrop is made under it.
            _view = view;
            _viewFrames = 0;
            foreach (var w in _watches.Values) w.WasHeld = false; // not theirs to pay for
        }
        _viewFrames = Math.Min(_viewFrames + 1, StillFrames);
        bool viewStill = _viewFrames >= StillFrames;
        // Under the view the backdrop was made under, it is good as it is for the batches it shows as they are.
        bool madeView = _madeValid && view == _madeView;
        int asShown = 0; // batches wanted this frame that the backdrop shows as they are
        int extraTriangles = 0; // of the wanted batches it does not show
        _extras.Clear();

        _wanted.Clear();
        var instances = plan.Instances;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Pass != RenderPass.Opaque) continue;
            var key = new Key(b.Mesh, b.SubMeshIndex, b.Key);
            if (!_watches.TryGetValue(key, out var w)) _watches[key] = w = Fresh();
            w.Seen = _frame;
            var now = instances.Slice(b.FirstInstance, b.InstanceCount);
            int textureVersion = b.Key.Texture?.Version ?? 0;
            bool shown = madeView && _shown.TryGetValue(key, out var shot) && shot.Same(now, b.Mesh.Version, textureVersion);
            if (!w.Same(now, b.Mesh.Version, textureVersion))
            {
                w.Take(now, b.Mesh.Version, textureVersion);
                w.Frames = 0;
                if (w.WasHeld) w.Needed = Math.Min(w.Needed * 2, MostStillFrames);
                w.WasHeld = false;
                if (!shown) continue;
            }
            else if ((++w.Frames < w.Needed || !viewStill) && !shown) continue;
            if (shown) asShown++;
            else
            {
                _extras.Add(i);
                extraTriangles += b.Triangles;
            }
            w.WasHeld = true;
            _still[i] = true;
            _wanted.Add(key);
            HeldTriangles += b.Triangles;
        }

        // Batches no longer drawn are forgotten.
        _gone.Clear();
        foreach (var (k, w) in _watches) if (w.Seen != _frame) _gone.Add(k);
        foreach (var k in _gone)
        {
            _spare.Push(_watches[k]);
            _watches.Remove(k);
        }

        if (madeView && asShown == _madeHeld.Count && _extras.Count > 0 && extraTriangles * SmallShare < HeldTriangles - extraTriangles)
        {
            // Everything it shows is as it was: the few newly still batches are drawn as usual instead.
            foreach (int i in _extras) _still[i] = false;
            _wanted.RemoveAll(_notShown ??= k => !_shown.ContainsKey(k));
            HeldTriangles -= extraTriangles;
        }
        bool asMade = madeView && asShown == _wanted.Count && _madeHeld.SequenceEqual(_wanted);
        // Nothing still, or a view just come back whose batches are not all as the backdrop shows them.
        if (_wanted.Count == 0 || (!viewStill && !asMade))
        {
            Drop();
            return false;
        }
        if (!_held.SequenceEqual(_wanted))
        {
            _held.Clear();
            _held.AddRange(_wanted);
        }
        _made = asMade;
        if (!_made) Take(plan);
        Active = true;
        return true;
    }

    // What the backdrop made this frame will show: the held batches as they are now.
    private void Take(RenderPlan plan)
    {
        foreach (var shot in _taking.Values) _spareShots.Push(shot);
        _taking.Clear();
        var batches = plan.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            if (!_still[i]) continue;
            var b = batches[i];
            var shot = _spareShots.TryPop(out var spare) ? spare : new Shot();
            shot.Take(plan.Instances.Slice(b.FirstInstance, b.InstanceCount), b.Mesh.Version, b.Key.Texture?.Version ?? 0);
            _taking[new Key(b.Mesh, b.SubMeshIndex, b.Key)] = shot;
        }
    }

    private Watch Fresh()
    {
        if (!_spare.TryPop(out var w)) return new Watch();
        w.Count = w.Frames = 0;
        w.Needed = StillFrames;
        w.WasHeld = false;
        return w;
    }

    private bool Drop()
    {
        Active = false;
        HeldTriangles = 0;
        _made = false;
        _held.Clear();
        return false;
    }

    /// <summary>
    /// Points drawing at the backdrop, cleared as the camera clears the screen; false (and the
    /// backdrop given up for good) where GL cannot give a target whose depth copies onto the window's.
    /// </summary>
    public bool BeginMaking()
    {
        if (!Stale) return false;
        var (w, h) = (_view.Width, _view.Height);
        if (_framebuffer == 0 || w != _width || h != _height)
        {
            ReleaseGpu();
            if (!CreateTarget(w, h))
            {
                ReleaseGpu();
                GiveUp("no render target that copies exactly onto the window");
                return false;
            }
        }
        _madeValid = false; // drawn over from here
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        var c = _view.Background.ToRaylib();
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>Points drawing back at the window once the still batches are drawn into the backdrop.</summary>
    public void EndMaking()
    {
        Rlgl.DisableFramebuffer();
        Made();
    }

    /// <summary>The backdrop now shows the batches held this frame, under this frame's view.</summary>
    internal void Made()
    {
        _made = true;
        _madeValid = true;
        _madeView = _view;
        _madeHeld.Clear();
        _madeHeld.AddRange(_held);
        (_shown, _taking) = (_taking, _shown);
    }

    /// <summary>
    /// Copies the backdrop's colour and depth over the whole window. False (and the backdrop given
    /// up for good) when GL refused the copy, which then did nothing: draw every batch instead.
    /// </summary>
    public bool LayDown()
    {
        if (!Active || !_made) return false;
        Gl.TakeError();
        Gl.CopyToWindow(_framebuffer, _width, _height, Gl.ColorBufferBit | _copyMask);
        int error = Gl.TakeError();
        if (error == 0) return true;
        GiveUp($"GL error 0x{error:x} copying it to the window");
        return false;
    }

    private void GiveUp(string why)
    {
        _broken = true;
        Drop();
        Engine.Platform.Log.Info($"the still scenery is drawn every frame: {why}");
    }

    private unsafe bool CreateTarget(int width, int height)
    {
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0) return false;
        GpuResources.Track(this);
        _color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (_color == 0) return false;
        Rlgl.FramebufferAttach(_framebuffer, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        _depth = Gl.AttachWindowDepth(_framebuffer, width, height, out _copyMask);
        if (_depth == 0) return false;
        if (!Gl.KeepRowsTopDown(_framebuffer)) return false;
        _width = width;
        _height = height;
        return true;
    }

    public void ReleaseGpu()
    {
        if (Engine.Platform.Screen.HasWindow)
        {
            if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer); // and the depth buffer attached to it
            else Gl.DeleteRenderbuffer(_depth);
            if (_color != 0) Rlgl.UnloadTexture(_color);
        }
        _framebuffer = _color = _depth = 0;
        _width = _height = 0;
        _made = false;
        _madeValid = false;
        GpuResources.Forget(this);
    }

    public override string ToString() => "still backdrop";
}
