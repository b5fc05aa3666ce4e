using System.Numerics;

namespace DiceSiege.Tests.Launch;

[Collection("game")]
public sealed class NpcBatteryTests
{
    private static readonly Vector3 LauncherAt = new(-2.5f, 0f, 18f);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void EveryAimEndsAtHeightOnePointSevenInsideTheEnemysTargetArea(int seed)
    {
        using var rig = new LaunchRig(seed);
        var e = rig.BuildEnemy(LauncherAt);
        e.Battery.m_isNoShoot = true;
        // Start from anywhere: the marker is put at 1.7 first, then glides.
        e.Marker.Transform.Position = new Vector3(30, -4, 40);

        for (int aim = 0; aim < 25; aim++)
        {
            e.Battery.IsMove = true;
            rig.G.RunFor(1.55);
            var at = e.Marker.Transform.Position;
            Assert.Equal(1.7f, at.Y, 4);
            Assert.InRange(at.X, -8f, 2.8f);
            Assert.InRange(at.Z, -2f, 15.3f);
            Assert.True(e.Marker.ActiveSelf);
            Assert.True(e.Line.Owner.ActiveSelf);
        }
    }

    [Fact]
    public void WithHoldFireItStillAimsAndCallsButNoDieLeaves()
    {
        using var rig = new LaunchRig();
        var audio = rig.Audio();
        var e = rig.BuildEnemy(LauncherAt);
        var die = e.Template.Clone();
        e.Battery.m_dice = die;
        rig.Frames(1);
        var slot = die.Transform.Position;

        rig.ClickMiddle(dev: false);
        Assert.False(e.Battery.m_isNoShoot); // a player's middle click is no shortcut
        rig.ClickMiddle();
        Assert.True(e.Battery.m_isNoShoot);
        e.Battery.IsMove = true;
        rig.G.RunFor(0.5);
        Assert.NotEqual(e.Battery.Transform.Position, e.Marker.Transform.Position);
        Assert.Empty(LaunchRig.Sounding(audio));
        rig.G.RunFor(1.1);
        Assert.Equal(new[] { "reng" }, LaunchRig.Sounding(audio));
        rig.G.RunFor(1.4);

        Assert.Equal(slot, die.Transform.Position);
        Assert.NotEqual("shoot", e.Battery.animator!.CurrentStateName);
        Assert.Equal(1.7f, e.Marker.Transform.Position.Y, 4);

        // A second middle click lets the next aim fire.
        rig.ClickMiddle();
        Assert.False(e.Battery.m_isNoShoot);
        e.Battery.IsMove = true;
        rig.G.RunFor(1.6);
        Assert.Equal("shoot", e.Battery.animator!.CurrentStateName);
        rig.G.RunFor(0.5);
        Assert.NotEqual(slot, die.Transform.Position);
    }

    [Fact]
    public void WithSoundSwitchedOffTheThrowIsSilent()
    {
        using var rig = new LaunchRig();
        var audio = rig.Audio();
        var e = rig.BuildEnemy(LauncherAt);
        e.Battery.m_dice = e.Template.Clone();
        UnitFactory.isOpenMusie = false;

        e.Battery.IsMove = true;
        rig.G.RunFor(1.6);

        Assert.Equal("shoot", e.Battery.animator!.CurrentStateName);
        Assert.Empty(LaunchRig.Sounding(audio));
    }

    [Fact]
    public void TheThrowFollowsTheCurveWhoseMiddleIsHalfwayToWhereTheMarkerStarted()
    {
        using var rig = new LaunchRig();
        var e = rig.BuildEnemy(LauncherAt);
        var die = e.Template.Clone();
        e.Battery.m_dice = die;
        rig.Frames(1);
        var launcher = e.Battery.Transform.Position;

        e.Battery.IsMove = true;
        // After ReVoid the marker starts on the launcher, so the middle point is right above it.
        Assert.Equal(new Vector3(launcher.X, 12f, launcher.Z), e.Battery._mindPos);
        rig.G.RunFor(1.0);
        // The curve follows the gliding marker frame by frame (drawn before the marker's step of the frame).
        var before = e.Marker.Transform.Position;
        rig.Frames(1);
        Assert.NotEqual(before, e.Marker.Transform.Position);
        Assert.Equal(before, e.Battery.vector3s![^1]);
        rig.G.RunFor(0.6 - 1 / 60.0);
        var target = e.Marker.Transform.Position;
        var curve = e.Battery.vector3s!.ToArray();
        Assert.Equal(50, curve.Length);
        Assert.Equal(target, curve[^1]);

        float closest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            rig.Frames(1);
            closest = MathF.Min(closest, Vector3.Distance(target, die.Transform.Position));
        }
        // The flight ends on the marker (the die then drops from there under gravity).
        Assert.True(closest < 0.01f, $"die came no closer than {closest} to the target {target}");
        // The next aim starts from where this one ended.
        e.Battery.IsMove = true;
        Assert.Equal(new Vector3((launcher.X + target.X) / 2, 12f, (launcher.Z + target.Z) / 2), e.Battery._mindPos);
    }

    [Fact]
    public void AnEarlierDieLandingAsTheAimEndsDoesNotTurnTheThrowBackOnTheLauncher()
    {
        using var rig = new LaunchRig();
        var e = rig.BuildEnemy(LauncherAt);
        var die = e.Template.Clone();
        e.Battery.m_dice = die;
        rig.Frames(1);
        var launcher = e.Battery.Transform.Position;
        var slot = die.Transform.Position;

        // An earlier die touching the field resets the aim display in the physics step, before the
        // marker's glide takes its last step and fires: here that happens in every frame of the aim.
        e.Battery.IsMove = true;
        // The glide runs out from the launcher, so where it ends is the farthest the marker got.
        var target = launcher;
        for (int i = 0; i < 100 && die.Transform.Position == slot; i++)
        {
            e.Battery.ReVoid();
            rig.Frames(1);
            var at = e.Marker.Transform.Position;
            if (Vector3.Distance(at, launcher) > Vector3.Distance(target, launcher)) target = at;
        }
        Assert.True(Vector3.Distance(target, launcher) > 3, $"the aim never left the launcher ({target})");

        float closest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            rig.Frames(1);
            closest = MathF.Min(closest, Vector3.Distance(target, die.Transform.Position));
        }
        Assert.True(closest < 0.01f, $"die came no closer than {closest} to the marker {target}");
    }

    [Fact]
    public void ReVoidHidesTheAimAndParksTheMarkerOnTheLauncher()
    {
        using var rig = new LaunchRig();
        var e = rig.BuildEnemy(LauncherAt);
        e.Battery.m_isNoShoot = true;
        e.Battery.IsMove = true;
        rig.G.RunFor(1.6);

        e.Battery.ReVoid();

        Assert.False(e.Marker.ActiveSelf);
        Assert.False(e.Line.Owner.ActiveSelf);
        Assert.Equal(e.Battery.Transform.Position, e.Marker.Transform.Position);
        Assert.Equal(e.Battery.Transform.Position, e.Battery.vector3s![^1]);
    }
}
