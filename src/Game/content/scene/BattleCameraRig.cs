using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// Moves the battle camera between its two animation states: "cameraStand" (before a battle,
/// looking a little nearer the player's army) and "cameraStart" (the battle, the whole field
/// centred). Eases in real time so the glide also runs while the game's time is paused.
/// </summary>
public class BattleCameraRig : Behaviour
{
    public const string StandState = "cameraStand";
    public const string StartState = "cameraStart";

    /// <summary>The battle pose; the stand pose is this moved by <see cref="StandOffset"/>.</summary>
    public Vector3 BasePosition;
    public Vector3 StandOffset;
    /// <summary>Seconds for most of the glide.</summary>
    public float Ease = 0.6f;

    private Animator? _animator;
    private Vector3 _offset;
    private bool _placed;

    public static AnimatorController BuildController()
    {
        var c = new AnimatorController("battle camera");
        c.AddState(StandState, 1f, loop: true);
        c.AddState(StartState, 1f, loop: true);
        c.DefaultState = StandState;
        return c;
    }

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        var target = _animator != null && _animator.IsInState(StartState) ? Vector3.Zero : StandOffset;
        if (!_placed)
        {
            _offset = target;
            _placed = true;
        }
        else
        {
            float k = 1 - MathF.Exp(-Runtime.Current.UnscaledDeltaTime * 4.6f / MathF.Max(0.01f, Ease));
            _offset = Vector3.Lerp(_offset, target, k);
        }
        Transform.Position = BasePosition + _offset;
    }
}
