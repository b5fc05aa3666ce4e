/*
 * Drives the player's launcher through scripted pointer input and checks the whole throw: press
 * starts a drag, moves shift the marker and redraw the curve, release sends the first loaded die
 * along it. Each test builds its own rig and launcher, and loads dice by hand in place of the
 * battle loop. Input takes effect only when a frame runs, which the rig's Press, MoveTo and
 * Release each do once. Throws are observed through ShootSetRoleEvent, and ReVoid stands for the
 * reset that follows a landing.
 */
using System.Numerics;

namespace DiceSiege.Tests.Launch;

// The die's own tests live in a namespace of that name.
using Dice = DiceSiege.Dice;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with the others in it,
/// which matters because the rig replaces the global registry and the input source.
/// </summary>
[Collection("game")]
public sealed class MyBatteryTests
{
    private static readonly Vector3 LauncherAt = new(-2f, 0f, -10f);
    /// <summary>
    /// Only offsets from this point matter to the drag; its own value has no effect on where the
    /// marker goes.
    /// </summary>
    private static readonly Vector2 Screen = new(400, 300);

    /// <summary>
    /// The three conditions a press needs. Each case breaks one and leaves the other two met, so a
    /// failure points at a single check.
    /// </summary>
    public enum NotReady { MayNotFire, NoDieLoaded, BattleNotRunning }

    [Theory]
    [InlineData(NotReady.MayNotFire)]
    [InlineData(NotReady.NoDieLoaded)]
    [InlineData(NotReady.BattleNotRunning)]
    public void APressWhileNotReadyIsIgnoredAndItsReleaseDoesNothingOnceReady(NotReady why)
    {
        using var rig = new LaunchRig();
        var p = rig.BuildPlayer(LauncherAt);
        Dice? loaded = why == NotReady.NoDieLoaded ? null : LaunchRig.Load(p);
        if (why == NotReady.MayNotFire) p.Battery.IsOkShoot = false;
        if (why == NotReady.BattleNotRunning) Globals.Instance.CurGameType = Globals.GameType.GameReday;
        var shots = new List<Dice>();
        MsgMng.AddListener(MsgTypeEnum.ShootSetRoleEvent, m => shots.Add(m.GetParam<Dice>(0)));

        rig.Press(Screen);
        Assert.False(p.Battery.HandIng);
        Assert.False(p.Marker.ActiveSelf);

        // Ready while the pointer is still held: the drag never started.
        p.Battery.IsOkShoot = true;
        loaded ??= LaunchRig.Load(p);
        Globals.Instance.CurGameType = Globals.GameType.GameIng;
        // Had the drag started, this move would shift the marker by 60/20 = 3 and 80/20 = 4 units,
        // so the marker checks below would catch it.
        rig.MoveTo(Screen + new Vector2(60, 80));
        rig.Release();
        rig.Frames(3);

        Assert.Empty(shots);
        Assert.Equal(new[] { loaded }, p.Battery.m_dice);
        Assert.True(p.Battery.IsOkShoot);
        Assert.False(p.Marker.ActiveSelf);
        Assert.Equal(p.Battery.Transform.Position, p.Marker.Transform.Position);
        Assert.Equal(p.Battery.ShootPos, loaded.Transform.Position);
    }

    [Fact]
    public void PressAndReleaseWithoutMovingThrowsUpTowardTwelveAndBackDownOntoTheLauncher()
    {
        using var rig = new LaunchRig();
        var p = rig.BuildPlayer(LauncherAt);
        var die = LaunchRig.Load(p);

        rig.Press(Screen);
        rig.Release();

        var curve = p.Battery.vector3s!;
        var launcher = p.Battery.Transform.Position;
        Assert.Equal(launcher, curve[^1]);
        float top = curve.Max(v => v.Y);
        // The middle point at height 12 pulls the curve up without lying on it. Halfway along, the
        // weights 1/4, 1/2, 1/4 give 6 plus a quarter of the slot's height, the launcher being at
        // height 0.
        Assert.InRange(top, p.Battery.ShootPos.Y + 2f, 12f);
        // Straight up and down: the curve never strays further from the launcher than the die slot is.
        var flat = new Vector2(launcher.X, launcher.Z);
        float slot = Vector2.Distance(new(p.Battery.ShootPos.X, p.Battery.ShootPos.Z), flat);
        Assert.All(curve, v => Assert.InRange(Vector2.Distance(new(v.X, v.Z), flat), 0f, slot + 1e-4f));

        float highest = float.MinValue, closest = float.MaxValue;
        // Extremes are gathered over the frames because the die falls on after the curve ends, so
        // its final position would prove nothing.
        for (int i = 0; i < 60; i++)
        {
            rig.Frames(1);
            highest = MathF.Max(highest, die.Transform.Position.Y);
            closest = MathF.Min(closest, Vector3.Distance(launcher, die.Transform.Position));
        }
        Assert.InRange(highest, top - 0.3f, top + 0.01f);
        // The flight ends on the launcher (the die then drops from there under gravity).
        Assert.True(closest < 1e-3f, $"die came no closer than {closest} to the launcher");
    }

