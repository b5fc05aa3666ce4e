using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// Moves the battle camera between its two animation states: "cameraStand" (before a battle,
/// drawn a little smaller and higher so the upgrade cards and the start button leave the player's
/// castle in sight) and "cameraStart" (the battle, the whole field centred at the size the camera
/// fit gave). Eases in real time so the glide also runs while the game's time is paused.
/// </summary>
public class BattleCameraRig : Behaviour
{
    public const string StandState = "cameraStand";
    public const string StartState = "cameraStart";

    /// <summary>The battle pose; the stand pose is this moved by <see cref="StandOffset"/>.</summary>
    public Vector3 BasePosition;
    public Vector3 StandOffset;
    /// <summary>The stand pose's orthographic size over the battle's (1 keeps the size).</summary>
    public float StandZoom = 1f;
    /// <summary>Seconds for most of the glide.</summary>
    public float Ease = 0.6f;

    private Animator? _animator;
    private Camera? _camera;
    private Vector3 _offset;
    private float _zoom = 1f;
    /// <summary>The battle's size: what the camera fit set, taken at the first placement.</summary>
    private float _baseSize;
    private bool _placed;
    private int _width = -1, _height = -1;

    public static AnimatorController BuildController()
    {
        var c = new AnimatorController("battle camera");
        c.AddState(StandState, 1f, loop: true, PoseKind.Idle);
        c.AddState(StartState, 1f, loop: true);
        c.DefaultState = StandState;
        return c;
    }

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _camera = GetComponent<Camera>();
        CameraShake.Listen();
    }

    /// <summary>
    /// Frames the field for the window's size: at the first placement and whenever the window is
    /// resized. The camera fit has run by then (its start comes before any late update); the
    /// battle's size is the fit's unless that would crop the field out of what the HUD leaves.
    /// </summary>
    private void Refit()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        var fit = GetComponent<CameraAdjust>();
        float fitted = fit != null ? CameraAdjust.FitSize(fit.initOrthoSize, fit.initWidth, fit.initHeight, _width, _height) : _camera?.OrthographicSize ?? 0;
        _baseSize = MathF.Max(fitted, BattleCamera.BattleSize(_width, _height));
        BasePosition = BattleCamera.PositionFor(_width, _height);
        (StandOffset, StandZoom) = BattleCamera.StandPose(_width, _height);
    }

    protected override void LateUpdate()
    {
        bool battle = _animator != null && _animator.IsInState(StartState);
        var target = battle ? Vector3.Zero : StandOffset;
        float targetZoom = battle ? 1f : StandZoom;
        if (Screen.Width != _width || Screen.Height != _height) Refit();
        if (!_placed)
        {
            _offset = target;
            _zoom = targetZoom;
            _placed = true;
        }
        else
        {
            float k = 1 - MathF.Exp(-Runtime.Current.UnscaledDeltaTime * 4.6f / MathF.Max(0.01f, Ease));
            _offset = Vector3.Lerp(_offset, target, k);
            _zoom += (targetZoom - _zoom) * k;
        }
        var shake = CameraShake.Step(Runtime.Current.UnscaledDeltaTime);
        Transform.Position = BasePosition + _offset + Transform.Right * shake.X + Transform.Up * shake.Y;
        if (_camera != null && _baseSize > 0) _camera.OrthographicSize = _baseSize * _zoom;
    }
}
