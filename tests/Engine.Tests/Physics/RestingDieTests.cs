/*
 * Throws a spinning die onto the ground and checks that it settles flat, stays put and lands
 * identically when the throw is repeated. Throw builds the scene in the runtime the caller has
 * already opened and gives the die a marker child on each face; RunUntilStill then steps that
 * runtime until the body is slow enough. The face on top is read from the markers' world heights.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests;

using Engine.Physics;

[Collection("engine")]
public sealed class RestingDieTests
{
    // Faces of a die: opposite faces add up to 7.
    private static readonly (string name, Vector3 local)[] Faces =
    {
        ("1", new Vector3(0, 0.5f, 0)), ("6", new Vector3(0, -0.5f, 0)),
        ("2", new Vector3(0.5f, 0, 0)), ("5", new Vector3(-0.5f, 0, 0)),
        ("3", new Vector3(0, 0, 0.5f)), ("4", new Vector3(0, 0, -0.5f)),
    };

    private static (Rigidbody body, SceneObject[] markers) Throw(Vector3 velocity, Vector3 spin)
    {
        PhysicsScene.Ground();
        var die = PhysicsScene.Box("die", new Vector3(0, 2, 0));
        // The markers are children of the die and turn with it. ToArray creates them once; a lazy
        // query would make new objects each time it was enumerated.
        var markers = Faces.Select(f =>
        {
            var m = new SceneObject(f.name, die.Transform);
            m.Transform.LocalPosition = f.local;
            return m;
        }).ToArray();
        var body = die.GetComponent<Rigidbody>()!;
        body.Velocity = velocity;
        body.AngularVelocity = spin;
        return (body, markers);
    }

    /// <summary>Runs until the die is still after its first second, as the game's rest test does; returns the seconds taken.</summary>
    private static double RunUntilStill(TestRuntime t, Rigidbody body)
    {
        // A tumbling die can be slow for a moment early on, so speed is not tested in the first
        // second.
        t.RunFor(1.0);
        while (body.Speed > 0.01f && t.Rt.TimeD < 10) t.Frames(1);
        // The time includes that first second. The loop gives up at 10 s, so a die that never
        // settles fails the caller's limit of 5 instead of hanging.
        return t.Rt.TimeD;
    }

    [Theory]
    [InlineData(3f, 0f, 2f, 8f, 5f, -6f)]
    [InlineData(-2f, 1f, 4f, -10f, 3f, 7f)]
    [InlineData(0f, 3f, -3f, 2f, -12f, 4f)]
    public void AThrownSpinningDieComesToRestFlatWithItsHighestMarkerOnTop(float vx, float vy, float vz, float wx, float wy, float wz)
    {
        using var t = new TestRuntime();
        var (body, markers) = Throw(new Vector3(vx, vy, vz), new Vector3(wx, wy, wz));

        double seconds = RunUntilStill(t, body);

        Assert.True(seconds < 5, $"still after {seconds:F2} s");
        var centre = body.Transform.Position;
        Assert.InRange(centre.Y, 0.45f, 0.55f);
        var top = markers.OrderByDescending(m => m.Transform.Position.Y).First();
        // Lying flat: the winning marker sits straight above the centre, the others well below it.
        var up = top.Transform.Position - centre;
        Assert.True(Vector3.Distance(up, new Vector3(0, 0.5f, 0)) < 0.05f, $"face {top.Name} at {up}");
        // On a flat die the side markers lie 0.5 below the top one and the bottom marker 1.0
        // below, so 0.4 leaves room for a slight tilt.
        Assert.All(markers.Where(m => m != top), m => Assert.True(m.Transform.Position.Y < top.Transform.Position.Y - 0.4f));

        // It falls asleep and still counts as resting, without drifting.
        t.RunFor(2.0);
        Assert.True(body.IsSleeping);
        Assert.True(body.Speed <= 0.01f);
        Assert.True(Vector3.Distance(centre, body.Transform.Position) < 0.01f);
    }

    [Fact]
    public void TheSameThrowInAFreshWorldLandsExactlyTheSame()
    {
        (Vector3 position, Quaternion rotation) Run()
        {
            // Disposed when Run returns, so the second throw starts in a new world.
            using var t = new TestRuntime();
            var (body, _) = Throw(new Vector3(3, 0, 2), new Vector3(8, 5, -6));
            // A fixed time rather than a wait for stillness, so both runs are compared at the same
            // moment.
            t.RunFor(3.0);
            return (body.Transform.Position, body.Transform.Rotation);
        }

        var first = Run();
        var second = Run();
        // Compared without tolerance: the two runs must agree exactly, not just closely.
        Assert.Equal(first.position, second.position);
        Assert.Equal(first.rotation, second.rotation);
    }
}
