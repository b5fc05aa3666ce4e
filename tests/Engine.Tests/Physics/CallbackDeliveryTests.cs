/*
 * Drives a die through a trigger gate, or onto the ground and away again, and compares what
 * several listeners on the touched object wrote down. Hearer records four callbacks,
 * InheritedHearer gets them only through its base, EnterOnly overrides just the two enters and
 * Deaf overrides none. These listeners are attached before time runs, since they record only what
 * reaches them live, while one more Hearer joins the die midway.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests;

using Engine.Physics;

/// <summary>Delivery skips components whose class hears nothing; these check it still reaches every one that does.</summary>
[Collection("engine")]
public sealed class CallbackDeliveryTests
{
    private class Hearer : Behaviour
    {
        public readonly List<string> Heard = new();
        protected override void OnTriggerEnter(Collider other) => Heard.Add("trigger-enter");
        protected override void OnTriggerExit(Collider other) => Heard.Add("trigger-exit");
        protected override void OnCollisionEnter(Collision collision) => Heard.Add("collision-enter");
        protected override void OnCollisionExit(Collision collision) => Heard.Add("collision-exit");
    }

    // Hears through its base class only.
    private sealed class InheritedHearer : Hearer;

    private sealed class EnterOnly : Behaviour
    {
        public readonly List<string> Heard = new();
        protected override void OnTriggerEnter(Collider other) => Heard.Add("trigger-enter");
        protected override void OnCollisionEnter(Collision collision) => Heard.Add("collision-enter");
    }

    private sealed class Deaf : Behaviour;

    public static TheoryData<string> Ways => new() { "crossing a zone", "landing on the ground and lifted off" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void EveryComponentThatListensHearsInOrderWhateverItsNeighboursAre(string way)
    {
        using var t = new TestRuntime();
        var ground = PhysicsScene.Ground();
        var die = PhysicsScene.Box("die", new Vector3(0, 1, -3), size: 0.5f);
        var body = die.GetComponent<Rigidbody>()!;
        SceneObject watched;
        if (way == "crossing a zone")
        {
            watched = PhysicsScene.Zone("gate", new Vector3(0, 1, 0), new Vector3(2, 2, 0.5f));
            body.UseGravity = false;
            // The die starts at z -3 with half size 0.25 and the gate spans z -0.25 to 0.25, so at
            // speed 4 they overlap from about 0.625 s to 0.875 s.
            body.Velocity = new Vector3(0, 0, 4);
        }
        else watched = ground;
        // Deaf ones between them, before and after.
        watched.AddComponent<Deaf>();
        var own = watched.AddComponent<Hearer>();
        watched.AddComponent<Deaf>();
        var inherited = watched.AddComponent<InheritedHearer>();
        var enterOnly = watched.AddComponent<EnterOnly>();
        var log = watched.Log();

        // The die itself hears nothing at first; one that starts listening halfway hears the rest.
        die.AddComponent<Deaf>();
        // Stops between enter and exit: 0.75 s puts the die mid-gate, 2 s leaves it lying on the
        // ground.
        t.RunFor(way == "crossing a zone" ? 0.75 : 2.0);
        var late = die.AddComponent<Hearer>();
        if (way == "crossing a zone") t.RunFor(1.25);
        else
        {
            // Kinematic first, so the lifted die stays at height 4 instead of falling back into a
            // second collision-enter.
            body.IsKinematic = true;
            die.Transform.Position = new Vector3(0, 4, -3);
            t.RunFor(0.5);
        }

        var expected = way == "crossing a zone"
            ? new[] { "trigger-enter", "trigger-exit" }
            : new[] { "collision-enter", "collision-exit" };
        // Log lines end with the other object's name, so only the part before the first space is
        // compared.
        Assert.Equal(expected, log.Lines.Select(l => l[..l.IndexOf(' ')]));
        Assert.Equal(expected, own.Heard);
        Assert.Equal(expected, inherited.Heard);
        Assert.Equal(expected[..1], enterOnly.Heard);
        // The late listener missed the enter, so it must hold the exit alone.
        Assert.Equal(expected[1..], late.Heard);
    }
}
