/*
 * Drives single dice across a DiceField and checks what is left once each has resolved: the time
 * it went, the soldiers made, the floating counter and the log. Tests either throw a die on an arc
 * or load one, place it by hand and give it a one-point path, with a mass of 1000 where the
 * landing kick must not shift it. The clock is read next to the launch, because the 1.2 s wait and
 * the 4 s limit are measured from there. The die is destroyed when it resolves, so the face and
 * position compared afterwards are those recorded while it still existed.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace DiceSiege.Tests.Dice;

/// <summary>A die thrown on a running field: how it rests, what it reads and what it makes, or why it makes nothing.</summary>
[Collection("game")]
public sealed class DiceRestTests
{
    /// <summary>
    /// Indexed by the numeric value of SoldiersEnum, so the order here must follow the enum's.
    /// </summary>
    private static readonly Type[] Kinds = { typeof(SwordsmanRole), typeof(ArcherRole), typeof(CavalryRole) };

    /// <summary>
    /// The rows vary seed, side, kind and place. The face is not listed: the expected soldier count
    /// is the face recorded during the run, so a change in the physics may alter the roll without
    /// breaking the test.
    /// </summary>
    [Theory]
    [InlineData(1, true, SoldiersEnum.Sworsman, -3f, -5f)]
    [InlineData(2, true, SoldiersEnum.Archer, 2f, -2f)]
    [InlineData(3, true, SoldiersEnum.Cavalry, 0f, -6f)]
    [InlineData(4, false, SoldiersEnum.Sworsman, 1f, 5f)]
    [InlineData(5, false, SoldiersEnum.Archer, -2f, 3f)]
    [InlineData(6, false, SoldiersEnum.Cavalry, 3f, 6f)]
    [InlineData(7, true, SoldiersEnum.Archer, -1f, 0f)]
    [InlineData(8, false, SoldiersEnum.Sworsman, 0f, 2f)]
    public void A_resting_die_makes_its_upward_face_in_soldiers_of_its_kind_under_a_counter(int seed, bool blue, SoldiersEnum kind, float x, float z)
    {
        using var f = new DiceField(seed);
        var die = f.Throw(blue, new Vector3(x, 0.5f, z), kind);
        var launched = f.G.Rt.TimeD;

        var w = f.RunUntilGone(die);

        // The window lies between the two limits the later tests pin down: no reading before 1.2
        // s, and a forced end at 4 s.
        Assert.InRange(w.GoneAt - launched, 1.2, 4.0); // rested, no time-out
        Assert.True(w.LastPosition.Y > 0.4f, $"rested at {w.LastPosition}");
        var made = f.Made(blue);
        Assert.Equal(w.LastFace, made.Count);
        Assert.Empty(f.Made(!blue));
        foreach (var role in made)
        {
            // IsType accepts the exact class, not a subclass. The soldier's Id runs one above the
            // enum value, so value 1 must give Id 2.
            Assert.IsType(Kinds[(int)kind], role);
            Assert.Equal((int)kind + 1, role.soldiers!.Id);
            Assert.Equal(blue, role.IsPlayerRole);
            // A soldier is given the opposing side's castle as its goal but hangs under its own
            // side's container, hence the opposite choices in these two checks.
            Assert.Same(blue ? f.Field.EnemyCastle : f.Field.PlayerCastle, role.CastleObj);
            Assert.Same(blue ? f.Bsoldiers : f.Rsoldiers, role.Owner.Parent);
            Assert.False(role.IsBig);
            Assert.EndsWith(blue ? "(Clone)" : "_enemy(Clone)", role.Owner.Name);
        }
        // Single also proves that the die shows one counter for the whole roll, not one per
        // soldier: a 4 gives four soldiers and one "+4.".
        var counter = Assert.Single(SceneObject.FindObjectsOfType<FlyFont>());
        Assert.Equal("+" + w.LastFace + ".", counter.m_textMesh!.Text);
        Assert.Equal(blue, counter.IsBule);
        Assert.True(Vector3.Distance(w.LastPosition + Vector3.UnitY, counter.Transform.Position) < 0.2f);
        Assert.Empty(f.G.Errors);
    }

    [Fact]
    public void A_die_landing_late_tumbles_from_its_landing_kick_before_its_face_is_read()
    {
        // The launchers' curves end at the aim marker, 1.7 above the ground: the die drops from
        // there and lands after more than 1.2 s of flight. The landing stops it dead for one step
        // (then the kick acts); that standstill is not rest, or every die would show the face it
        // happened to land on, the same face for every throw.
        var faces = new List<int>();
        // The landing points shift with the seed as well: seed 5 aims at x = -3 + 1 = -2 and z =
        // -5 + 2 = -3.
        for (int seed = 1; seed <= 8; seed++)
        {
            using var f = new DiceField(seed);
            var die = f.Throw(true, new Vector3(-3 + seed % 4, 1.7f, -5 + seed % 3));
            // NaN stands for "not landed yet", so the loop below keeps the first landing time and
            // later frames cannot overwrite it.
            double landedAt = double.NaN;
            var end = f.G.Rt.TimeD + 6;
            // Six seconds is past the 4 s time-out, so a die still there when the loop ends has
            // failed to resolve at all.
            while (die.Exists && f.G.Rt.TimeD < end)
            {
                f.G.Frames(1);
                if (die._isPen && double.IsNaN(landedAt)) landedAt = f.G.Rt.TimeD;
            }
            Assert.False(die.Exists);
            Assert.False(double.IsNaN(landedAt));
            // The die's fields stay readable after its scene object is destroyed. More than 1.2 s
            // of flight means the minimum wait is already over at landing, so it cannot hide a
            // reading taken during the standstill.
            Assert.True(die.flyTime > 1.2f, $"seed {seed}: landed after {die.flyTime} s of flight");
            Assert.True(f.G.Rt.TimeD - landedAt > 0.1, $"seed {seed}: read {f.G.Rt.TimeD - landedAt:0.000} s after landing");
            faces.Add(f.Made(true).Count);
            Assert.Empty(f.G.Errors);
        }
        Assert.All(faces, n => Assert.InRange(n, 1, 6));
        // The soldier count stands in for the face. Eight throws with fewer than three different
        // results would point to the landing face being read each time.
        Assert.True(faces.Distinct().Count() >= 3, "faces " + string.Join(",", faces));
    }

    [Fact]
    public void A_die_resting_within_the_first_1_2_seconds_waits_for_them()
    {
        using var f = new DiceField();
        var die = f.Load(true);
        // Heavy enough that the landing kick cannot move it: it lies still at once.
        die.DiceBody!.Mass = 1000f;
        // The path's one point is 0.12 below the die, low enough to press its underside into the
        // ground, so contact comes at once instead of after a fall.
        die.Transform.Position = new Vector3(2, 0.52f, -8);
        var launched = f.G.Rt.TimeD;
        die.WuXianFly(new[] { new Vector3(2, 0.4f, -8) });

        f.G.RunFor(0.5);
        // These two checks establish the premise: at 0.5 s the die has landed and is slow enough
        // to count as resting, so the elapsed time is what still holds it back.
        Assert.True(die._isPen);
        Assert.True(die.DiceBody.Speed <= DiceSiege.Dice.RestSpeed, $"speed {die.DiceBody.Speed} at {die.Transform.Position} v {die.DiceBody.Velocity}");
        // Brings the total to 1.1 s, just short of the 1.2 s wait.
        f.G.RunFor(0.6);
        Assert.True(die.Exists);
        Assert.Empty(f.Made(true));

        var w = f.RunUntilGone(die);
        Assert.InRange(w.GoneAt - launched, 1.2, 1.3);
        Assert.InRange(w.LastFlyTime, 1.2001f, 1.25f); // the first step whose count is past 1.2
        Assert.Equal(w.LastFace, f.Made(true).Count);
    }

    [Fact]
    public void A_die_that_never_collides_is_gone_at_4_seconds_with_nothing_made()
    {
        using var f = new DiceField();
        var die = f.Load(true);
        var launched = f.G.Rt.TimeD;
        // Up and away beyond the field: it drops at the end of its flight, into nothing.
        die.WuXianFly(DiceField.Curve(die.Transform.Position, new Vector3(400, 12, -6), 14));

        // Stops 0.05 s before the limit. Together with the range below, this brackets the removal
        // from both sides.
        f.G.RunFor(3.95);
        Assert.True(die.Exists);
        var w = f.RunUntilGone(die, 1);

        Assert.InRange(w.GoneAt - launched, 4.0, 4.05);
        Assert.Empty(f.Made(true));
        Assert.Empty(SceneObject.FindObjectsOfType<FlyFont>());
        // The first line is logged at the time-out whether or not the die has landed. The second
        // goes with forced soldiers, as in the belt test, and must be missing here.
        Assert.Contains("被推动中  还没强制生成!", f.G.Lines);
        Assert.DoesNotContain("被推动中  强制生成!", f.G.Lines);
    }

    [Fact]
    public void A_die_that_touches_the_out_of_field_layer_is_gone_at_once()
    {
        using var f = new DiceField();
        // The slab fills heights 0 to 2 around the aim point, so the die meets this layer before
        // it can reach the ground.
        DiceField.Slab("void", GameLayers.OutOfField, new Vector3(6, 1, -8), new Vector3(4, 2, 4));
        var die = f.Throw(true, new Vector3(6, 1.5f, -8));
        var launched = f.G.Rt.TimeD;

        var w = f.RunUntilGone(die);

        // Going before 1.2 s shows that this contact skips the wait for rest; the log line then
        // names the cause.
        Assert.True(w.GoneAt - launched < 1.2);
        Assert.Contains("塞子掉下去了...", f.G.Lines);
        Assert.Empty(f.Made(true));
        Assert.Empty(SceneObject.FindObjectsOfType<FlyFont>());
    }

    [Fact]
    public void A_die_resting_below_height_0_makes_nothing()
    {
        using var f = new DiceField();
        // A wide pit floor beside the field, its top at y = -3.
        DiceField.Slab("pit", GameLayers.Ground, new Vector3(30, -3.5f, -8), new Vector3(20, 1, 20));
        // The aim point is half a unit above the pit floor, about where the centre of a die lying
        // there would be.
        var die = f.Throw(true, new Vector3(30, -2.5f, -8), height: 6);
        var launched = f.G.Rt.TimeD;

        var w = f.RunUntilGone(die);

        // The two bounds place the die between the pit floor and height 0: it came to rest on a
        // surface and did not fall through.
        Assert.True(w.LastPosition.Y < 0);
        Assert.True(w.LastPosition.Y > -3);
        Assert.True(w.GoneAt - launched < 4, "it rested rather than timing out");
        Assert.Empty(f.Made(true));
        Assert.Empty(SceneObject.FindObjectsOfType<FlyFont>());
        // Landing on the Ground layer is not the out-of-field contact, so the missing soldiers
        // come from the height and not from that path.
        Assert.DoesNotContain("塞子掉下去了...", f.G.Lines);
    }

    [Fact]
    public void A_die_kept_moving_on_a_landing_surface_makes_its_soldiers_at_the_time_out()
    {
        using var f = new DiceField();
        // The slab's top is at 0.5, and its centre is where Shuttle's circle starts (x = -5, z =
        // -8 + 0.5 = -7.5), so the first update does not jerk it sideways.
        var belt = DiceField.Slab("belt", GameLayers.Ground, new Vector3(-5, 0.25f, -7.5f), new Vector3(3, 0.5f, 3));
        // Kinematic, so the position Shuttle writes is kept and neither gravity nor the heavy die
        // pushes the belt away.
        belt.AddComponent<Rigidbody>().IsKinematic = true;
        belt.AddComponent<Shuttle>();
        var die = f.Load(true);
        die.DiceBody!.Mass = 1000f;
        die.Transform.Position = new Vector3(-5, 1.1f, -8);
        var launched = f.G.Rt.TimeD;
        die.WuXianFly(new[] { new Vector3(-5, 0.95f, -8) });

        var w = f.RunUntilGone(die);

        Assert.InRange(w.GoneAt - launched, 4.0, 4.05);
        // Having hit a landing surface is what separates this die from the one that never
        // collides: both end at 4 s, but this one still makes its soldiers.
        Assert.True(die.m_isPeng);
        Assert.Contains("被推动中  还没强制生成!", f.G.Lines);
        Assert.Contains("被推动中  强制生成!", f.G.Lines);
        Assert.Equal(w.LastFace, f.Made(true).Count);
    }

    [Fact]
    public void A_face_that_cannot_be_read_is_retried_until_the_time_out_and_makes_nothing()
    {
        using var f = new DiceField();
        var die = f.Load(true);
        // A face is read by parsing its marker's name as a number; "face" has no number in it, so
        // each reading fails.
        foreach (var marker in die.triggleList) marker.Owner.Name = "face";
        die.DiceBody!.Mass = 1000f;
        die.Transform.Position = new Vector3(2, 0.52f, -8);
        var launched = f.G.Rt.TimeD;
        die.WuXianFly(new[] { new Vector3(2, 0.4f, -8) });

        var w = f.RunUntilGone(die);

        Assert.InRange(w.GoneAt - launched, 4.0, 4.05);
        // Failed readings are reported as errors, so this test demands them where others require
        // the list to be empty.
        Assert.NotEmpty(f.G.Errors);
        int retries = f.G.Lines.Count(l => l == "错误色字  强制生成!");
        // The waiting span is 4 - 1.2 = 2.8 s, so these bounds admit roughly 36 to 53 attempts a
        // second.
        Assert.InRange(retries, 100, 150); // every physics step from 1.2 s to 4 s
        Assert.Empty(f.Made(true));
    }

    /// <summary>
    /// The first two rows swap the same pair, which shows that list order settles a tie and not the
    /// larger or smaller number.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 4)]
    [InlineData(2, 4, 2)]
    [InlineData(6, 3, 6)]
    public void Of_two_markers_at_the_same_height_the_earlier_one_is_read(int first, int second, int expected)
    {
        using var f = new DiceField();
        var die = f.Load(true);
        die.Transform.Position = new Vector3(0, 0.5f, -6);
        // Without rotation, a marker's local height decides its world height directly, so the two
        // upper markers tie exactly.
        die.Transform.Rotation = Quaternion.Identity;
        var byName = die.triggleList.ToDictionary(m => int.Parse(m.Owner.Name));
        // Picks the smallest number not in the pair, 1 in each row. It goes first in the list but
        // lies lowest, so simply taking the head of the list would fail.
        int low = Enumerable.Range(1, 6).First(n => n != first && n != second);
        die.triggleList = new List<TriggleScript> { byName[low], byName[first], byName[second] };
        die.triggleList[0].Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        byName[first].Transform.LocalPosition = new Vector3(-0.3f, 0.5f, 0);
        byName[second].Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0);

        // Called directly, without stepping the physics, so nothing can tilt the die and break the
        // tie.
        die.GetNumber();

        Assert.Equal(expected, f.Made(true).Count);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Collisions_and_the_resolution_reset_the_launchers_aim_unless_the_player_is_dragging(bool blue, bool dragging)
    {
        using var f = new DiceField(3);
        f.MyBattery.HandIng = dragging;
        // Both launchers show their aim; a reset puts the marker away.
        foreach (var marker in new[] { f.BlueMarker, f.RedMarker }) marker.SetActive(true);
        // MyBattery is the player's launcher, so dragging is tried with a blue die; the red row
        // checks that each side resets its own marker.
        var own = blue ? f.BlueMarker : f.RedMarker;
        var other = blue ? f.RedMarker : f.BlueMarker;
        var die = f.Throw(blue, new Vector3(0, 0.5f, blue ? -5 : 5));

        bool resetInFlight = false;
        var end = f.G.Rt.TimeD + 6;
        while (die.Exists && f.G.Rt.TimeD < end)
        {
            f.G.Frames(1);
            // Sampled while the die still exists, so a hidden marker here must come from a
            // collision and not from the resolution.
            if (die.Exists && !own.ActiveSelf) resetInFlight = true;
        }

        Assert.False(die.Exists);
        // A collision and the resolution reset the aim, except the one the player is dragging:
        // that reset waits for the release.
        Assert.Equal(!dragging, resetInFlight);
        Assert.Equal(dragging, own.ActiveSelf);
        // The reset is owed, not dropped: the flag records it for when the player lets go.
        if (dragging) Assert.True(f.MyBattery.m_reVoidOnRelease);
        Assert.True(other.ActiveSelf); // the other launcher's aim is left alone
    }

    [Fact]
    public void A_clone_is_a_fresh_live_copy_in_the_templates_place()
    {
        using var f = new DiceField();
        var template = f.BlueTemplate;
        // Moves the template off its default place, so a copy that ignored the position would be
        // noticed.
        template.Transform.LocalPosition = new Vector3(0.2f, 0.1f, 0);

        var copy = template.Clone();

        Assert.Equal("DiceB(Clone)", copy.Owner.Name);
        Assert.Same(template.Transform.Parent, copy.Transform.Parent);
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.True(copy.Owner.ActiveSelf);
        Assert.False(template.Owner.ActiveSelf);
        Assert.Equal(6, copy.triggleList.Count);
        // The copy's list must point at its own markers. Entries still naming the template's would
        // read the faces of a die that never moves.
        Assert.All(copy.triggleList, m => Assert.Same(copy.Owner, m.Owner.Parent));
        Assert.Same(copy.GetComponent<Rigidbody>(), copy.DiceBody);
        // The launcher lies outside the copied hierarchy, so this reference stays shared while the
        // body and markers are replaced.
        Assert.Same(f.MyBattery, copy.myBattery);
        Assert.Equal(0f, copy.flyTime);
    }

    /// <summary>Carries its kinematic body round a small circle at 1 unit a second, so what rides on it never stops.</summary>
    private sealed class Shuttle : Behaviour
    {
        private float m_time;

        protected override void Update()
        {
            m_time += Engine.Timing.Time.DeltaTime;
            var p = Transform.Position;
            // Radius 0.5 at 2 radians a second gives the speed of 1. The height is carried over,
            // so the belt moves level.
            Transform.Position = new Vector3(-5 + 0.5f * MathF.Sin(m_time * 2), p.Y, -8 + 0.5f * MathF.Cos(m_time * 2));
        }
    }
}
