/*
 * Checks how agents walk, route, warp and settle on surfaces built from flat rectangles. A test
 * first creates its TestRuntime, then places a surface with Field and walkers with Agent, gives
 * them destinations and advances simulated time with Frames or RunFor. Results are read from the
 * object's transform and the agent's own state, and for agents off the surface also from the
 * captured log. Positions are mostly compared on the ground plane, with tolerances that allow for
 * whole frames and for agents pushing each other.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Tests.Navigation;

/// <summary>
/// The tests go through static state such as NavigationSystem.Current and Log.Captured. xUnit does
/// not run tests of one collection in parallel, so they cannot mix their worlds.
/// </summary>
[Collection("engine")]
public sealed class NavAgentTests
{
    private static NavSurface Field(params NavRect[] rects)
    {
        var s = new SceneObject("field").AddComponent<NavSurface>();
        foreach (var r in rects) s.AddRect(r);
        return s;
    }

    private static NavAgent Agent(Vector3 at, float speed = 2f, float radius = 0.5f)
    {
        var o = new SceneObject("soldier");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.Radius = radius;
        return a;
    }

    /// <summary>
    /// Distance over X and Z only, so a difference in height does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Theory]
    [InlineData(2f, 6f, 0f, 0f)]
    [InlineData(4f, 0f, -8f, 0f)]
    [InlineData(3f, 6f, 8f, 1f)]
    public void Agent_walks_to_its_destination_at_its_speed_and_stops(float speed, float dx, float dz, float stopping)
    {
        using var t = new TestRuntime();
        Field(NavRect.FromCenter(0, 0, 40, 40));
        var a = Agent(Vector3.Zero, speed);
        a.StoppingDistance = stopping;
        var goal = new Vector3(dx, 0, dz);
        // The stopping distance shortens the walk: for the goal (6, 0, 8) it is 10 - 1 = 9 units,
        // which takes 3 seconds at speed 3. Halfway, after 1.5 seconds, the agent should be 4.5
        // units from its start.
        float walk = goal.Length() - stopping;

        Assert.True(a.SetDestination(goal));
        t.RunFor(walk / speed / 2);
        Assert.Equal(walk / 2, Flat(a.Transform.Position, Vector3.Zero), 1);
        Assert.Equal(speed, a.Velocity.Length(), 1);
        Assert.True(a.HasPath);

        // The extra 0.1 seconds covers the rounding of the walking time to whole frames.
        t.RunFor(walk / speed / 2 + 0.1);
        Assert.False(a.HasPath);
        Assert.Equal(stopping, Flat(a.Transform.Position, goal), 2);
        Assert.Equal(0f, a.Velocity.Length(), 3);

        // Once arrived, the agent must not creep: the position is compared exactly, without a
        // tolerance.
        var rest = a.Transform.Position;
        t.RunFor(1);
        Assert.Equal(rest, a.Transform.Position);
        // It faces where it walked.
        Assert.True(Vector3.Dot(a.Transform.Forward, Vector3.Normalize(goal)) > 0.99f);
    }

    [Fact]
    public void Agent_routes_around_a_corner_without_leaving_the_surface()
    {
        using var t = new TestRuntime();
        // An L: a corridor along x, then one along z; the straight line between the ends cuts the corner.
        Field(new NavRect(0, 0, 10, 2), new NavRect(8, 0, 10, 12));
        var a = Agent(new Vector3(1, 0, 1), speed: 4f);
        // The straight line from (1, 1) to (9, 11) leaves the first corridor at x = 1.8 and
        // reaches the second only at x = 8, where z is 9.75. A walker that ignored the corner
        // would therefore fail the surface check below.
        var goal = new Vector3(9, 0, 11);
        Assert.True(a.SetDestination(goal));
        Assert.True(a.PathCorners.Count >= 2);

        var nav = NavigationSystem.Current;
        // The way round the inner corner at (8, 2) is about 16 units, some 4 seconds at speed 4.
        // The limit of 600 frames, 10 seconds, only keeps a stuck agent from looping forever; the
        // check after the loop tells arrival from running out of frames.
        for (int i = 0; i < 600 && a.HasPath; i++)
        {
            t.Frames(1);
            Assert.True(nav.IsOnSurface(a.Transform.Position), $"left the surface at {a.Transform.Position}");
        }
        Assert.False(a.HasPath);
        Assert.Equal(0f, Flat(a.Transform.Position, goal), 2);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]  // beside the field
    [InlineData(0f, 5f, 0f)]   // high above it
    public void Agent_off_the_surface_reports_once_and_never_moves_its_object(float x, float y, float z)
    {
        using var t = new TestRuntime();
        Field(NavRect.FromCenter(0, 0, 20, 20));
        var a = Agent(new Vector3(2, 0, 2));
        t.Frames(1);
        Assert.True(a.IsOnNavMesh);

        var off = new Vector3(x, y, z);
        // A refused warp must leave the object where it was.
        Assert.False(a.Warp(off));
        Assert.Equal(new Vector3(2, 0, 2), a.Transform.Position);

        // Something else (gravity) moves the object; the agent neither walks nor pulls it back.
        a.Transform.Position = off;
        Assert.False(a.SetDestination(Vector3.Zero));
        // Thirty frames at 0.01 each lower the object by 0.3 in total. Any step or snap by the
        // agent would show as a difference from that sum, and the frames also give it thirty
        // chances to repeat its warning.
        for (int i = 0; i < 30; i++)
        {
            a.Transform.Position -= new Vector3(0, 0.01f, 0);
            t.Frames(1);
        }
        Assert.True(Vector3.Distance(off - new Vector3(0, 0.3f, 0), a.Transform.Position) < 1e-4f);
        Assert.False(a.IsOnNavMesh);
        Assert.False(a.HasPath);
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("not on the walkable surface")); // reported once

        // A warp back onto the surface places it again.
        Assert.True(a.Warp(new Vector3(1, 0.4f, 1)));
        Assert.True(a.IsOnNavMesh);
        Assert.Equal(new Vector3(1, 0, 1), a.Transform.Position);
    }

    [Theory]
    [InlineData(-10.03f, 0.5f, 3f, -10f, 3f)]  // a hair past the left edge
    [InlineData(4f, 0.5f, 10.4f, 4f, 10f)]     // past the far end
    [InlineData(10.5f, 0f, -10.5f, 10f, -10f)] // past a corner, diagonally
    [InlineData(2f, 0.3f, 2f, 2f, 2f)]         // on the surface: where it is
    public void Warp_with_a_margin_puts_an_agent_just_off_the_surface_on_its_nearest_point(float x, float y, float z, float ex, float ez)
    {
        using var t = new TestRuntime();
        Field(NavRect.FromCenter(0, 0, 20, 20));
        var a = Agent(Vector3.Zero);
        t.Frames(1);

        // The margin is measured to the nearest surface point. The corner case is 0.5 off on both
        // axes, which is about 0.71 diagonally and so still inside 0.75.
        Assert.True(a.Warp(new Vector3(x, y, z), 0.75f));
        Assert.Equal(new Vector3(ex, 0, ez), a.Transform.Position);
        Assert.True(a.IsOnNavMesh);
        Assert.True(a.SetDestination(Vector3.Zero));
        t.RunFor(1);
        Assert.True(a.HasPath || Flat(a.Transform.Position, Vector3.Zero) < 0.01f);
        // At speed 2 the agent covers about 2 units in the second, so more than 1 proves that it
        // really walks from its new place.
        Assert.True(Flat(a.Transform.Position, new Vector3(ex, 0, ez)) > 1f, "it does not walk");
        Assert.DoesNotContain(Log.Captured, e => e.Text.Contains("not on the walkable surface"));
    }

    [Theory]
    [InlineData(-10.8f, 0f, 3f)] // further off than the margin
    [InlineData(-10.03f, 4f, 3f)] // near the edge but far above the ground
    public void Warp_with_a_margin_still_fails_beyond_it(float x, float y, float z)
    {
        using var t = new TestRuntime();
        Field(NavRect.FromCenter(0, 0, 20, 20));
        var a = Agent(new Vector3(2, 0, 2));
        t.Frames(1);
        // The first case lies 0.8 past the edge at x = -10, just over the margin of 0.75. The
        // second is only 0.03 past it, so there the height of 4 is what must refuse it.
        Assert.False(a.Warp(new Vector3(x, y, z), 0.75f));
        // A refused warp takes the agent off the surface even though its object still stands on
        // it.
        Assert.False(a.IsOnNavMesh);
        Assert.Equal(new Vector3(2, 0, 2), a.Transform.Position);
    }

    [Fact]
    public void Disabled_agent_leaves_its_object_alone_and_is_placed_again_when_enabled()
    {
        using var t = new TestRuntime();
        Field(NavRect.FromCenter(0, 0, 20, 20));
        var a = Agent(Vector3.Zero);
        a.SetDestination(new Vector3(8, 0, 0));
        t.RunFor(0.5);
        a.Enabled = false;
        Assert.False(a.HasPath);
        Assert.False(a.IsOnNavMesh);
        // Below the ground and with the agent disabled, nothing may lift the object back.
        a.Transform.Position = new Vector3(3, -2, 3);
        t.RunFor(0.5);
        Assert.Equal(new Vector3(3, -2, 3), a.Transform.Position);

        // The object is put near the surface before enabling, because the agent is placed from
        // where its object then stands. The 3 units to the goal take 1.5 of the 2 seconds.
        a.Transform.Position = new Vector3(3, 0.5f, 3);
        a.Enabled = true;
        Assert.True(a.SetDestination(new Vector3(3, 0, 6)));
        t.RunFor(2);
        Assert.Equal(0f, Flat(a.Transform.Position, new Vector3(3, 0, 6)), 2);
        Assert.Empty(Log.CapturedErrors);
    }

    [Theory]
    [InlineData(-4f, 0f, 4f, 0f)]    // from opposite sides, arriving together
    [InlineData(-4f, 0f, -6f, 0.1f)] // one behind the other
    [InlineData(-4f, 0f, -4f, 0f)]   // from the very same spot
    public void Two_agents_sent_to_one_point_end_side_by_side(float ax, float az, float bx, float bz)
    {
        using var t = new TestRuntime();
        Field(NavRect.FromCenter(0, 0, 30, 30));
        var a = Agent(new Vector3(ax, 0, az));
        var b = Agent(new Vector3(bx, 0, bz));
        var goal = new Vector3(0, 0, 0);
        a.SetDestination(goal);
        b.SetDestination(goal);
        // The longest walk is 6 units, 3 seconds at speed 2, which leaves about 5 seconds for the
        // two to push apart and come to rest. Starting from the same spot is the hard case, as
        // their positions give no direction to separate in.
        t.RunFor(8);

        Assert.False(a.HasPath);
        Assert.False(b.HasPath);
        float gap = Flat(a.Transform.Position, b.Transform.Position);
        Assert.InRange(gap, 0.9f, 1.2f); // the two radii, give or take the settling
        Assert.InRange(Flat(a.Transform.Position, goal), 0f, 1.2f);
        Assert.InRange(Flat(b.Transform.Position, goal), 0f, 1.2f);
        var restA = a.Transform.Position;
        t.RunFor(1);
        Assert.True(Flat(restA, a.Transform.Position) < 0.01f, "the pair keeps shoving");
    }

    [Fact]
    public void A_crowd_sent_to_one_point_settles_without_stacking_and_stays_on_the_surface()
    {
        using var t = new TestRuntime();
        Field(NavRect.FromCenter(0, 0, 12, 12));
        // Eight columns 1.2 apart and five rows only 0.3 apart: with radii of 0.4 the rows overlap
        // from the start, so the crowd has to spread while it walks.
        var agents = new List<NavAgent>();
        for (int i = 0; i < 40; i++)
            agents.Add(Agent(new Vector3(-5 + (i % 8) * 1.2f, 0, -5 + (i / 8) * 0.3f), speed: 3f, radius: 0.4f));
        foreach (var a in agents) a.SetDestination(new Vector3(5.5f, 0, 5.5f)); // a corner: the walls press too
        t.RunFor(15);

        var nav = NavigationSystem.Current;
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
        {
            Assert.True(nav.IsOnSurface(agents[i].Transform.Position));
            for (int j = i + 1; j < agents.Count; j++)
                closest = Math.Min(closest, Flat(agents[i].Transform.Position, agents[j].Transform.Position));
        }
        // Touching agents would be 0.8 apart. The bound of 0.5 accepts some squeezing in the
        // corner but not two agents on one spot.
        Assert.True(closest > 0.5f, $"two agents {closest:0.00} apart (radii 0.4 each)");
    }
}
