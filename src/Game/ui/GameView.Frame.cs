/*
 * Runs the HUD's per-frame work: it times out the two kinds of ad wait and, while the win page's
 * needle swings, turns its position into the multiplied reward. Both waits share the counter
 * m_chaYeTime, which is set back to zero when a wait starts, and a flag for each tells Update
 * which one is pending. Separately, BotButtons reports the active buttons to a bot, using a
 * raycast to tell whether a press would land.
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

// What the HUD does every frame, and what it shows the autoplay bot.
public partial class GameView
{
    // ---- the frame ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_isChaYeGuangGao)
        {
            m_chaYeTime += dt;
            if (m_chaYeTime > m_jianGeCd)
            {
                // After m_jianGeCd seconds (15 by default) the result opens as if the ad had
                // failed. Clearing this flag makes a late ad answer be dropped, and m_isChaYeQZ
                // makes ResultView ignore game-over messages until NextGameEvent clears it.
                m_isChaYeGuangGao = false;
                m_isChaYeQZ = true;
                m_chaYeTime = 0;
                StartCoroutine(ShowResultView(false));
            }
        }
        if (m_isJiLiGuangGao)
        {
            m_chaYeTime += dt;
            if (m_chaYeTime > m_jianGeCd)
            {
                m_chaYeTime = 0;
                m_isJiLiGuangGao = false;
                WatileView.SetActive(false);
                // Only paths 0 and 1 go on to the next game here; for an upgrade the overlay just
                // closes.
                ReJiLiGuangGaoEvent();
            }
        }
        if (m_isMoveTongJi) StepNeedle();
    }

    private void StepNeedle()
    {
        float x = l_zhiZhenRect.AnchoredPosition.X;
        int zone = NeedleZones.ZoneOf(x, m_quJianTongJiList);
        // A base of 50 at a multiplier of 5 gives 250; ReturnX5Event then adds 250 - 50 = 200, as
        // the base is already paid.
        int coin = m_baseGlob * NeedleZones.MultiplierOf(zone);
        if (coin != m_allCoin)
        {
            m_allCoin = coin;
            var labels = ZoneLabels();
            for (int i = 0; i < labels.Length; i++) labels[i].Color = i == zone ? ZoneOn : ZoneOff;
            m_curLtxt = labels[System.Math.Clamp(zone, 0, labels.Length - 1)];
        }
        var text = "+" + m_allCoin;
        m_winGetX5Txt.Text = text;
        m_winGlobTxt.Text = text;
    }

    /// <summary>
    /// The zone number is the index into this array, so the order must stay that of
    /// NeedleZones.LabelPaths in Start.
    /// </summary>
    private Label[] ZoneLabels() => new[] { L2Txt, L3Txt, L4Txt, L5Txt, R4Txt, R3Txt, R2Txt };

    // ---- for the autoplay bot ----

    /// <summary>
    /// The HUD's buttons that are on screen now, by field name, with their screen boxes and whether
    /// a press at their centre would reach them. A bot presses them through the pointer as a player does.
    /// </summary>
    public IReadOnlyList<BotButton> BotButtons()
    {
        var list = new List<BotButton>();
        var ui = UISystem.Current;
        foreach (var (name, button) in NamedButtons())
        {
            if (button == null || !button.Exists || !button.Owner.ActiveInHierarchy) continue;
            var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
            var hit = ui.Raycast(rect.Center);
            // The ray may hit a child such as the button's label, so a hit anywhere under the
            // button counts; anything covering the centre makes it unreachable.
            bool reachable = hit != null && IsUnder(hit.Owner, button.Owner);
            list.Add(new BotButton(name, rect, button.Interactable && reachable));
        }
        return list;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var cur = o; cur != null; cur = cur.Parent)
            if (cur == root) return true;
        return false;
    }

    /// <summary>
    /// A field that is not set yields null, which BotButtons skips.
    /// </summary>
    private IEnumerable<(string, Button?)> NamedButtons()
    {
        yield return (nameof(startGameBtn), startGameBtn);
        yield return (nameof(m_addSworsmanBtn), m_addSworsmanBtn);
        yield return (nameof(m_addArcherBtn), m_addArcherBtn);
        yield return (nameof(m_addCavalryBtn), m_addCavalryBtn);
        yield return (nameof(w_x5Btn), w_x5Btn);
        yield return (nameof(w_x1Btn), w_x1Btn);
        yield return (nameof(f_x1Btn), f_x1Btn);
        yield return (nameof(f_x3Btn), f_x3Btn);
        yield return (nameof(r_getItBtn), r_getItBtn);
        yield return (nameof(r_contionBtn), r_contionBtn);
        yield return (nameof(PrivacyPolicyBtn), PrivacyPolicyBtn);
        yield return (nameof(TermsofServiceBtn), TermsofServiceBtn);
        yield return (nameof(AcceptContinueBtn), AcceptContinueBtn);
        yield return (nameof(SetBtn), SetBtn);
        yield return (nameof(SoundBtn), SoundBtn);
        yield return (nameof(ShockBtn), ShockBtn);
    }
}
