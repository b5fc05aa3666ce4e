/*
 * Runs the real engine and checks when a sphere trigger reports colliders entering and leaving it.
 * Each test starts a TestRuntime, builds a scene with SphereZone and Target, attaches logs with
 * Log(), advances time with RunFor or Frames, and compares logged lines such as "trigger-enter
 * target". A log has to be attached before the step it should witness, because the asserts count
 * the first enter too. Where a test needs a moving crowd, Walker circles a fixed home point, so
 * the positions stay within known bounds.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests;

using Engine.Physics;

/// <summary>Sphere trigger zones, the soldiers' perception ranges, as the running engine reports them.</summary>
[Collection("engine")]
public sealed class SphereZoneTests
{
    /// <summary>
    /// With a parent, the position is local to it, so the zone follows the parent as a soldier's
    /// range does; without one it is a world position. The zone has no Rigidbody of its own.
    /// </summary>
    private static SceneObject SphereZone(string name, Vector3 position, float radius, int layer = 0, Transform? parent = null)
    {
        var zone = new SceneObject(name, parent) { Layer = layer };
        if (parent == null) zone.Transform.Position = position;
        else zone.Transform.LocalPosition = position;
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        return zone;
    }

    /// <summary>
    /// The kind picks the collider and whether a Rigidbody goes with it; the static kinds have
    /// none. A kind missing from the switch gives an object without a collider, which no zone could
    /// report, so a new kind needs its own case here.
    /// </summary>
    private static SceneObject Target(string kind, string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        switch (kind)
        {
            case "static box":
                o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
                // Turned by half a radian so that the box's faces do not line up with the world
                // axes.
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
                break;
            case "static sphere":
                o.AddComponent<SphereCollider>().Radius = 0.4f;
                break;
            case "kinematic capsule":
            {
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.8f;
                // Half the height, so the capsule stands on its object's position: it spans 0 to
                // 1.8 above it. The gap computed in the crowd test further down depends on this.
                capsule.Center = new Vector3(0, 0.9f, 0);
                o.AddComponent<Rigidbody>().IsKinematic = true;
                break;
            }
            case "kinematic box":
                o.AddComponent<BoxCollider>();
                o.AddComponent<Rigidbody>().IsKinematic = true;
                break;
            case "dynamic sphere":
            {
                o.AddComponent<SphereCollider>().Radius = 0.3f;
                var body = o.AddComponent<Rigidbody>();
                // These scenes have no ground, so with gravity the sphere would drop away from the
                // zone's height before crossing it.
                body.UseGravity = false;
                break;
            }
        }
        return o;
    }

    /// <summary>
    /// The same crossing is run with the target moving and with the zone moving. At 4 units a
    /// second from x = -6, three seconds bring the mover to about x = 6, well past the zone's
    /// radius of 2, so both the enter and the exit fall within the run.
    /// </summary>
    [Theory]
    [InlineData("static box", true)]
    [InlineData("static sphere", true)]
    [InlineData("kinematic capsule", false)]
    [InlineData("kinematic capsule", true)]
    [InlineData("kinematic box", false)]
    [InlineData("dynamic sphere", false)]
    public void WhatCrossesASphereZoneEntersAndLeavesOnceOnBothSides(string kind, bool zoneMoves)
    {
        using var t = new TestRuntime();
        // Other spheres around make the zone one of a crowd, as in a battle.
        for (int i = 0; i < 30; i++) SphereZone("other" + i, new Vector3(40 + i % 6 * 3, 0, i / 6 * 3), 2f);
        var zone = SphereZone("zone", new Vector3(zoneMoves ? -6 : 0, 0.5f, 0), 2f);
        var target = Target(kind, "target", new Vector3(zoneMoves ? 0 : -6, 0, 0));
        var velocity = new Vector3(4, 0, 0);
        var mover = zoneMoves ? zone : target;
        // The dynamic body is carried by the physics velocity; the other kinds, and a moving zone,
        // are carried by a Mover component.
        if (kind == "dynamic sphere") target.GetComponent<Rigidbody>()!.Velocity = velocity;
        else mover.AddComponent<Mover>().Velocity = velocity;
        // Called here to start recording. The later calls to Log() must give back this same
        // record, or the lines from the run would be lost.
        zone.Log(); target.Log();

        t.RunFor(3.0);

        Assert.True(mover.Transform.Position.X > 4f, "it went right through");
        Assert.Equal(new[] { "trigger-enter target", "trigger-exit target" }, zone.Log().Lines);
        Assert.Equal(new[] { "trigger-enter zone", "trigger-exit zone" }, target.Log().Lines);
    }

    /// <summary>
    /// The zone is on layer 19, which ignores the ground's layer 14, so the die is the only thing
    /// that can appear in its log. The die's own log also receives its contact with the ground,
    /// which is why it is counted by text and not compared whole.
    /// </summary>
    [Theory]
    [InlineData("target destroyed")]
    [InlineData("target deactivated")]
    [InlineData("target collider disabled")]
    [InlineData("zone destroyed")]
    [InlineData("zone deactivated")]
    public void WhatDisappearsInsideASphereZoneIsReportedAsLeavingButASleepingBodyStays(string what)
    {
        using var t = new TestRuntime();
        PhysicsScene.Ground(layer: 14);
        Physics.IgnoreLayerCollision(19, 14);
        var zone = SphereZone("zone", new Vector3(0, 1, 0), 2f, layer: 19);
        var die = PhysicsScene.Box("die", new Vector3(0, 0.6f, 0), size: 0.5f);
        var zoneLog = zone.Log();
        var dieLog = die.Log();

        // The die settles and sleeps inside: it stays inside, with no leave.
        t.RunFor(3.0);
        Assert.True(die.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(new[] { "trigger-enter die" }, zoneLog.Lines);
        Assert.Equal(1, dieLog.Count("trigger-enter zone"));

        switch (what)
        {
            case "target destroyed": SceneObject.Destroy(die); break;
            case "target deactivated": die.SetActive(false); break;
            case "target collider disabled": die.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "zone destroyed": SceneObject.Destroy(zone); break;
            case "zone deactivated": zone.SetActive(false); break;
        }
        t.RunFor(0.5);

        // Only the side that remains is told of the parting. A zone that goes away logs no exit
        // itself while the die hears one; a die that goes away, or loses its collider, hears
        // nothing while the zone logs the exit.
        if (what.StartsWith("zone", StringComparison.Ordinal))
        {
            Assert.Equal(new[] { "trigger-enter die" }, zoneLog.Lines);
            Assert.Equal(1, dieLog.Count("trigger-exit zone"));
        }
        else
        {
            Assert.Equal(new[] { "trigger-enter die", "trigger-exit die" }, zoneLog.Lines);
            Assert.Equal(0, dieLog.Count("trigger-exit"));
        }
    }

    [Fact]
    public void ASphereZoneSeesOnlyTheLayersTheMatrixLetsItSeeAndNeverItsOwnBody()
    {
        using var t = new TestRuntime();
        // As the soldiers' ranges: layer 19 watches 13 only.
        for (int layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(19, layer, layer != 13);
        var soldier = Target("kinematic capsule", "soldier", Vector3.Zero, layer: 13);
        // The soldier is on layer 13, which this range watches, and stands at its centre. The
        // layers would let it be seen, so only its being the range's own body keeps it out of the
        // log.
        var range = SphereZone("range", Vector3.Zero, 3f, layer: 19, parent: soldier.Transform);
        // Well inside the radius of 3, so nothing but its layer keeps the friend out at first.
        var friend = Target("kinematic capsule", "friend", new Vector3(1, 0, 0), layer: 12);
        var foe = Target("kinematic capsule", "foe", new Vector3(-1, 0, 1), layer: 13);
        var wall = Target("static box", "wall", new Vector3(0, 0, -1.5f), layer: 13);
        var log = range.Log();

        t.RunFor(0.2);
        // Sorted, because the order of enters within one step is not part of what is checked.
        Assert.Equal(new[] { "trigger-enter foe", "trigger-enter wall" }, log.Lines.Order());

        // A pair the matrix stops ignoring is seen at the next step; one it starts ignoring leaves.
        Physics.IgnoreLayerCollision(19, 12, false);
        Physics.IgnoreLayerCollision(19, 13);
        // Cleared so that the next comparison holds only the changes, not the first enters.
        log.Lines.Clear();
        t.RunFor(0.2);
        Assert.Equal(new[] { "trigger-enter friend", "trigger-exit foe", "trigger-exit wall" }, log.Lines.Order());

        // The object's own layer changing counts the same way.
        friend.Layer = 13;
        // By now 12 is watched and 13 ignored, so the friend's move from 12 to 13 must read as a
        // leave although it has not moved.
        log.Lines.Clear();
        t.RunFor(0.2);
        Assert.Equal(new[] { "trigger-exit friend" }, log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.EndsWith(" soldier", StringComparison.Ordinal));
    }

    /// <summary>
    /// Homes lie within 3.5 by 2 of the centre, about 4.03 away at the farthest corner, and the
    /// circles add 0.8. No walker gets beyond about 4.83 from the centre of a zone of radius 6, so
    /// any exit is a false one.
    /// </summary>
    [Fact]
    public void ACrowdMillingInsideASphereEntersOnceAndNeverFlickers()
    {
        using var t = new TestRuntime();
        var zone = SphereZone("zone", Vector3.Zero, 6f);
        // Small zones far from the crowd, so that the tested zone is much larger than its
        // neighbours.
        for (int i = 0; i < 12; i++) SphereZone("small" + i, new Vector3(-30 + i * 2, 0, 30), 0.4f);
        var walkers = new List<Walker>();
        for (int i = 0; i < 40; i++)
        {
            var o = Target("kinematic capsule", "walker" + i, Vector3.Zero);
            var w = o.AddComponent<Walker>();
            w.Home = new Vector3(i % 8 - 3.5f, 0, i / 8 - 2f);
            w.Phase = i * 0.7f;
            walkers.Add(w);
        }
        var log = zone.Log();

        // Walking small circles well inside the sphere, through many cells of the grid.
        t.RunFor(4.0);

        Assert.Equal(40, log.Count("trigger-enter"));
        // Together with 40 enters and no exits, 40 distinct lines mean that each walker entered
        // exactly once; a double enter for one could not hide a missing one for another.
        Assert.Equal(40, log.Lines.Distinct().Count());
        Assert.Equal(0, log.Count("trigger-exit"));
    }

    /// <summary>
    /// The rocks have a radius of 0.4 and stand 38 from the centre, inside 40. The one at 41
    /// reaches in only to 40.6, so it stays out by 0.6.
    /// </summary>
    [Fact]
    public void OneSphereFarLargerThanTheOthersStillSeesAllThatIsInIt()
    {
        using var t = new TestRuntime();
        for (int i = 0; i < 50; i++) SphereZone("small" + i, new Vector3(100 + i, 0, 0), 0.3f);
        var big = SphereZone("big", Vector3.Zero, 40f);
        for (int i = 0; i < 10; i++) Target("static sphere", "rock" + i, new Vector3(MathF.Cos(i) * 38, 0, MathF.Sin(i) * 38));
        Target("static sphere", "outside", new Vector3(0, 0, 41f));
        var log = big.Log();

        t.RunFor(0.2);
        Assert.Equal(10, log.Count("trigger-enter rock"));
        Assert.Equal(0, log.Count("trigger-enter outside"));

        // Shrinking it to the size of the others moves it onto the grid, without a flicker.
        big.GetComponent<SphereCollider>()!.Radius = 39.9f;
        t.RunFor(0.2);
        big.GetComponent<SphereCollider>()!.Radius = 0.3f;
        // At radius 39.9 the rocks are still inside and nothing may be logged; at 0.3 all ten are
        // out. The totals of ten enters and ten exits therefore also prove the first shrink
        // silent.
        t.RunFor(0.2);
        Assert.Equal(10, log.Count("trigger-enter"));
        Assert.Equal(10, log.Count("trigger-exit"));
    }

    [Fact]
    public void ACollidersOffAndOnBetweenStepsIsNotReportedButANewOneInItsPlaceIs()
    {
        using var t = new TestRuntime();
        var zone = SphereZone("zone", Vector3.Zero, 2f);
        var first = Target("kinematic capsule", "first", Vector3.Zero);
        var log = zone.Log();
        t.RunFor(0.2);
        Assert.Equal(new[] { "trigger-enter first" }, log.Lines);

        var capsule = first.GetComponent<CapsuleCollider>()!;
        // No physics step runs between these two lines, so the zone never sees the collider
        // missing.
        capsule.Enabled = false;
        capsule.Enabled = true;
        t.RunFor(0.2);
        Assert.Equal(new[] { "trigger-enter first" }, log.Lines);

        // Gone and replaced before the next step: the zone hears both, about the right objects.
        SceneObject.Destroy(first);
        t.Frames(1);
        var second = Target("kinematic capsule", "second", Vector3.Zero);
        t.RunFor(0.2);
        // The order matters here: the newcomer's enter is logged ahead of the exit of the one that
        // is gone.
        Assert.Equal(new[] { "trigger-enter first", "trigger-enter second", "trigger-exit first" }, log.Lines);

        // A later one may take the number the zones knew the first by; it is still a newcomer.
        SceneObject.Destroy(second);
        // Gives the zone steps in which to report the exit of the second before the third exists,
        // hence the reversed order at the end.
        t.RunFor(0.2);
        Target("kinematic capsule", "third", Vector3.Zero);
        t.RunFor(0.2);
        Assert.Equal(new[] { "trigger-enter first", "trigger-enter second", "trigger-exit first", "trigger-exit second", "trigger-enter third" },
            log.Lines);
    }

    [Fact]
    public void ZonesThatComeAndGoAmongACrowdThatGrowsHoldWhatIsInsideThem()
    {
        using var t = new TestRuntime();
        // A fixed seed, so the layout and the count of overlaps checked at the end repeat from run
        // to run.
        var rng = new Random(7);
        Vector3 Somewhere() => new((float)rng.NextDouble() * 20 - 10, 0, (float)rng.NextDouble() * 20 - 10);
        var zones = new List<SceneObject>();
        for (int i = 0; i < 24; i++) zones.Add(SphereZone("zone" + i, Somewhere(), 1.5f + (float)rng.NextDouble() * 2));
        var walkers = new List<Walker>();
        void AddWalkers(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The name takes the count before the walker is added, so names stay unique across
                // both calls; the replay below tells walkers apart by name alone.
                var w = Target("kinematic capsule", "walker" + walkers.Count, Vector3.Zero).AddComponent<Walker>();
                w.Home = Somewhere();
                w.Phase = walkers.Count * 0.37f;
                walkers.Add(w);
            }
        }
        AddWalkers(30);
        foreach (var z in zones) z.Log();
        t.RunFor(1.0);

        // More colliders than the zones' records had room for, and a third of the zones gone from the middle of the list.
        AddWalkers(120);
        t.RunFor(0.5);
        for (int i = 0; i < zones.Count; i += 3) SceneObject.Destroy(zones[i]);
        // Drops the same indices the loop above destroyed, 0, 3, 6 and so on, leaving 16 of 24. It
        // has to come after that loop, which indexes the full list.
        zones = zones.Where((_, i) => i % 3 != 0).ToList();
        for (int i = 0; i < 6; i++)
        {
            var z = SphereZone("late" + i, Somewhere(), 2.5f);
            z.Log();
            zones.Add(z);
        }
        t.RunFor(1.0);

        // Everyone stands still; each zone's enters less its exits are what a direct test finds inside.
        foreach (var w in walkers) w.Enabled = false;
        // The zones need steps after the walkers stop, so that their last reports match the
        // positions measured below.
        t.RunFor(0.2);
        int inside = 0;
        foreach (var z in zones)
        {
            // Replays the zone's log into the set of names it should still hold, failing on a
            // second enter or on an exit without an enter.
            var held = new HashSet<string>();
            foreach (var line in z.Log().Lines)
            {
                var name = line[(line.IndexOf(' ') + 1)..];
                if (line.StartsWith("trigger-enter ", StringComparison.Ordinal)) Assert.True(held.Add(name), $"{z.Name}: {name} entered twice");
                else Assert.True(held.Remove(name), $"{z.Name}: {name} left without entering");
            }
            float r = z.GetComponent<SphereCollider>()!.Radius;
            var c = z.Transform.Position;
            foreach (var w in walkers)
            {
                var p = w.Transform.Position;
                // The capsule's segment runs from 0.3 to 1.5 above its foot; the zone's centre is at the foot's height.
                var d = new Vector2(c.X - p.X, c.Z - p.Z).Length();
                // The segment's nearest point is 0.3 above the zone's centre, so the distance is
                // the hypotenuse of d and 0.3, less both radii. With d = 2 and r = 2 that is 2.022
                // - 2.3 = -0.278, which is inside.
                float gap = new Vector2(d, 0.3f).Length() - (r + 0.3f);
                // Within a thousandth of touching, rounding may decide either way, so such pairs
                // are not judged.
                if (MathF.Abs(gap) < 1e-3f) continue;
                Assert.True(gap < 0 == held.Contains(w.Owner.Name), $"{z.Name} and {w.Owner.Name}: gap {gap}");
                if (gap < 0) inside++;
            }
        }
        // Guards against passing on a layout where hardly anyone is inside a zone.
        Assert.True(inside > 20, $"only {inside} inside");
    }

    /// <summary>
    /// A stale mark is dangerous only when a later pass carries the same number. The first
    /// departure happens at pass 1 and leaves that mark on the collider that stays; with runOut the
    /// numbering then starts over and the next pass is 1 again. If old marks still counted, that
    /// collider would seem present and its exit would be missing. The other case numbers on from
    /// 1000 as a comparison.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACollidersMarkFromAnOldPassDoesNotKeepItInsideWhenThePassNumbersStartAgain(bool runOut)
    {
        using var t = new TestRuntime();
        var zone = SphereZone("zone", Vector3.Zero, 2f);
        var stays = Target("kinematic capsule", "stays", Vector3.Zero);
        var goes = Target("kinematic capsule", "goes", new Vector3(0.5f, 0, 0));
        var log = zone.Log();
        t.RunFor(0.2);
        Assert.Equal(new[] { "trigger-enter goes", "trigger-enter stays" }, log.Lines.Order());

        // One leaves at the pass numbered 1, which marks the one that stays (a frame is one physics step here).
        float step = Engine.Timing.Time.FixedDeltaTime;
        Physics.World.NumberZonePassesFrom(0);
        goes.Transform.Position = new Vector3(50, 0, 0);
        t.Frames(1, step);

        // It leaves too, at the pass numbered 1 again once the numbers run out (or numbered on as usual).
        Physics.World.NumberZonePassesFrom(runOut ? int.MaxValue : 1000);
        stays.Transform.Position = new Vector3(-50, 0, 0);
        t.Frames(1, step);
        // The two enters share a step and are sorted; the exits come from separate steps, so their
        // order is checked as logged.
        Assert.Equal(new[] { "trigger-enter goes", "trigger-enter stays", "trigger-exit goes", "trigger-exit stays" }, log.Lines.Take(2).Order().Concat(log.Lines.Skip(2)));
    }

    private sealed class Walker : Behaviour
    {
        public Vector3 Home;
        public float Phase;

        /// <summary>
        /// The position is computed from elapsed time and not added up, so it cannot drift from
        /// Home. Disabling the component leaves the walker where it last stood.
        /// </summary>
        protected override void Update()
        {
            float a = Engine.Timing.Time.Elapsed * 2f + Phase;
            Transform.Position = Home + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.8f;
        }
    }
}