    [Fact]
    public void DraggingMovesTheMarkerTwentyPixelsAUnitAtHeightOnePointSevenAndStillFramesLeaveIt()
    {
        using var rig = new LaunchRig();
        var p = rig.BuildPlayer(LauncherAt);
        LaunchRig.Load(p);

        rig.Press(Screen);
        Assert.True(p.Marker.ActiveSelf);
        Assert.True(p.Line.Owner.ActiveSelf);
        var start = p.Marker.Transform.LocalPosition;
        Assert.Equal(LauncherAt, p.Marker.Transform.Position);

        // Held still: no step, no snap.
        rig.Frames(5);
        Assert.Equal(start, p.Marker.Transform.LocalPosition);

        rig.MoveTo(Screen + new Vector2(40, 60));
        // 40/20 = 2 and 60/20 = 3 units. The height becomes 1.7 with the first real move; until
        // then the marker stays at the launcher's height.
        Assert.Equal(new Vector3(start.X + 2, 1.7f, start.Z + 3), p.Marker.Transform.LocalPosition);

        // Up the screen is away from the player, right is +x; no limit on how far.
        rig.MoveTo(Screen + new Vector2(-60, 460));
        // Steps add up: from the last pointer position this one is (-100, +400) pixels, or (-5,
        // +20) units, and 2 - 5 = -3, 3 + 20 = 23 from the start.
        Assert.Equal(new Vector3(start.X - 3, 1.7f, start.Z + 23), p.Marker.Transform.LocalPosition);
    }

    [Fact]
    public void TheCurveHasFiftyPointsEndingAtTheMarkerAndTheLineShowsThem()
    {
        using var rig = new LaunchRig();
        var p = rig.BuildPlayer(LauncherAt);
        LaunchRig.Load(p);

        rig.Press(Screen);
        rig.MoveTo(Screen + new Vector2(30, 200));
        rig.MoveTo(Screen + new Vector2(50, 260));

        var curve = p.Battery.vector3s!;
        var marker = p.Marker.Transform.Position;
        Assert.Equal(50, curve.Count);
        Assert.Equal(marker, curve[^1]);
        Assert.NotEqual(p.Battery.ShootPos, curve[0]);
        // Each point is on the curve from the die slot over the middle point (which trails one step).
        var mid = p.Battery._mindPos;
        for (int i = 0; i < 50; i++)
        {
            // Runs from 0.02 to 1, so the die slot itself (t = 0) is left out and the last point
            // is exactly the marker.
            float t = (i + 1) / 50f;
            var expected = (1 - t) * (1 - t) * p.Battery.ShootPos + 2 * t * (1 - t) * mid + t * t * marker;
            Assert.True(Vector3.Distance(expected, curve[i]) < 1e-4f, $"point {i}: {curve[i]} vs {expected}");
        }
        Assert.Equal(12f, mid.Y);
        Assert.Equal(50, p.Line.PositionCount);
        for (int i = 0; i < 50; i++) Assert.Equal(curve[i], p.Line.GetPosition(i));
    }

