/*
 * Runs the engine with box-shaped trigger zones and checks the enter and exit lines logged on both
 * sides. The tests build a gate and a die with PhysicsScene, attach logs before time runs, and
 * advance it with RunFor. They cover a body passing through, a zone resized by its object's scale,
 * and objects that vanish while one is inside the other.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests;

using Engine.Physics;

[Collection("engine")]
public sealed class TriggerZoneTests
{
    /// <summary>
    /// From z = -3 at 4 units a second, two seconds bring the die to about z = 5, clear of the gate
    /// on the far side. Both ways of moving must give the same log.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyCrossingAZoneEntersAndLeavesOnceAndIsNotDeflected(bool kinematic)
    {
        using var t = new TestRuntime();
        var gate = PhysicsScene.Zone("gate", new Vector3(0, 1, 0), new Vector3(2, 2, 0.5f));
        var die = PhysicsScene.Box("die", new Vector3(0, 1, -3), size: 0.5f, kinematic: kinematic);
        var body = die.GetComponent<Rigidbody>()!;
        var velocity = new Vector3(0, 0, 4);
        if (kinematic) die.AddComponent<Mover>().Velocity = velocity;
        else
        {
            body.UseGravity = false;
            body.Velocity = velocity;
        }
        gate.Log(); die.Log();

        t.RunFor(2.0);

        Assert.True(die.Transform.Position.Z > 4f);
        Assert.Equal(new[] { "trigger-enter die", "trigger-exit die" }, gate.Log().Lines);
        Assert.Equal(new[] { "trigger-enter gate", "trigger-exit gate" }, die.Log().Lines);
        Assert.InRange(die.Transform.Position.X, -1e-4f, 1e-4f);
        Assert.InRange(die.Transform.Position.Y, 1 - 1e-4f, 1 + 1e-4f);
        // Only the direction is compared, so a mere change of speed would pass while a push
        // sideways would not.
        if (!kinematic)
            Assert.True(Vector3.Distance(Vector3.Normalize(body.Velocity), Vector3.UnitZ) < 1e-4f, $"velocity {body.Velocity}");
    }

    /// <summary>
    /// The die is 0.5 wide and centred at 0.8, so its near side is at 0.55. A zone 1 wide ends at
    /// 0.5 and misses it by 0.05; one 2 wide ends at 1 and is crossed.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0)]
    [InlineData(2f, false, 1)]
    [InlineData(2f, true, 1)]
    public void AZoneGrowsWithItsObjectsScale(float scaleX, bool scaleWhileRunning, int expectedEnters)
    {
        using var t = new TestRuntime();
        var gate = PhysicsScene.Zone("gate", new Vector3(0, 1, 0), new Vector3(1, 2, 0.5f));
        if (!scaleWhileRunning) gate.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        // Passes 0.8 to the side: clear of a 1-wide zone, through a 2-wide one.
        var die = PhysicsScene.Box("die", new Vector3(0.8f, 1, -3), size: 0.5f);
        var body = die.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 4);
        gate.Log();

        t.RunFor(0.2);
        // After 0.2 seconds the die is only at about z = -2.2, so the zone has its new size long
        // before the die arrives.
        if (scaleWhileRunning) gate.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        t.RunFor(1.8);

        Assert.Equal(expectedEnters, gate.Log().Count("trigger-enter"));
        Assert.Equal(expectedEnters, gate.Log().Count("trigger-exit"));
    }

    [Theory]
    [InlineData("die destroyed")]
    [InlineData("die deactivated")]
    [InlineData("die collider disabled")]
    [InlineData("gate destroyed")]
    public void WhatDisappearsInsideAZoneIsReportedAsLeavingToTheOtherSide(string what)
    {
        using var t = new TestRuntime();
        var ground = PhysicsScene.Ground();
        // Clear of the ground: only the die is inside.
        var gate = PhysicsScene.Zone("gate", new Vector3(0, 1.2f, 0), new Vector3(3, 2, 3));
        var die = PhysicsScene.Box("die", new Vector3(0, 0.6f, 0));
        var groundLog = ground.Log();
        var gateLog = gate.Log();
        var dieLog = die.Log();

        // The die settles and sleeps inside: a sleeping body stays inside, no leave.
        t.RunFor(3.0);
        Assert.True(die.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(new[] { "trigger-enter die" }, gateLog.Lines);
        // Sorted, since the die may meet the gate and the ground in either order.
        Assert.Equal(new[] { "collision-enter ground", "trigger-enter gate" }, dieLog.Lines.OrderBy(l => l));

        switch (what)
        {
            case "die destroyed": SceneObject.Destroy(die); break;
            case "die deactivated": die.SetActive(false); break;
            case "die collider disabled": die.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "gate destroyed": SceneObject.Destroy(gate); break;
        }
        t.RunFor(0.5);

        // Without the gate the die still rests on the ground, so it hears the gate's exit and the
        // ground must log none. In the other cases the die is what vanishes: gate and ground each
        // log its leaving, and the die itself hears nothing.
        if (what == "gate destroyed")
        {
            Assert.Equal(new[] { "trigger-enter die" }, gateLog.Lines);
            Assert.Equal(1, dieLog.Count("trigger-exit gate"));
            Assert.Equal(0, groundLog.Count("collision-exit"));
        }
        else
        {
            Assert.Equal(new[] { "trigger-enter die", "trigger-exit die" }, gateLog.Lines);
            Assert.Equal(new[] { "collision-enter die", "collision-exit die" }, groundLog.Lines);
            Assert.Equal(0, dieLog.Count("trigger-exit") + dieLog.Count("collision-exit"));
        }
    }
}
