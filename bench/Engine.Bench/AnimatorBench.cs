/*
 * Times one 1/60 s update of 2000 animators that share a single controller, together with the
 * allocation that update causes. Each animator sits on its own object beside a Striker, whose
 * AttackEvent is reached by the name given to the "attack" state. Run builds the crowd once, then
 * hands the same local Step to both measurements, so the second continues from the poses the first
 * left behind.
 */
using Engine.Animation;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>Cost of advancing many soldiers' animators, with their attack events firing.</summary>
public sealed class AnimatorBench : IBenchmark
{
    public string Name => "animators";

    private sealed class Striker : Behaviour
    {
        public int Hits;
        public void AttackEvent() => Hits++;
    }

    public IEnumerable<string> Run()
    {
        Log.ToConsole = false;
        using var rt = Runtime.Create();
        var controller = new AnimatorController("soldier");
        controller.AddState("stand", 1f, loop: true);
        controller.AddState("run", 0.6f, loop: true);
        controller.AddState("attack", 0.5f, loop: true).AddEvent(0.5f, "AttackEvent");
        var animators = new List<Animator>();
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("soldier");
            var a = o.AddComponent<Animator>();
            a.Controller = controller;
            o.AddComponent<Striker>();
            // Even indices run and odd ones attack. The start offset cycles through sevenths (i =
            // 9 attacks from 2/7), which keeps the animators from all looping on the same step.
            a.Play(i % 2 == 0 ? "run" : "attack", 0, (i % 7) / 7f);
            animators.Add(a);
        }
        void Step()
        {
            foreach (var a in animators)
            {
                a.Update(1f / 60f);
                _ = a.PoseBob + a.PoseSwing;
            }
        }
        double ms = Measure.MedianMs(Step, runs: 200);
        double bytes = Measure.BytesPerCall(Step, runs: 100);
        yield return $"2000 animators (half attacking, 2 hits/s each) + pose reads: {ms:0.000} ms per step, {bytes:0} B per step";
    }
}