    [Fact]
    public void FiringTakesTheFirstDieAtOnceAnnouncesItAndTheSecondMovesUp()
    {
        using var rig = new LaunchRig();
        var p = rig.BuildPlayer(LauncherAt);
        var first = LaunchRig.Load(p);
        var second = LaunchRig.Load(p);
        var shots = new List<(Dice die, int inList)>();
        MsgMng.AddListener(MsgTypeEnum.ShootSetRoleEvent, m => shots.Add((m.GetParam<Dice>(0), p.Battery.m_dice.Count)));

        rig.Press(Screen);
        rig.MoveTo(Screen + new Vector2(0, 300));
        rig.Release();

        Assert.Equal(new[] { first }, shots.Select(s => s.die));
        // Dice leave from the front of the list, so the one loaded first is thrown and the other
        // becomes the next.
        Assert.Equal(new[] { second }, p.Battery.m_dice);
        Assert.False(p.Battery.IsOkShoot);
        Assert.False(p.Battery.HandIng);
        Assert.Equal("shoot", p.Battery.animator!.CurrentStateName);
        // The aim stays on show after the throw, until the die's first landing resets it.
        Assert.True(p.Marker.ActiveSelf);

        // Not ready again until the battle loop says so: a second drag does nothing.
        rig.Press(Screen);
        rig.MoveTo(Screen + new Vector2(0, 100));
        rig.Release();
        // A die is loaded and the battle is running, which leaves the cleared IsOkShoot as the
        // unmet condition.
        Assert.Single(shots);
        Assert.Equal(new[] { second }, p.Battery.m_dice);
    }

    [Fact]
    public void ReVoidHidesTheAimAndPutsTheMarkerBackOnTheLauncher()
    {
        using var rig = new LaunchRig();
        var p = rig.BuildPlayer(LauncherAt);
        LaunchRig.Load(p);
        rig.Press(Screen);
        rig.MoveTo(Screen + new Vector2(100, 300));
        rig.Release();
        // Thrown: the aim stays on show until the die resets it.
        Assert.True(p.Marker.ActiveSelf);

        p.Battery.ReVoid();

        Assert.False(p.Marker.ActiveSelf);
        Assert.False(p.Line.Owner.ActiveSelf);
        Assert.Equal(p.Battery.Transform.Position, p.Marker.Transform.Position);
        // The reset also recomputes the curve, so vector3s no longer describes the last aim
        // afterwards. Code that needs the old curve must copy it before.
        Assert.Equal(p.Battery.Transform.Position, p.Battery.vector3s![^1]);
    }

    [Fact]
    public void ReVoidDuringADragWaitsForTheReleaseAndTheDieFliesWhereTheAimPointed()
    {
        using var rig = new LaunchRig();
        var p = rig.BuildPlayer(LauncherAt);
        var die = LaunchRig.Load(p);
        rig.Press(Screen);
        rig.MoveTo(Screen + new Vector2(100, 300));
        var aimed = p.Marker.Transform.Position;

        // HandIng is still set here, so the reset is put off; applied at once, it would pull the
        // marker back to the launcher under the player's finger.
        p.Battery.ReVoid();
        rig.MoveTo(Screen + new Vector2(120, 340));

        Assert.True(p.Marker.ActiveSelf);
        Assert.True(p.Line.Owner.ActiveSelf);
        // The drag goes on from where it was, not from the launcher.
        var dragged = aimed + new Vector3(20, 0, 40) / MyBattery.PixelsPerUnit;
        // The pointer went from (100, 300) to (120, 340), which is (20, 40) pixels or 1 unit in x
        // and 2 in z. The height stays at the 1.7 reached by the earlier move.
        Assert.True(Vector3.Distance(dragged, p.Marker.Transform.Position) < 1e-4f);
        var curve = p.Battery.vector3s!.ToArray();
        Assert.Equal(dragged.X, curve[^1].X, 3);

        var flown = new List<Vector3[]>();
        // Copies the curve at the moment of the announcement, since the postponed reset overwrites
        // it before Release returns.
        MsgMng.AddListener(MsgTypeEnum.ShootSetRoleEvent, _ => flown.Add(p.Battery.vector3s!.ToArray()));
        rig.Release();
        Assert.Single(flown);
        Assert.Equal(curve, flown[0]);
        // The waiting reset is done with the throw.
        Assert.False(p.Marker.ActiveSelf);
        Assert.False(p.Line.Owner.ActiveSelf);
        // Release has already run one frame of its own; these bring the die to the end of the
        // curve, before gravity has carried it far from there.
        rig.Frames(48);
        Assert.True(Vector3.Distance(curve[^1], die.Transform.Position) < 0.05f, $"the die flew to {die.Transform.Position}, not {curve[^1]}");
    }
}
