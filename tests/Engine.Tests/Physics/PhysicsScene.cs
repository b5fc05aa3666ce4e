/*
 * Builds the objects physics tests share and records what happens to them. Ground, Box and Zone
 * each create a scene object in the running engine, so a test needs its runtime open first. Log
 * attaches a ContactLog whose lines the test reads after stepping, and Mover shifts an object
 * through its transform.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests;

using Engine.Physics;

/// <summary>Small builders for physics tests: a static ground whose top is y = 0, boxes, zones.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Centred at -0.5 with height 1, which puts the top at 0 and the underside at -1; a unit box
    /// at rest on it has its centre at 0.5. It has no Rigidbody, so it stays put.
    /// </summary>
    public static SceneObject Ground(int layer = 0, string name = "ground")
    {
        var ground = new SceneObject(name) { Layer = layer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return ground;
    }

    public static SceneObject Box(string name, Vector3 position, float size = 1f, bool kinematic = false, int layer = 0)
    {
        var box = new SceneObject(name) { Layer = layer };
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = new Vector3(size);
        box.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return box;
    }

    public static SceneObject Zone(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var zone = new SceneObject(name) { Layer = layer };
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return zone;
    }

    /// <summary>
    /// Returns the existing log or adds one, so repeated calls read the same record. The first call
    /// must come before the events of interest.
    /// </summary>
    public static ContactLog Log(this SceneObject o) => o.GetComponent<ContactLog>() ?? o.AddComponent<ContactLog>();
}

/// <summary>Records every contact and trigger callback its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Enters = new();

    /// <summary>
    /// Matches by prefix, so "collision-enter box1" would also count a line for "box10".
    /// </summary>
    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("collision-enter " + collision.Other.Name);
        Enters.Add(collision);
    }

    protected override void OnCollisionExit(Collision collision) => Lines.Add("collision-exit " + collision.Other.Name);
    protected override void OnTriggerEnter(Collider other) => Lines.Add("trigger-enter " + other.Owner.Name);
    protected override void OnTriggerExit(Collider other) => Lines.Add("trigger-exit " + other.Owner.Name);
}

/// <summary>Moves its object by a fixed velocity every frame, as game code moves kinematic things.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 Velocity { get; set; }

    /// <summary>
    /// Scaled by the frame's time, so the speed is in units per second: at 2.5, a frame of 0.02 s
    /// moves it 0.05.
    /// </summary>
    protected override void Update() => Transform.Position += Velocity * Engine.Timing.Time.DeltaTime;
}
