using System.Numerics;
using Engine.Scene;

namespace DiceSiege.Tests.Levels;

/// <summary>Records what a probe meets: the first collision's layer and place, and every trigger entered; moves it if given a velocity.</summary>
internal sealed class FirstContact : Behaviour
{
    public int? Layer;
    /// <summary>Where the ball was when it first touched something.</summary>
    public Vector3 At;
    public Vector3 Velocity;
    public readonly List<(int layer, Vector3 at)> Entered = new();

    protected override void Update()
    {
        if (Velocity != Vector3.Zero) Transform.Position += Velocity * Engine.Timing.Time.DeltaTime;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Layer != null) return;
        Layer = collision.Other.Layer;
        At = Transform.Position;
    }

    protected override void OnTriggerEnter(Collider other) => Entered.Add((other.Owner.Layer, Transform.Position));
}
