/*
 * Times the physics step alone, over three scenes that differ in crowd size, spacing and
 * perception triggers. Run plays the scenes one after another, and each call of Scene owns a
 * runtime that is disposed when its lines have been read. Scene builds the bodies, lets them
 * settle for 200 steps, then moves the walkers and steps the world 1000 times, with the clock and
 * the allocation counter around the step only. The trigger count is raised through a callback held
 * by EnterCounter.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Bench;

using Engine.Physics;

/// <summary>
/// A crowded battlefield: kinematic capsules walking small circles and 10 dynamic boxes resting
/// on one ground. Times the whole physics step (sync, Jitter step, write-back, zones, delivery)
/// on one thread and counts what it allocates once things have settled. The second scene gives
/// every soldier a perception sphere (a trigger child), as the game's soldiers carry; the third is
/// a melee of two sides whose 6-unit spheres see only the other side, as in a battle.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int Boxes = 10;
    /// <summary>
    /// Walk and FixedStep both advance by this amount, so the walkers' motion and the simulation
    /// stay on the same clock.
    /// </summary>
    private const float Step = 0.02f;

    public string Name => "physics";

    public IEnumerable<string> Run()
    {
        Log.ToConsole = false;
        foreach (var line in Scene(soldiers: 1000, spacing: 3f, perception: false)) yield return line;
        foreach (var line in Scene(soldiers: 300, spacing: 1.5f, perception: true)) yield return line;
        foreach (var line in Scene(soldiers: 1000, spacing: 1f, perception: true, sides: true)) yield return line;
    }

    private static IEnumerable<string> Scene(int soldiers, float spacing, bool perception, bool sides = false)
    {
        using var runtime = Runtime.Create();
        var world = Physics.World;
        // Soldiers are on layers 12 and 13, and their spheres on 19 and 20. Every pair of a sphere
        // layer is ignored except the opposing soldiers: 19 meets only 13, and 20 only 12. Spheres
        // therefore ignore the ground, their own side and each other.
        if (sides)
            for (int layer = 0; layer < 32; layer++)
            {
                world.IgnoreLayerCollision(19, layer, layer != 13);
                world.IgnoreLayerCollision(20, layer, layer != 12);
            }
        int enters = 0;

        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // The box is 1 thick and centred at y -0.5, which puts its top at y 0, where the soldiers'
        // feet are.
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject("box" + i);
            // The row runs from x -80 to -62 at z -80, while the soldiers' grid starts at x -60, z
            // -30. No walker reaches the boxes, so nothing disturbs them once they rest.
            box.Transform.Position = new Vector3(-80 + i * 2f, 0.6f, -80);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }

        var walkers = new Transform[soldiers];
        var homes = new Vector3[soldiers];
        for (int i = 0; i < soldiers; i++)
        {
            var s = new SceneObject("soldier" + i) { Layer = i % 2 == 0 ? 12 : 13 };
            // Rows of 40: with a spacing of 3, soldier 41 is in column 1 of row 1, at (-57, 0,
            // -27). As 40 is even, whole columns belong to one side and neighbouring columns to
            // opposite sides.
            homes[i] = new Vector3(-60 + (i % 40) * spacing, 0, -30 + (i / 40) * spacing);
            s.Transform.Position = homes[i];
            var capsule = s.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0, 0.9f, 0);
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            s.AddComponent<Rigidbody>().IsKinematic = true;
            if (perception)
            {
                var range = new SceneObject("range", s.Transform);
                var sphere = range.AddComponent<SphereCollider>();
                sphere.Radius = sides ? 6f : 2f;
                sphere.IsTrigger = true;
                if (sides)
                {
                    range.Layer = s.Layer == 12 ? 19 : 20;
                    // The counter also hears the 200 settling steps, so the printed total covers
                    // 1200 steps.
                    range.AddComponent<EnterCounter>().Count = () => enters++;
                }
            }
            walkers[i] = s.Transform;
        }

        float time = 0;
        void Walk()
        {
            time += Step;
            for (int i = 0; i < soldiers; i++)
            {
                // Each walker circles its home at 1.5 radians a second, 0.37 radians ahead of the
                // one before, so the crowd doesn't move in unison.
                float a = time * 1.5f + i * 0.37f;
                walkers[i].Position = homes[i] + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.6f;
                walkers[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            }
        }

        // Let the boxes settle (and fall asleep) before measuring the steady state.
        for (int i = 0; i < 200; i++)
        {
            Walk();
            world.FixedStep(Step);
        }

        const int runs = 1000;
        var times = new double[runs];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            Walk();
            // Walk stays outside both measurements. The counter sees only what this thread
            // allocates.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.FixedStep(Step);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);

        string what = sides
            ? $"{soldiers} kinematic capsules moving in two sides, each with a 6-unit perception trigger seeing the other side, {Boxes} dynamic boxes"
            : perception
            ? $"{soldiers} kinematic capsules moving, each with a 2-unit perception trigger, {Boxes} dynamic boxes"
            : $"{soldiers} kinematic capsules moving, {Boxes} dynamic boxes";
        // The times are sorted by now, so index 500 of 1000 is the median and index 900 the 90th
        // percentile.
        yield return $"[{what}] step median {times[runs / 2]:F3} ms, p90 {times[runs * 9 / 10]:F3} ms (0.02 s, one thread, sync and delivery included)";
        yield return $"[{what}] allocated per step in steady state: {allocated / (double)runs:F1} bytes";
        if (sides) yield return $"[{what}] {enters} trigger enters heard in all";
    }

    private sealed class EnterCounter : Behaviour
    {
        /// <summary>
        /// The empty default lets the component take a trigger event before a callback has been
        /// assigned.
        /// </summary>
        public Action Count = () => { };

        protected override void OnTriggerEnter(Collider other) => Count();
    }
}
