/*
 * Checks how scene objects and the physics world keep in step: changes to transforms, components
 * and body settings must reach the simulation, and its results must come back to the transforms.
 * Tests build a scene with PhysicsScene inside a TestRuntime, run simulated time, change something
 * and run on. Frames come at 60 Hz and physics steps at 50 Hz, so results are checked within
 * ranges wherever that interplay matters. Contacts are read from logs that are requested from the
 * objects before the run.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests;

using Engine.Physics;

[Collection("engine")]
public sealed class BodyMotionTests
{
    [Fact]
    public void AKinematicBodyMovedByItsTransformShovesADynamicOne()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("box", new Vector3(0, 0.5f, 0));
        var pusher = new SceneObject("pusher");
        pusher.Transform.Position = new Vector3(-2, 0, 0);
        var capsule = pusher.AddComponent<CapsuleCollider>();
        // Centre 1 and height 2 make the capsule reach from the object's origin on the ground up
        // to 2, so it meets the box from the side.
        capsule.Center = new Vector3(0, 1, 0);
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var kinematic = pusher.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        pusher.AddComponent<Mover>().Velocity = new Vector3(2, 0, 0);
        box.Log();

        // The capsule's front starts at x = -1.6 and the box's near face at -0.5, so they meet
        // after about 0.55 seconds. The pusher should end at -2 + 2 * 2 = 2.
        t.RunFor(2.0);

        // The pusher goes exactly where its transform says; the box is carried ahead of it, still on the ground.
        Assert.InRange(pusher.Transform.Position.X, 1.9f, 2.1f);
        // Frames (60 Hz) and steps (50 Hz) interleave, so the drive speed alternates around 2.
        Assert.True(kinematic.Velocity.X > 1f && MathF.Abs(kinematic.Velocity.Y) < 1e-3f, $"drive velocity {kinematic.Velocity}");
        var p = box.Transform.Position;
        Assert.True(p.X > pusher.Transform.Position.X + 0.5f, $"box at {p}");
        Assert.InRange(p.Y, 0.4f, 0.75f);
        Assert.Contains("collision-enter pusher", box.Log().Lines);
    }

    [Fact]
    public void GravityIsPerBodyAndWorldWide()
    {
        using var t = new TestRuntime();
        var floating = PhysicsScene.Box("floating", new Vector3(0, 10, 0));
        var falling = PhysicsScene.Box("falling", new Vector3(3, 10, 0));
        floating.GetComponent<Rigidbody>()!.UseGravity = false;

        t.RunFor(1.0);
        Assert.Equal(10f, floating.Transform.Position.Y, 4);
        // About g/2 after one second (stepped integration lands within a few percent).
        Assert.InRange(falling.Transform.Position.Y, 10 - 5.2f, 10 - 4.6f);

        // Jitter folds gravity into the velocity a step ahead, so one more step of the old gravity follows.
        Physics.Gravity = Vector3.Zero;
        var fallingBody = falling.GetComponent<Rigidbody>()!;
        fallingBody.Drag = 0;
        // Its own gravity is on again, but the world's is now zero, so this box must still hang at
        // 10.
        floating.GetComponent<Rigidbody>()!.UseGravity = true;
        // The short run lets the leftover gravity step pass before the speed is taken as the
        // reference; with drag at zero it should then stay constant.
        t.RunFor(0.1);
        var speed = fallingBody.Velocity;
        t.RunFor(0.5);
        Assert.Equal(10f, floating.Transform.Position.Y, 4);
        Assert.True(Vector3.Distance(speed, fallingBody.Velocity) < 1e-3f, $"{speed} became {fallingBody.Velocity}");
    }

    [Fact]
    public void MovingTransformsByCodeMovesDynamicAndStaticBodies()
    {
        using var t = new TestRuntime();
        var ground = PhysicsScene.Ground();
        var resting = PhysicsScene.Box("resting", new Vector3(0, 0.5f, 0));
        var thrown = PhysicsScene.Box("thrown", new Vector3(10, 5, 0));
        var thrownBody = thrown.GetComponent<Rigidbody>()!;
        thrownBody.Velocity = new Vector3(1, 0, 0);
        t.RunFor(2.0);
        // The box must be asleep here, so that its later fall shows that moving the ground wakes
        // it.
        Assert.True(resting.GetComponent<Rigidbody>()!.IsSleeping);

        // A dynamic body teleported by code keeps its velocity from the new place.
        thrown.Transform.Position = new Vector3(-10, 20, 0);
        var velocity = thrownBody.Velocity;
        // Three frames are 0.05 seconds. At a speed of at most about 1 along x the body can drift
        // only 0.05 from -10, which tells kept velocity from a jump elsewhere.
        t.Frames(3);
        Assert.InRange(thrown.Transform.Position.X, -10f, -9.9f);
        Assert.InRange(thrown.Transform.Position.Y, 19f, 20f);
        Assert.True(thrownBody.Velocity.Y < velocity.Y);

        // A static collider moved away lets what lay on it fall.
        ground.Transform.Position = new Vector3(0, -0.5f, 100);
        t.RunFor(1.0);
        // The box lay at 0.5 and falls freely for about a second, so it ends well below -1 if
        // nothing holds it.
        Assert.True(resting.Transform.Position.Y < -1f, $"resting box at {resting.Transform.Position}");
    }

    [Fact]
    public void AnInstantiatedCopyOfALiveBodyHasABodyOfItsOwn()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground();
        var original = PhysicsScene.Box("die", new Vector3(0, 3, 0));
        // The original must have run for a while, so that the copy is taken from an object whose
        // body is already in the world.
        t.RunFor(0.2);

        var copy = SceneObject.Instantiate(original);
        // The copy is moved before the next step, so the two do not start inside each other.
        copy.Transform.Position = new Vector3(5, 6, 0);
        original.Log(); copy.Log();
        t.RunFor(2.5);

        // Only the two boxes count as bodies; the static ground is not included.
        Assert.Equal(2, Physics.World.BodyCount);
        Assert.InRange(original.Transform.Position.X, -0.05f, 0.05f);
        Assert.InRange(copy.Transform.Position.X, 4.95f, 5.05f);
        Assert.InRange(original.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, copy.Log().Count("collision-enter ground"));

        SceneObject.Destroy(copy);
        t.Frames(2);
        Assert.Equal(1, Physics.World.BodyCount);
        // Lifting the original again shows that destroying the copy did not take the original's
        // body with it.
        original.Transform.Position = new Vector3(0, 3, 0);
        t.RunFor(0.3);
        Assert.True(original.Transform.Position.Y < 3f, "the original still falls");
    }

    /// <summary>
    /// With 10 applied for one step of 0.02, mass 2 and inertia 1/3: Force gives 10 / 2 * 0.02 =
    /// 0.1 and a spin of 10 * 3 * 0.02 = 0.6. Acceleration ignores mass and gives 10 * 0.02 = 0.2
    /// for both. Impulse ignores the step's length and gives 10 / 2 = 5 and 10 * 3 = 30.
    /// VelocityChange ignores both and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f, 0.6f)]
    [InlineData(ForceMode.Acceleration, 0.2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f, 30f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void ForcesAndTorquesActOnTheNextStepByTheirMode(ForceMode mode, float expectedSpeed, float expectedSpin)
    {
        using var t = new TestRuntime();
        var box = PhysicsScene.Box("box", new Vector3(0, 5, 0));
        var body = box.GetComponent<Rigidbody>()!;
        body.Mass = 2; // a unit cube of mass 2: inertia 1/3 about each axis
        body.UseGravity = false;
        body.Drag = 0;
        body.AngularDrag = 0;
        t.Rt.Tick(0.02f);

        body.AddForce(new Vector3(10, 0, 0), mode);
        body.AddTorque(new Vector3(0, 10, 0), mode);
        t.Rt.Tick(0.02f);

        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        Assert.Equal(expectedSpin, body.AngularVelocity.Y, 3);
        // With gravity off, a push along x must leave no speed on the other axes.
        Assert.True(new Vector3(0, body.Velocity.Y, body.Velocity.Z).Length() < 1e-4f);
    }

    [Fact]
    public void AKinematicBodyReleasedToDynamicFalls()
    {
        using var t = new TestRuntime();
        var ground = PhysicsScene.Ground();
        var die = PhysicsScene.Box("die", new Vector3(0, 3, 0), kinematic: true);
        var body = die.GetComponent<Rigidbody>()!;
        // The log is taken before the run so that it holds the whole history; the exact
        // comparisons below also rule out contacts while the box is held and repeated ones after
        // it lands.
        var groundLog = ground.Log();
        t.RunFor(1.0);
        Assert.Equal(3f, die.Transform.Position.Y, 4);

        body.IsKinematic = false;
        t.RunFor(2.0);
        Assert.InRange(die.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(new[] { "collision-enter die" }, groundLog.Lines);

        // Held again, it stays where its transform is put, and the ground hears it go.
        body.IsKinematic = true;
        die.Transform.Position = new Vector3(0, 4, 0);
        t.RunFor(1.0);
        Assert.Equal(4f, die.Transform.Position.Y, 4);
        Assert.Equal(new[] { "collision-enter die", "collision-exit die" }, groundLog.Lines);
    }

    [Fact]
    public void CollidersFollowRigidbodiesThatComeAndGo()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground();
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0, 3, 0);
        box.AddComponent<BoxCollider>();
        t.RunFor(0.5);
        Assert.Equal(3f, box.Transform.Position.Y, 4); // a collider alone is static

        // The collider is already in the world as a static one, so adding the body has to turn it
        // into the shape of a moving box.
        var body = box.AddComponent<Rigidbody>();
        t.RunFor(2.0);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        // Without its body the collider is static again: what lands on it rests on top.
        SceneObject.Destroy(body);
        // The removal needs a frame to take effect before the next box is dropped.
        t.Frames(1);
        var other = PhysicsScene.Box("other", new Vector3(0, 3, 0));
        t.RunFor(2.0);
        Assert.Equal(1, Physics.World.BodyCount);
        // The static box's top is at 1, so a unit box resting on it has its centre at 1.5. The
        // single body counted above is this upper box.
        Assert.InRange(other.Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void ScalingABodyResizesItsShape()
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("box", new Vector3(0, 0.5f, 0));
        t.RunFor(1.5);

        // At twice the size half the height is 1, while the centre still lies at 0.5. The box
        // therefore starts half a unit deep in the ground, and must be pushed up to rest at 1.
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        t.RunFor(2.0);

        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.05f);
    }
}
