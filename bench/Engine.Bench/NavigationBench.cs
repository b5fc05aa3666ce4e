using System.Numerics;
using Engine.Navigation;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>Cost of one navigation step with crowds marching on a castle and jamming in front of it.</summary>
public sealed class NavigationBench : IBenchmark
{
    public string Name => "navigation";

    public IEnumerable<string> Run()
    {
        foreach (int n in new[] { 200, 2000 })
        {
            Log.ToConsole = false;
            using var rt = Runtime.Create();
            var field = new SceneObject("field").AddComponent<NavSurface>();
            field.AddRect(NavRect.FromCenter(0, 0, 40, 60));
            field.AddRect(NavRect.FromCenter(0, 32, 8, 8)); // the gate in front of the castle
            var rng = new Random(1);
            var agents = new List<NavAgent>();
            for (int i = 0; i < n; i++)
            {
                var o = new SceneObject("soldier");
                o.Transform.Position = new Vector3(rng.NextSingle() * 38 - 19, 0, rng.NextSingle() * 30 - 29);
                var a = o.AddComponent<NavAgent>();
                a.Speed = 1.5f + rng.NextSingle();
                agents.Add(a);
            }
            rt.Tick(1f / 60f);
            foreach (var a in agents) a.SetDestination(new Vector3(0, 0, 35));
            var nav = NavigationSystem.Current;
            double marching = Measure.MedianMs(() => nav.Update(1f / 60f), runs: 120, warmup: 60);
            for (int i = 0; i < 1500; i++) nav.Update(1f / 60f); // 25 s: most have arrived or jammed
            double jammed = Measure.MedianMs(() => nav.Update(1f / 60f), runs: 120, warmup: 10);
            double bytes = Measure.BytesPerCall(() => nav.Update(1f / 60f), runs: 60, warmup: 5);
            int resting = agents.Count(a => !a.HasPath);
            int off = agents.Count(a => !nav.IsOnSurface(a.Transform.Position));
            // From a corner whose straight line to the castle would leave the surface: routed through the gate.
            var probe = agents[0];
            double path = Measure.MedianMs(() => { probe.Warp(new Vector3(-19, 0, 29.5f)); probe.SetDestination(new Vector3(0, 0, 35)); }, runs: 200);
            int corners = probe.PathCorners.Count;
            yield return $"{n} agents: {marching:0.000} ms per step marching, {jammed:0.000} ms jammed at the gate, {bytes:0} B per step";
            yield return $"{n} agents: after 26 s {resting} resting, {off} off the surface";
            yield return $"{n} agents: {path * 1000:0.0} us per warp + SetDestination routed through the gate ({corners} corners)";
        }
    }
}
