/*
 * Checks which contact and trigger callbacks reach which object, and in what order, as bodies
 * land, change layer or meet a collider that has become a trigger. Each test opens a TestRuntime,
 * builds its scene, steps the simulation and then compares logged lines, often with final heights.
 * Logs have to be attached before time runs, because they hold only what arrives afterwards.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests;

using Engine.Physics;

[Collection("engine")]
public sealed class ContactCallbackTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FirstContactIsReportedOnceToTheColliderObjectTheBodyObjectAndTheOtherSide(bool colliderOnChild)
    {
        using var t = new TestRuntime();
        var ground = PhysicsScene.Ground();
        var die = new SceneObject("die");
        die.Transform.Position = new Vector3(0, 2, 0);
        die.AddComponent<Rigidbody>();
        // Without a child the shape object is the die itself, and Log then returns the log it
        // already has, so a callback delivered once per role would show up as a duplicate line.
        var shapeObject = colliderOnChild ? new SceneObject("shape", die.Transform) : die;
        shapeObject.AddComponent<BoxCollider>();
        ground.Log(); die.Log(); shapeObject.Log();

        t.RunFor(2.5);

        // The ground is told the object that carries the collider, "shape" in the child case, not
        // the one that carries the body.
        Assert.Equal(new[] { "collision-enter " + shapeObject.Name }, ground.Log().Lines);
        Assert.Equal(new[] { "collision-enter ground" }, die.Log().Lines);
        if (colliderOnChild) Assert.Equal(new[] { "collision-enter ground" }, shapeObject.Log().Lines);

        var hit = die.Log().Enters.Single();
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
        // The normal points towards the listener: up for the die, down for the ground.
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        // The sign is that of the listener's velocity minus the other's, so a falling die over a
        // still ground reads negative.
        Assert.True(hit.RelativeVelocity.Y < -4f, $"relative velocity {hit.RelativeVelocity}");
        Assert.True(ground.Log().Enters.Single().Normal.Y < -0.99f);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOtherSilently()
    {
        using var t = new TestRuntime();
        Physics.IgnoreLayerCollision(9, 13);
        var ground = PhysicsScene.Ground(layer: 9);
        var ghost = PhysicsScene.Box("ghost", new Vector3(0, 2, 0), layer: 13);
        var solid = PhysicsScene.Box("solid", new Vector3(3, 2, 0), layer: 12);
        var gate = PhysicsScene.Zone("gate", new Vector3(0, 0.3f, 0), new Vector3(2, 1, 2), layer: 13);
        ground.Log(); ghost.Log(); solid.Log(); gate.Log();

        t.RunFor(1.5);

        // Asked with the layers swapped, because a rule set for 9 and 13 must also hold for 13 and
        // 9.
        Assert.True(Physics.GetIgnoreLayerCollision(13, 9));
        Assert.False(Physics.GetIgnoreLayerCollision(12, 9));
        Assert.True(ghost.Transform.Position.Y < -2f, "the ignored box fell through the ground");
        Assert.DoesNotContain(ghost.Log().Lines, l => l.StartsWith("collision", StringComparison.Ordinal));
        Assert.Equal(new[] { "collision-enter solid" }, ground.Log().Lines);
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
        // Trigger zones follow the same matrix: the gate on layer 13 never sees the ground on 9.
        Assert.DoesNotContain("trigger-enter ground", gate.Log().Lines);
    }

    [Fact]
    public void ChangingALayerToAnIgnoredOneDropsTheContactAndLetsTheBodyThrough()
    {
        using var t = new TestRuntime();
        Physics.IgnoreLayerCollision(9, 17);
        var ground = PhysicsScene.Ground(layer: 9);
        var box = PhysicsScene.Box("box", new Vector3(0, 1, 0));
        ground.Log(); box.Log();
        t.RunFor(3.0);
        var body = box.GetComponent<Rigidbody>()!;
        // The body must be asleep here, so that the drop below shows the layer change reaching a
        // sleeping body.
        Assert.True(body.IsSleeping);

        box.Layer = 17;
        t.RunFor(1.0);

        Assert.True(box.Transform.Position.Y < -1f, $"box at {box.Transform.Position}");
        Assert.Equal(new[] { "collision-enter ground", "collision-exit ground" }, box.Log().Lines);
        Assert.Equal(new[] { "collision-enter box", "collision-exit box" }, ground.Log().Lines);

        // And back: a body on an allowed layer lands again.
        box.Layer = 0;
        // The box is below the ground by now, so it is put back above it, and its fall speed is
        // cleared.
        box.Transform.Position = new Vector3(0, 1, 0);
        body.Velocity = Vector3.Zero;
        t.RunFor(1.5);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void AColliderTurnedIntoATriggerLetsBodiesThroughAndReportsThemInside()
    {
        using var t = new TestRuntime();
        var ground = PhysicsScene.Ground();
        var box = PhysicsScene.Box("box", new Vector3(0, 1, 0));
        var boxLog = box.Log();
        t.RunFor(2.0);

        ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        t.RunFor(0.5);

        Assert.True(box.Transform.Position.Y < 0f, $"box at {box.Transform.Position}");
        // The collision must end before the trigger begins. No trigger-exit is due yet: from
        // height 0.5 the box would have to sink by 2 for its top to pass the ground's underside at
        // -1.
        Assert.Equal(new[] { "collision-enter ground", "collision-exit ground", "trigger-enter ground" }, boxLog.Lines);
    }

    /// <summary>
    /// A die landing on a crowd touches several soldiers in one step. Jitter finds those contacts in
    /// an order of its own that differs between processes, and the order they are heard in decides
    /// who dies first; the bridge reports them in the order the colliders were made, every time.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 5, 4, 3, 2, 1, 0 })]
    [InlineData(new[] { 3, 0, 5, 1, 4, 2 })]
    [InlineData(new[] { 2, 5, 0, 4, 1, 3 })]
    public void ContactsBegunInOneStepAreHeardInTheOrderTheCollidersWereMade(int[] places)
    {
        // Each round has its own runtime, with 0, 7 or 14 boxes made and destroyed beforehand.
        for (int world = 0; world < 3; world++)
        {
            using var t = new TestRuntime();
            // Some history first, so the broad phase's tables are not fresh.
            for (int i = 0; i < 7 * world; i++) SceneObject.Destroy(PhysicsScene.Box("old" + i, new Vector3(30, 5 + 2 * i, 0), kinematic: true));
            t.Frames(2);
            var names = new List<string>();
            foreach (int place in places)
            {
                var name = "soldier at " + place;
                // Places map to x from -5 to 5 in steps of 2, while names keep creation order.
                // With 3 listed first, the soldier at x 1 must be heard first.
                PhysicsScene.Box(name, new Vector3(-5f + 2f * place, 0.5f, 0), kinematic: true);
                names.Add(name);
            }
            var slab = new SceneObject("slab");
            // The slab's underside starts at 1.5 and the soldiers' tops are all at 1, so it drops
            // level onto the six of them together.
            slab.Transform.Position = new Vector3(0, 1.6f, 0);
            slab.AddComponent<BoxCollider>().Size = new Vector3(14, 0.2f, 2);
            slab.AddComponent<Rigidbody>();
            var heard = slab.Log();

            t.RunFor(1.0);

            // Only the first six lines are compared, so later contacts or exits do not matter.
            Assert.Equal(names.Select(n => "collision-enter " + n), heard.Lines.Take(names.Count));
        }
    }
}
