/*
 * Measures restitution and friction from the velocities a simulated box shows, rather than reading
 * the settings back. One test drops a box and compares its rebound with its impact; the other
 * slides a box and compares its slowing with friction times gravity. Both switch drag off first,
 * since it would also take speed away.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests;

using Engine.Physics;

/// <summary>A body's friction and bounce reach the solver, also when its body is made again.</summary>
[Collection("engine")]
public sealed class BodyMaterialTests
{
    private const float G = 9.81f;
    /// <summary>The ground keeps the default friction; a contact takes the grippier side.</summary>
    private const float GroundFriction = Rigidbody.DefaultFriction;

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.4f, false)]
    [InlineData(0.8f, false)]
    [InlineData(0.4f, true)]
    public void A_dropped_box_leaves_the_ground_at_its_restitution_times_the_speed_it_came_in(float restitution, bool reEnabled)
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("box", new Vector3(0, 2.5f, 0));
        var body = box.GetComponent<Rigidbody>()!;
        body.Drag = 0;
        body.AngularDrag = 0;
        body.Restitution = restitution;
        // After one frame the object is switched off and on, so the restitution set earlier must
        // survive the body being made again.
        if (reEnabled)
        {
            t.Frames(1);
            box.SetActive(false);
            box.SetActive(true);
        }

        // The box falls 2 units, so it lands at about sqrt(2 * 9.81 * 2) = 6.3; restitution 0.4
        // should then return about 2.5.
        float impact = 0, rebound = 0;
        for (int i = 0; i < 90; i++)
        {
            t.Frames(1);
            impact = MathF.Min(impact, body.Velocity.Y);
            rebound = MathF.Max(rebound, body.Velocity.Y);
        }
        Assert.InRange(impact, -7f, -5.5f);
        Assert.InRange(rebound, restitution * -impact - 0.2f, restitution * -impact + 0.2f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.8f)]
    public void A_sliding_box_slows_at_the_larger_friction_of_its_two_sides_times_g(float friction)
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("box", new Vector3(0, 0.5f, 0));
        var body = box.GetComponent<Rigidbody>()!;
        body.Drag = 0;
        body.AngularDrag = 0;
        body.Friction = friction;
        t.RunFor(1);

        body.Velocity = new Vector3(6, 0, 0);
        t.Frames(1);
        float v0 = body.Velocity.X;
        // This spans about ten physics steps, so one more or less shifts the result by a tenth,
        // within the 15 percent allowed.
        t.RunFor(0.2);
        float deceleration = (v0 - body.Velocity.X) / 0.2f;
        float expected = MathF.Max(friction, GroundFriction) * G;
        Assert.InRange(deceleration, expected * 0.85f, expected * 1.15f);
    }
}
