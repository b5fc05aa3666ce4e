using System.Numerics;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Looks along its object's +z with +y up and +x to the right of the screen (a left-handed
/// view: a camera behind the player's castle looking toward +z shows +x on the right).
/// Screen points are pixels from the bottom-left corner, y up, with z the distance in front of
/// the camera. The 3D pass draws what <see cref="Main"/> sees.
/// </summary>
public sealed class Camera : Component, IRenderListItem
{
    public const string MainCameraTag = "MainCamera";

    private int _renderListIndex = -1;
    private float _shakeLeft, _shakeDuration, _shakeStrength, _shakeClock;

    int IRenderListItem.RenderListIndex { get => _renderListIndex; set => _renderListIndex = value; }

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>Fills the screen with <see cref="BackgroundColor"/> before the scene is drawn.</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>Bit per object layer; objects on layers not set here are not drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    public int PixelWidth => Math.Max(1, Screen.Width);
    public int PixelHeight => Math.Max(1, Screen.Height);
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The camera tagged "MainCamera" (active and enabled), else the first active enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var cams = RenderSystem.Current.CameraList;
            Camera? first = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.Owner.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    // ---- matrices (System.Numerics, row vectors) ----

    /// <summary>World to view space: x right, y up, z forward (depth).</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    /// <summary>View space to clip space (OpenGL depth range −1 to 1).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * Aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
            return new Matrix4x4(
                t / Aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>The view as drawn this frame: the steady view moved by the shake offset.</summary>
    internal Matrix4x4 DrawViewMatrix
    {
        get
        {
            var rot = Transform.Rotation;
            var offset = Vector3.Transform(new Vector3(ShakeOffset, 0), rot);
            return ViewFrom(Transform.Position + offset, rot);
        }
    }

    private static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    // ---- projections ----

    /// <summary>
    /// Pixels from the bottom-left corner, y up; z is the distance in front of the camera along
    /// its view direction (negative behind it). The shake does not move this.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var vp = ViewToViewport(v);
        return new Vector3(vp.X * PixelWidth, vp.Y * PixelHeight, v.Z);
    }

    /// <summary>0–1 across the view from the bottom-left corner; z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var vp = ViewToViewport(v);
        return new Vector3(vp.X, vp.Y, v.Z);
    }

    /// <summary>The world point at pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1, z = viewport.Z;
        Vector3 view;
        if (Orthographic)
        {
            float h = OrthographicSize;
            view = new Vector3(nx * h * Aspect, ny * h, z);
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
            view = new Vector3(nx * tan * Aspect * z, ny * tan * z, z);
        }
        // The camera's own scale plays no part in what it sees.
        return Vector3.Transform(view, Transform.Rotation) + Transform.Position;
    }

    /// <summary>The ray from the near plane through pixel (x, y) (z of the point is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClipPlane + 1));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    private Vector2 ViewToViewport(Vector3 v)
    {
        float nx, ny;
        if (Orthographic)
        {
            float h = OrthographicSize;
            nx = v.X / (h * Aspect);
            ny = v.Y / h;
        }
        else
        {
            float t = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X * t / Aspect / z;
            ny = v.Y * t / z;
        }
        return new Vector2((nx + 1) / 2, (ny + 1) / 2);
    }

    // ---- shake ----

    /// <summary>
    /// Jiggles the drawn view for <paramref name="duration"/> real seconds by up to
    /// <paramref name="strength"/> world units, fading out (vibration feedback). A new shake
    /// replaces a weaker one still running.
    /// </summary>
    public void Shake(float duration = 0.25f, float strength = 0.15f)
    {
        if (duration <= 0 || strength <= 0) return;
        if (_shakeLeft > 0 && CurrentShakeAmplitude > strength) return;
        _shakeDuration = duration;
        _shakeLeft = duration;
        _shakeStrength = strength;
    }

    public bool IsShaking => _shakeLeft > 0;

    /// <summary>The current offset of the drawn view in the camera's own right/up axes.</summary>
    public Vector2 ShakeOffset { get; private set; }

    private float CurrentShakeAmplitude => _shakeDuration <= 0 ? 0 : _shakeStrength * Math.Clamp(_shakeLeft / _shakeDuration, 0f, 1f);

    protected override void Update()
    {
        if (_shakeLeft <= 0) return;
        float dt = Runtime.Current.UnscaledDeltaTime;
        _shakeLeft -= dt;
        _shakeClock += dt;
        if (_shakeLeft <= 0)
        {
            _shakeLeft = 0;
            ShakeOffset = Vector2.Zero;
            return;
        }
        // Two incommensurate sines: a steady jitter that does not draw on the game's seeded random numbers.
        float a = CurrentShakeAmplitude;
        ShakeOffset = new Vector2(MathF.Sin(_shakeClock * 71f) * MathF.Cos(_shakeClock * 23f), MathF.Sin(_shakeClock * 53f + 1.3f)) * a;
    }

    protected override void OnEnable() => RenderSystem.Current.Register(this);
    protected override void OnDisable() => RenderSystem.Current.Unregister(this);

    protected override void OnCloned(Component source) => _renderListIndex = -1;
}
