/*
 * Checks what the HUD's battle marks do when the game's messages reach them. Each test opens a
 * HudScope, dispatches a message through MsgMng and reads the outcome off the view: icon sprites
 * and positions, fill amounts, or the screen centre of a bar's frame. Expected bar places come
 * from projecting the castle points through the scene's camera, so no pixel numbers are fixed
 * here. The scope has to exist before a message goes out, because its view is what reacts; where
 * timing matters, the test then runs frames before it reads.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace DiceSiege.Tests.Hud;

/// <summary>The battle marks: the three queue icons, the health fills and the bars' placement over the castles.</summary>
[Collection("game")]
public sealed class QueueAndBarsTests
{
    /// <summary>
    /// The rows show the filling rule: the queue is repeated from its start until three icons are
    /// covered, so { 0, 1 } gives 0, 1 and then 0 again, while a queue of three is shown as it
    /// stands.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, new[] { 2, 2, 2 })]
    [InlineData(new[] { 0, 1 }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 1, 2, 0 }, new[] { 1, 2, 0 })]
    public void Queues_of_one_two_and_three_kinds_fill_three_icons(int[] queue, int[] shown)
    {
        Assert.Equal(shown, QueueIcons.FillThree(queue).Take(3));

        using var h = new HudScope();
        var sprites = new Dictionary<int, Sprite>();
        for (int kind = 0; kind < 3; kind++)
        {
            // Soldier configs are numbered from 1 and queue kinds from 0, hence the + 1. Each
            // kind's icon path gets its own sprite before the message is sent, so the icons can be
            // told apart by sprite alone.
            var path = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, kind + 1)!.Icon!;
            sprites[kind] = Sprite.FromRgba("kind" + kind, 1, 1, new byte[] { 255, 255, 255, 255 });
            Engine.Resources.AssetStore.Register(path, sprites[kind]);
        }
        var list = new List<int>(queue);
        MsgMng.Dispatch(MsgTypeEnum.SetMyRoleIconList, list);
        var v = h.View;
        Assert.Equal(shown.Select(k => sprites[k]), new[] { v.OneIcon.Sprite, v.TwoIcon.Sprite, v.ThreeIcon.Sprite });
        Assert.Equal(queue, list); // the battle's own queue is left alone
    }

    [Fact]
    public void Icons_start_at_their_given_places_and_slide_to_their_targets()
    {
        using var h = new HudScope();
        var v = h.View;
        MsgMng.Dispatch(MsgTypeEnum.SetMyRoleIconList, new List<int> { 0 });
        var icons = new[] { v.OneIcon, v.TwoIcon, v.ThreeIcon };
        // No frame has run since the message, so this reads the places before the slide has moved
        // anything.
        Assert.Equal(QueueIcons.StartPositions, icons.Select(i => i.RectTransform.AnchoredPosition));
        // The extra 0.05 s lets the slide finish. It is horizontal only: X must reach its target
        // while Y still equals the starting value.
        h.RunFor(QueueIcons.SlideSeconds + 0.05);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(QueueIcons.TargetX[i], icons[i].Transform.LocalPosition.X, 3);
            Assert.Equal(QueueIcons.StartPositions[i].Y, icons[i].RectTransform.AnchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void Health_messages_set_the_fill_of_the_side_they_name()
    {
        using var h = new HudScope();
        // The flag picks the side, true for blue and false for red. The two amounts differ so that
        // swapped sides would fail, and both are exact as floats, so no tolerance is needed.
        MsgMng.Dispatch(MsgTypeEnum.SetHpImage, true, 0.25f);
        MsgMng.Dispatch(MsgTypeEnum.SetHpImage, false, 0.5f);
        Assert.Equal(0.25f, h.View.m_blueHp.FillAmount);
        Assert.Equal(0.5f, h.View.m_redHp.FillAmount);
    }

    [Fact]
    public void Castle_positions_put_each_bar_where_the_camera_sees_the_castle_five_units_up()
    {
        using var h = new HudScope();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 20;
        camObj.Transform.Position = new Vector3(0, 30, -40);
        camObj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 40 * MathF.PI / 180);
        h.Frames(1);
        var player = new Vector3(0, 0, -15);
        var enemy = new Vector3(2, 0, 15);

        MsgMng.Dispatch(MsgTypeEnum.CreaterUIZuoBiao, player, enemy);

        foreach (var (castle, frame) in new[] { (player, h.View.m_blueHpFather), (enemy, h.View.m_redHpFather) })
        {
            // The expected place is the castle's point raised by 5 units and then projected, not
            // the projected castle moved up on the screen; the two differ under a tilted camera.
            var s = cam.WorldToScreenPoint(castle + new Vector3(0, 5, 0));
            var center = frame.RectTransform.GetScreenRect().Center;
            Assert.Equal(s.X, center.X, 1);
            Assert.Equal(s.Y, center.Y, 1);
        }
        // The enemy castle at z 15 is further from the camera at z -40 than the player's at z -15,
        // so the downward tilt puts it higher on the screen.
        var blue = h.View.m_blueHpFather.RectTransform.GetScreenRect().Center;
        var red = h.View.m_redHpFather.RectTransform.GetScreenRect().Center;
        Assert.True(red.Y > blue.Y, "the enemy's bar is above the player's");
    }

    [Fact]
    public void Bars_placed_while_the_battle_marks_are_hidden_stay_over_the_castles_once_the_battle_shows_them()
    {
        // The level sends the castle positions while the HUD is being made, long before the start
        // button shows the bars: the move must survive their first layout.
        // Off the default spots, so a bar that fell back to its authored place would show.
        var player = FieldPlan.PlayerCastle + new Vector3(3, 0, 2);
        var enemy = FieldPlan.EnemyCastle + new Vector3(-3, 0, -2);
        // Carries the expected screen points out of the callback, because the camera they are
        // projected with is built in there.
        var expected = new Vector3[2];
        using var h = new HudScope(onCreated: _ =>
        {
            var cam = BattleScene.BuildCamera();
            expected[0] = cam.WorldToScreenPoint(player + new Vector3(0, 5, 0));
            expected[1] = cam.WorldToScreenPoint(enemy + new Vector3(0, 5, 0));
            MsgMng.Dispatch(MsgTypeEnum.CreaterUIZuoBiao, player, enemy);
        });
        Assert.False(h.View.m_hpObj.ActiveSelf);
        // Time passes both while the bars are hidden and after the press shows them, so a layout
        // pass in either state that moved a bar would be caught below.
        h.RunFor(1);
        h.Press(nameof(GameView.startGameBtn));
        Assert.True(h.View.m_hpObj.ActiveInHierarchy);
        h.RunFor(1);

        foreach (var (s, frame) in new[] { (expected[0], h.View.m_blueHpFather), (expected[1], h.View.m_redHpFather) })
        {
            var center = frame.RectTransform.GetScreenRect().Center;
            Assert.Equal(s.X, center.X, 1);
            Assert.Equal(s.Y, center.Y, 1);
        }
    }
}
