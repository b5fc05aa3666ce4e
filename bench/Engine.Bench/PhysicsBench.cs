using System.Diagnostics;
using System.Numerics;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Bench;

using Engine.Physics;

/// <summary>
/// A crowded battlefield: 1,000 kinematic capsules walking small circles and 10 dynamic boxes
/// resting on one ground. Times the whole physics step (sync, Jitter step, write-back, zones,
/// delivery) on one thread and counts what it allocates once things have settled.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int Soldiers = 1000;
    private const int Boxes = 10;
    private const float Step = 0.02f;

    public string Name => "physics";

    public IEnumerable<string> Run()
    {
        Log.ToConsole = false;
        using var runtime = Runtime.Create();
        var world = Physics.World;

        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject("box" + i);
            box.Transform.Position = new Vector3(-80 + i * 2f, 0.6f, -80);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }

        var soldiers = new Transform[Soldiers];
        var homes = new Vector3[Soldiers];
        for (int i = 0; i < Soldiers; i++)
        {
            var s = new SceneObject("soldier" + i);
            homes[i] = new Vector3(-60 + (i % 40) * 3f, 0, -30 + (i / 40) * 3f);
            s.Transform.Position = homes[i];
            var capsule = s.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0, 0.9f, 0);
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            s.AddComponent<Rigidbody>().IsKinematic = true;
            soldiers[i] = s.Transform;
        }

        float time = 0;
        void Walk()
        {
            time += Step;
            for (int i = 0; i < Soldiers; i++)
            {
                float a = time * 1.5f + i * 0.37f;
                soldiers[i].Position = homes[i] + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.6f;
                soldiers[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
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
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.FixedStep(Step);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);

        yield return $"{world.BodyCount} bodies ({Soldiers} kinematic capsules moving, {Boxes} dynamic boxes), one static ground";
        yield return $"step (0.02 s, single-threaded, sync and delivery included): median {times[runs / 2]:F3} ms, p90 {times[runs * 9 / 10]:F3} ms";
        yield return $"allocated per step in steady state: {allocated / (double)runs:F1} bytes";
    }
}
