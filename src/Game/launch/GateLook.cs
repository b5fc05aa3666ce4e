using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// Animates a trap gate's model: it pops up when the gate opens, its emblem turns and bobs while
/// it is open, it sinks away in its last moment, and its ring flashes when a die enters the gate's
/// volume (the moment the die takes the gate's mark). The ring wears whatever look the gate
/// gives its own renderer (neutral, blue or red), so the near-colouring shows on the ground.
/// </summary>
public sealed class GateLook : Behaviour
{
    public const float PopSeconds = 0.3f;
    public const float SinkSeconds = 0.35f;
    public const float FlashSeconds = 0.45f;

    public Transform? Model;
    public Transform? Emblem;
    public MeshRenderer? Ring;

    private MeshRenderer? _pad;
    private Vector3 _unscale = Vector3.One;
    private float _age;
    private float _flash;

    /// <summary>How strongly the gate is flashing now, 1 just after a die entered, 0 when calm.</summary>
    public float Flash => _flash;

    protected override void Start()
    {
        _pad = GetComponent<MeshRenderer>();
        if (_pad != null) _pad.Enabled = false; // the ring draws the look instead, on the ground
        var s = Transform.LossyScale;
        _unscale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
        Pose();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_flash > 0) _flash = MathF.Max(0, _flash - Time.DeltaTime / FlashSeconds);
        if (Ring != null && _pad != null && !ReferenceEquals(Ring.SharedMaterial, _pad.SharedMaterial))
            Ring.SharedMaterial = _pad.SharedMaterial;
        Pose();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.GetComponentInParent<Dice>() != null) _flash = 1f;
    }

    private void Pose()
    {
        if (Model == null) return;
        // The model stands on the ground at world scale 1, whatever height and squash the gate has.
        var p = Transform.Position;
        Model.Position = new Vector3(p.X, 0, p.Z);
        float size = Grow(_age);
        Model.LocalScale = _unscale * size;
        if (Ring != null) Ring.Transform.LocalScale = new Vector3(1 + 0.3f * _flash, 1, 1 + 0.3f * _flash);
        if (Emblem != null)
        {
            float hop = 0.35f * _flash * _flash;
            Emblem.LocalPosition = new Vector3(0, GatesModels.EmblemHeight + 0.08f * MathF.Sin(_age * 3f) + hop, 0);
            Emblem.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _age * 1.6f);
        }
    }

    /// <summary>The model's size at <paramref name="age"/> seconds: a springy pop-up, full size while open, shrinking in the last moment.</summary>
    public static float Grow(float age)
    {
        float t = System.Math.Clamp(age / PopSeconds, 0f, 1f);
        float pop = 1 + 2.2f * MathF.Pow(t - 1, 3) + 1.2f * MathF.Pow(t - 1, 2); // ease out with a small overshoot
        float left = TrapMng.GateSeconds - age;
        float sink = left < SinkSeconds ? System.Math.Clamp(left / SinkSeconds, 0f, 1f) : 1f;
        return MathF.Max(0.01f, pop * sink);
    }

    private static float Inverse(float v) => MathF.Abs(v) < 1e-6f ? 1f : 1f / v;
}
