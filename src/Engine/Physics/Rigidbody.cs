using System.Numerics;
using Engine.Scene;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Puts an object under physics. Dynamic bodies are simulated and write their pose into the
/// transform after each step (moving the transform by code teleports them); kinematic bodies
/// follow their transform, driven by velocity so they shove dynamic bodies instead of jumping
/// through them. Colliders on this object and its children (up to another Rigidbody) are its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Jitter's own defaults at 50 steps a second: a little air that lets free bodies settle.</summary>
    public const float DefaultDrag = 0.1f;
    public const float DefaultAngularDrag = 0.25f;
    /// <summary>Jitter's default friction; a contact takes the larger bounce and grip of its two sides.</summary>
    public const float DefaultFriction = 0.2f;

    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private bool _continuous;
    private float _drag = DefaultDrag;
    private float _angularDrag = DefaultAngularDrag;
    private float _friction = DefaultFriction;
    private float _restitution;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Added forces wait for the next step; Force and Acceleration then act over that step.
    internal Vector3 _pendingLinearRate;
    internal Vector3 _pendingLinearDelta;
    internal Vector3 _pendingTorque;
    internal Vector3 _pendingAngularImpulse;
    internal Vector3 _pendingAngularRate;
    internal Vector3 _pendingAngularDelta;
    internal bool _hasPending;

    /// <summary>The step length the body's damping was worked out for; drag is per second, Jitter's damping per step.</summary>
    internal float _dampingStep = -1f;

    /// <summary>The physics world's bookkeeping for this body; only the world reads or writes it (a copy gets a fresh one).</summary>
    internal BodyLink Link = new();

    /// <summary>Kinematic bodies follow the transform and are not moved by forces, gravity or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Link.World?.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Link.Body != null)
            {
                Link.Body.AffectedByGravity = value;
                if (value) Link.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Mass in kilograms (default 1); the inertia follows the shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            _mass = value;
            Link.Body?.SetMassInertia(value);
        }
    }

    /// <summary>Continuous collision detection, for bodies fast enough to pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Link.Body != null) Link.Body.EnableCcd = value;
        }
    }

    /// <summary>Linear drag per second: without contacts the velocity decays as e^(-Drag * t).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "drag must be zero or more");
            _drag = value;
            _dampingStep = -1f;
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/> for the spin.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "drag must be zero or more");
            _angularDrag = value;
            _dampingStep = -1f;
        }
    }

    /// <summary>Coefficient of friction against what the body touches (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "friction must be zero or more");
            _friction = value;
            if (Link.Body != null) Link.Body.Friction = value;
        }
    }

    /// <summary>Bounciness, from 0 (a contact stops the body) to 1 (it leaves as fast as it came).</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(value), "restitution must be between 0 and 1");
            _restitution = value;
            if (Link.Body != null) Link.Body.Restitution = value;
        }
    }

    /// <summary>World velocity in units per second; zero while the body sleeps.</summary>
    public Vector3 Velocity
    {
        get => Link.Body != null ? (Vector3)Link.Body.Velocity : _velocity;
        set
        {
            if (Link.Body == null) { _velocity = value; return; }
            Link.Body.Velocity = value;
            if (value != Vector3.Zero) Link.Body.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity
    {
        get => Link.Body != null ? (Vector3)Link.Body.AngularVelocity : _angularVelocity;
        set
        {
            if (Link.Body == null) { _angularVelocity = value; return; }
            Link.Body.AngularVelocity = value;
            if (value != Vector3.Zero) Link.Body.SetActivationState(true);
        }
    }

    /// <summary>The magnitude of <see cref="Velocity"/>.</summary>
    public float Speed => Velocity.Length();

    /// <summary>At rest long enough for the solver to stop simulating it (woken by contacts, forces or velocity).</summary>
    public bool IsSleeping => Link.Body != null && !Link.Body.IsActive;

    /// <summary>Stops the linear motion; the spin is kept, as when setting <see cref="Velocity"/> to zero.</summary>
    public void SetVelocityZero() => Velocity = Vector3.Zero;

    /// <summary>
    /// Adds a force, acceleration, impulse or velocity change. Everything added is applied at the
    /// start of the next physics step (Force and Acceleration over that step); kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _pendingLinearRate += force / _mass; break;
            case ForceMode.Acceleration: _pendingLinearRate += force; break;
            case ForceMode.Impulse: _pendingLinearDelta += force / _mass; break;
            case ForceMode.VelocityChange: _pendingLinearDelta += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
        _hasPending = true;
    }

    /// <summary>Adds a torque (world axes) in the same way as <see cref="AddForce"/>; Force and Impulse go through the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; break;
            case ForceMode.Acceleration: _pendingAngularRate += torque; break;
            case ForceMode.Impulse: _pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: _pendingAngularDelta += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
        _hasPending = true;
    }

    internal void ClearPending()
    {
        _pendingLinearRate = _pendingLinearDelta = Vector3.Zero;
        _pendingTorque = _pendingAngularImpulse = _pendingAngularRate = _pendingAngularDelta = Vector3.Zero;
        _hasPending = false;
    }

    /// <summary>The velocities a body starts with when it is (re)created.</summary>
    internal (Vector3 linear, Vector3 angular) TakeStartVelocities()
    {
        var v = (_velocity, _angularVelocity);
        _velocity = _angularVelocity = Vector3.Zero;
        return v;
    }

    protected override void OnEnable() => Physics.World.AddBody(this);

    protected override void OnDisable() => Link.World?.RemoveBody(this);

    protected override void OnCloned(Component source)
    {
        Link = new BodyLink();
        _dampingStep = -1f;
        _velocity = _angularVelocity = Vector3.Zero;
        ClearPending();
    }
}
