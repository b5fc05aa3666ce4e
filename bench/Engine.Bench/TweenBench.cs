/*
 * Measures one update of the tween system with 4000 tweens running, then the cost of creating a
 * path tween. All tweens are made before the first measurement and are long enough to stay active
 * through it, so each update does the same amount of work.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Engine.Tweening;

namespace Engine.Bench;

/// <summary>Cost of one tween step with many arrows in flight and spinning icons.</summary>
public sealed class TweenBench : IBenchmark
{
    public string Name => "tweens";

    public IEnumerable<string> Run()
    {
        Log.ToConsole = false;
        using var rt = Runtime.Create();
        var path = new Vector3[20];
        // Half a sine wave: the path starts and ends at height 0, rises to almost 2 in the middle
        // and advances one unit in z per point.
        for (int i = 0; i < path.Length; i++) path[i] = new Vector3(0, MathF.Sin(i / 19f * MathF.PI) * 2, i);
        for (int i = 0; i < 2000; i++)
        {
            var arrow = new SceneObject("arrow").Transform;
            // At 1/60 s a step, a few hundred updates cover only seconds of these 1000, so no
            // arrow arrives while being measured.
            arrow.DOPath(path, 1000f).SetEase(Ease.Linear).SetLookAt(0);
            new SceneObject("icon").Transform.DOLocalRotate(new Vector3(0, 0, 360000), 30000f, RotateMode.FastBeyond360).SetLoops(-1);
        }
        var system = TweenSystem.Current;
        double ms = Measure.MedianMs(() => system.Update(1f / 60f), runs: 200);
        double bytes = Measure.BytesPerCall(() => system.Update(1f / 60f), runs: 100);
        double make = Measure.MedianMs(() =>
        {
            var o = new SceneObject("arrow");
            // Killed at once, so the 500 runs don't leave active tweens behind.
            o.Transform.DOPath(path, 0.6f).SetEase(Ease.Linear).SetLookAt(0).Kill();
        }, runs: 500);
        yield return $"2000 path tweens with facing + 2000 spins: {ms:0.000} ms per step, {bytes:0} B per step";
        yield return $"making a 20-point path tween: {make * 1000:0.0} us";
    }
}
