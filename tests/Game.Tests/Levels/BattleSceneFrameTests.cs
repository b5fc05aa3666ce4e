using System.Numerics;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege.Tests.Levels;

[Collection("game")]
public sealed class BattleSceneFrameTests
{
    [Fact]
    public void The_scene_has_a_tagged_orthographic_camera_looking_down_the_field_and_an_empty_level_parent()
    {
        using var g = new GameTestRuntime();
        var unit = BattleScene.Build();
        Assert.Equal(BattleScene.UnitComponentName, unit.Name);
        Assert.Equal(Vector3.Zero, unit.Transform.Position);
        Assert.Equal(0, unit.Transform.ChildCount);

        var cam = SceneObject.Find(BattleScene.CameraName)!.GetComponent<Camera>()!;
        Assert.Same(cam, Camera.Main);
        Assert.Equal(Camera.MainCameraTag, cam.Owner.Tag);
        Assert.True(cam.Orthographic);
        var fwd = cam.Transform.Forward;
        Assert.True(fwd.Z > 0.3f && fwd.Y < -0.5f, $"the camera looks along {fwd}");
        // Behind the player's castle, with +x on the right of the screen and the enemy's end at the top.
        Assert.True(cam.Transform.Position.Z < FieldPlan.PlayerCastle.Z);
        Assert.True(cam.WorldToViewportPoint(new Vector3(3, 0, 5)).X > cam.WorldToViewportPoint(new Vector3(-8, 0, 5)).X);
        Assert.True(cam.WorldToViewportPoint(FieldPlan.EnemyCastle).Y > cam.WorldToViewportPoint(FieldPlan.PlayerCastle).Y);

        var animator = cam.GetComponent<Animator>()!;
        Assert.True(animator.HasState(BattleCameraRig.StandState) && animator.HasState(BattleCameraRig.StartState));
    }

    /// <summary>The default window, taller ones, a phone a little wider than the default, a tablet and a landscape screen.</summary>
    public static TheoryData<int, int> Windows => new() { { 450, 1000 }, { 450, 1200 }, { 390, 844 }, { 1000, 2200 }, { 768, 1024 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Both_castles_and_the_field_stay_in_view_before_and_during_the_battle(int width, int height)
    {
        int w0 = Screen.Width, h0 = Screen.Height;
        try
        {
            Screen.Width = width;
            Screen.Height = height;
            using var g = new GameTestRuntime();
            BattleScene.Build();
            var cam = Camera.Main!;
            g.Frames(2);
            var fit = cam.GetComponent<CameraAdjust>()!;
            Assert.Equal(CameraAdjust.FitSize(BattleCamera.InitOrthoSize, 750, 1664, width, height), fit.factOrthoSize, 3);

            foreach (var state in new[] { BattleCameraRig.StandState, BattleCameraRig.StartState, BattleCameraRig.StandState })
            {
                cam.GetComponent<Animator>()!.Play(state);
                g.RunFor(3);
                // The battle shows the fitted size; before it the view may only be larger (the field drawn smaller over the panel).
                // A window wider than the default (the fit keeps the width) is given the size that keeps the field between the HUD's rows.
                if (state == BattleCameraRig.StartState) Assert.Equal(BattleCamera.BattleSize(width, height), cam.OrthographicSize, 3);
                else Assert.True(cam.OrthographicSize >= fit.factOrthoSize - 1e-4f, $"{state} in {width}x{height}: size {cam.OrthographicSize} below the fit's {fit.factOrthoSize}");
                foreach (var p in FieldPlan.ViewPoints())
                {
                    var v = cam.WorldToViewportPoint(p);
                    Assert.True(v.X is > 0.005f and < 0.995f && v.Y is > 0.02f and < 0.98f, $"{state} in {width}x{height}: {p} shows at {v}");
                    Assert.True(v.Z > cam.NearClipPlane && v.Z < cam.FarClipPlane);
                }
            }
        }
        finally
        {
            Screen.Width = w0;
            Screen.Height = h0;
        }
    }

    [Fact]
    public void The_default_window_leaves_room_for_the_hud_above_and_below_the_field()
    {
        using var g = new GameTestRuntime();
        BattleScene.Build();
        var cam = Camera.Main!;
        g.Frames(2);
        cam.GetComponent<Animator>()!.Play(BattleCameraRig.StartState);
        g.RunFor(3);
        var ys = FieldPlan.ViewPoints().Select(p => cam.WorldToViewportPoint(p).Y).ToList();
        Assert.True(ys.Min() >= BattleCamera.BottomMargin - 0.005f, $"bottom margin {ys.Min():0.000}");
        Assert.True(1 - ys.Max() >= BattleCamera.TopMargin - 0.005f, $"top margin {1 - ys.Max():0.000}");
    }
}
