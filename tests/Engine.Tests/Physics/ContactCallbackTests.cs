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
        var shapeObject = colliderOnChild ? new SceneObject("shape", die.Transform) : die;
        shapeObject.AddComponent<BoxCollider>();
        ground.Log(); die.Log(); shapeObject.Log();

        t.RunFor(2.5);

        Assert.Equal(new[] { "collision-enter " + shapeObject.Name }, ground.Log().Lines);
        Assert.Equal(new[] { "collision-enter ground" }, die.Log().Lines);
        if (colliderOnChild) Assert.Equal(new[] { "collision-enter ground" }, shapeObject.Log().Lines);

        var hit = die.Log().Enters.Single();
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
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
        Assert.True(body.IsSleeping);

        box.Layer = 17;
        t.RunFor(1.0);

        Assert.True(box.Transform.Position.Y < -1f, $"box at {box.Transform.Position}");
        Assert.Equal(new[] { "collision-enter ground", "collision-exit ground" }, box.Log().Lines);
        Assert.Equal(new[] { "collision-enter box", "collision-exit box" }, ground.Log().Lines);

        // And back: a body on an allowed layer lands again.
        box.Layer = 0;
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
        Assert.Equal(new[] { "collision-enter ground", "collision-exit ground", "trigger-enter ground" }, boxLog.Lines);
    }
}
