/*
 * Switches the view from its start layout to the battle and keeps the battle display current.
 * startGameEvent makes the switch; the methods taking a Msg read their values by position from the
 * message, so sender and reader must agree on order and types. They place the castles' bars, set
 * their fill and slide in the icons of the next three soldier kinds.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Engine.Storage;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;

namespace DiceSiege;

// The battle: its start, the castles' health bars and the queue of soldier kinds.
public partial class GameView
{
    // ---- battle ----

    public void startGameEvent()
    {
        Log.Info("---------------------start");
        // Checked before anything changes, so being offline leaves the view as it was.
        if (!Utility.CheckIsNetWork())
        {
            UIRoot.Instance.ShowNoNetWarningUI();
            return;
        }
        MsgMng.Dispatch(MsgTypeEnum.AddChangNeiRole);
        hitShowStartBtn(false);
        mainHandViewObj.SetActive(false);
        CenterObj.SetActive(true);
        s1_show1.SetActive(false);
        s2_show2.SetActive(false);
        PlayCamera("cameraStart");
    }

    public void hitShowStartBtn(bool isshow)
    {
        m_hpObj.SetActive(true);
        Globals.Instance.curGameType = Globals.GameType.GameIng;
    }

    public void CreaterUIZuoBiao(Msg msg)
    {
        // Parameter 0 is the castle of the blue bar, the player's, and parameter 1 that of the red
        // one.
        PlaceBar(msg.GetParam<Vector3>(0), m_blueHpFather);
        PlaceBar(msg.GetParam<Vector3>(1), m_redHpFather);
        ShowCastleLife(true, m_blueHp.FillAmount);
        ShowCastleLife(false, m_redHp.FillAmount);
    }

    // Over the castle, 5 units up, as the battle camera sees it.
    internal static void PlaceBar(Vector3 castle, Image frame)
    {
        // Without a main camera, or if the point cannot be mapped onto the rectangle, the bar
        // stays put. The vector is a copy, so raising it does not move the caller's.
        var cam = Camera.Main;
        if (cam == null) return;
        castle.Y += 5f;
        var screen = cam.WorldToScreenPoint(castle);
        if (RectUtil.ScreenPointToWorldPointInRectangle(frame.RectTransform, new Vector2(screen.X, screen.Y), out var world))
            frame.Transform.Position = world;
    }

    public void SetHpImage(Msg msg)
    {
        bool isPlayer = msg.GetParam<bool>(0);
        float fraction = msg.GetParam<float>(1);
        (isPlayer ? m_blueHp : m_redHp).FillAmount = fraction;
        ShowCastleLife(isPlayer, fraction);
    }

    public void SetMyRoleIconList(Msg msg)
    {
        var queue = msg.GetParam<IEnumerable<int>>(0);
        if (queue == null) return;
        // An empty result leaves the icons as they are.
        var kinds = QueueIcons.FillThree(queue);
        if (kinds.Count == 0) return;
        var icons = new[] { OneIcon, TwoIcon, ThreeIcon };
        for (int i = 0; i < QueueIcons.Count; i++)
        {
            var icon = icons[i];
            // Kinds count from 0 and config rows from 1, so kind 2 reads row 3. Without a sprite
            // the old one stays.
            icon.Sprite = SoldierIcon(kinds[i] + 1) ?? icon.Sprite;
            var t = icon.Transform;
            // Stops a slide still running, which would otherwise pull the icon away from the start
            // position set next.
            t.DOKill();
            icon.RectTransform.AnchoredPosition = QueueIcons.StartPositions[i];
            t.DOLocalMoveX(QueueIcons.TargetX[i], QueueIcons.SlideSeconds);
        }
    }

    private static Sprite? SoldierIcon(int soldierRowId)
    {
        var row = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, soldierRowId);
        return row?.Icon is { Length: > 0 } path ? AssetsHelper.LoadSprite<Sprite>(path) : null;
    }
}
