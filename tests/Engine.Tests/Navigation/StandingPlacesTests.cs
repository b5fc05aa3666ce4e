/*
 * Checks the places that StandingPlaces hands out around a gate, and that walkers really come to
 * rest on them. A claim names a smallest and a largest distance from the centre; the tests ask for
 * the near ring first and for the waiting ring only when that is refused. The field must exist
 * before places are claimed, since they have to lie on its surface. The tests cover the layout of
 * a full crowd, the reuse of freed places, and a simulated approach in which agents claim on the
 * way.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Scene;

namespace Engine.Tests.Navigation;

[Collection("engine")]
public sealed class StandingPlacesTests
{
    // A gate just beyond the far end of a field, as a castle stands.
    private static readonly Vector3 Gate = new(0, 0, 10.4f);
    /// <summary>
    /// Both are distances from the gate, which stands 0.4 beyond the field's edge at z = 10. Along
    /// that edge the near ring reaches about 1.6 to either side and the waiting ring about 4.1.
    /// </summary>
    private const float Near = 1.65f, Far = 4.15f;

    private static NavAgent Agent(Vector3 at, float radius = 0.3f)
    {
        var o = new SceneObject("soldier");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Speed = 2f;
        a.Radius = radius;
        return a;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>
    /// Places agents in rows of twelve and lets them claim in that order. The waiting ring starts a
    /// hair beyond Near so that the two rings do not share a place. An agent refused by both is
    /// listed in agents but in neither dictionary.
    /// </summary>
    private static (List<NavAgent> agents, Dictionary<NavAgent, Vector3> near, Dictionary<NavAgent, Vector3> waiting) Crowd(StandingPlaces places, int count, Func<int, float> radius)
    {
        var agents = new List<NavAgent>();
        var near = new Dictionary<NavAgent, Vector3>();
        var waiting = new Dictionary<NavAgent, Vector3>();
        for (int i = 0; i < count; i++)
        {
            var a = Agent(new Vector3(-6 + (i % 12), 0, (i / 12) * 1.2f), radius(i));
            agents.Add(a);
            if (places.TryClaim(a, 0, Near, out var p)) near[a] = p;
            else if (places.TryClaim(a, Near + 1e-3f, Far, out p)) waiting[a] = p;
        }
        return (agents, near, waiting);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]  // equal walkers
    [InlineData(0.3f, 0.45f)] // small and big ones mixed
    public void A_crowd_gets_places_clear_of_each_other_on_the_surface_the_nearest_rows_first(float small, float big)
    {
        using var t = new TestRuntime();
        new SceneObject("field").AddComponent<NavSurface>().AddRect(NavRect.FromCenter(0, 0, 20, 20));
        var places = new StandingPlaces { Center = Gate };
        var (agents, near, waiting) = Crowd(places, 40, i => i % 3 == 2 ? big : small);

        var all = near.Concat(waiting).ToList();
        // Refused claims must leave nothing behind, so the count equals the claims that succeeded.
        Assert.Equal(all.Count, places.Count);
        var nav = NavigationSystem.Current;
        foreach (var (a, p) in all)
        {
            Assert.True(nav.IsOnSurface(p));
            float d = Flat(p, Gate);
            Assert.InRange(d, 0f, near.ContainsKey(a) ? Near + 1e-3f : Far + 1e-3f);
            if (waiting.ContainsKey(a)) Assert.True(d > Near);
        }
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                // Two places must be at least both radii apart, for example 0.3 + 0.45 = 0.75 for
                // a small walker beside a big one.
                float keep = all[i].Key.Radius + all[j].Key.Radius;
                Assert.True(Flat(all[i].Value, all[j].Value) >= keep, $"places {all[i].Value} and {all[j].Value} overlap");
            }
        // The gate's front takes a dozen equal walkers; waiting starts only once it is full.
        if (small == big) Assert.InRange(near.Count, 11, 14);
        Assert.NotEmpty(waiting);
        // With walkers already waiting, even a newcomer of the small radius must find the near
        // ring full.
        Assert.False(places.TryClaim(Agent(new Vector3(0, 0, 5)), 0, Near, out _));
        // Waiting places spread along the front before they go back: the first of them are on the front row.
        Assert.Contains(waiting.Values, p => p.Z > 10f - 1e-3f);
    }

    [Fact]
    public void A_place_given_up_or_left_by_a_disabled_agent_goes_to_the_next_comer()
    {
        using var t = new TestRuntime();
        new SceneObject("field").AddComponent<NavSurface>().AddRect(NavRect.FromCenter(0, 0, 20, 20));
        var places = new StandingPlaces { Center = Gate };
        var (_, near, _) = Crowd(places, 30, _ => 0.3f);
        var comer = Agent(new Vector3(0, 0, 4));
        // The version tells whether the set of places changed: a refused claim leaves it alone, a
        // release must alter it.
        int full = places.Version;
        Assert.False(places.TryClaim(comer, 0, Near, out _));
        Assert.Equal(full, places.Version);

        var (first, freed) = near.First();
        places.Release(first);
        Assert.NotEqual(full, places.Version);
        // The rest of the ring is still full, so the comer must get exactly the spot just freed.
        Assert.True(places.TryClaim(comer, 0, Near, out var got));
        Assert.Equal(freed, got);

        var (second, freedToo) = near.Skip(1).First();
        int before = places.Count;
        // Disabling the agent has to free its place without a call to Release.
        second.Enabled = false;
        Assert.Equal(before - 1, places.Count);
        var another = Agent(new Vector3(1, 0, 4));
        Assert.True(places.TryClaim(another, 0, Near, out var gotToo));
        Assert.Equal(freedToo, gotToo);
        // A claim replaces the agent's earlier one.
        Assert.True(places.TryClaim(another, Near + 1e-3f, Far, out var moved));
        Assert.True(places.TryGetPlace(another, out var held));
        Assert.Equal(moved, held);
    }

    [Fact]
    public void Walkers_taking_places_as_they_come_near_settle_on_them_apart_and_still()
    {
        using var t = new TestRuntime();
        new SceneObject("field").AddComponent<NavSurface>().AddRect(NavRect.FromCenter(0, 0, 20, 20));
        var places = new StandingPlaces { Center = Gate };
        var agents = Enumerable.Range(0, 30).Select(i => Agent(new Vector3(-6 + (i % 10) * 1.3f, 0, -4 + (i / 10) * 1.5f))).ToList();
        foreach (var a in agents) a.SetDestination(Gate);
        var goals = new Dictionary<NavAgent, Vector3>();
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            t.Frames(1);
            foreach (var a in agents)
            {
                // An agent claims once, when it first comes within 4.15 of the gate; until then it
                // keeps walking towards the gate itself.
                if (goals.ContainsKey(a) || Flat(a.Transform.Position, Gate) > Near + 2.5f) continue;
                // The waiting ring is tried only if the near one refuses, and p holds the place
                // from whichever claim succeeded. Being refused by both fails the test, so the
                // rings must have room for all 30.
                Assert.True(places.TryClaim(a, 0, Near, out var p) || places.TryClaim(a, Near + 1e-3f, Far, out p));
                goals[a] = p;
                a.SetDestination(p);
            }
        }

        Assert.Equal(agents.Count, goals.Count);
        Assert.All(agents, a => Assert.False(a.HasPath));
        // Neighbours may nudge a walker off its exact place, so within 0.25 counts as on it, and
        // 24 of the 30 are enough.
        int onPlace = goals.Count(g => Flat(g.Key.Transform.Position, g.Value) < 0.25f);
        Assert.True(onPlace >= goals.Count * 4 / 5, $"only {onPlace} of {goals.Count} on their places");
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Flat(agents[i].Transform.Position, agents[j].Transform.Position) > 0.5f);
        var rest = agents.Select(a => a.Transform.Position).ToList();
        t.RunFor(1);
        // The largest movement of any one agent counts, so a single pair still pushing is not
        // averaged away.
        float drift = agents.Select((a, i) => Flat(rest[i], a.Transform.Position)).Max();
        Assert.True(drift < 0.02f, $"still shoving: {drift}");
    }
}
