using System.Collections;
using System.Globalization;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;

namespace DiceSiege;

/// <summary>
/// How the HUD shows what it knows: the castles' life as numbers on their bars, what each result
/// button pays, an unlock that is complete, and a moment to see the castle fall before the
/// interstitial covers the battle.
/// </summary>
public partial class GameView
{
    /// <summary>Seconds between a castle's fall and the interstitial (and the waiting overlay) covering the screen.</summary>
    public const float FallSeconds = 1.2f;

    public const string UnlockedHint = "Unlocked! It joins your army.";
    public const string ProgressHint = "Win levels to unlock it!";

    private int? _castleLife;

    /// <summary>The castle's life in points at <paramref name="fraction"/> of its full life, written on its bar.</summary>
    private void ShowCastleLife(bool isPlayer, float fraction)
    {
        var frame = isPlayer ? m_blueHpFather : m_redHpFather;
        var label = frame?.Transform.Find("Value")?.Owner.GetComponent<Label>();
        if (label == null) return;
        _castleLife ??= ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, 100)?.Life;
        int full = _castleLife ?? 0;
        label.Text = full > 0
            ? ((int)MathF.Ceiling(System.Math.Clamp(fraction, 0f, 1f) * full - 1e-3f)).ToString(CultureInfo.InvariantCulture)
            : ((int)MathF.Round(fraction * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The claim button names the base reward it pays; the video button shows the multiplied one.</summary>
    private void ShowClaimAmount()
    {
        var label = w_x1Btn.GetComponentInChildren<Label>(true);
        if (label != null) label.Text = "CLAIM +" + m_baseGlob.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>At full progress the unlock card says the kind is unlocked, not how to unlock it.</summary>
    private void ShowUnlockHint(bool done)
    {
        var hint = GetRewarViewObj.Transform.Find("Hint")?.Owner.GetComponent<Label>();
        if (hint != null) hint.Text = done ? UnlockedHint : ProgressHint;
    }

    /// <summary>
    /// The fallen castle crumbles (its shape sinks into its rubble with dust and a shake), and only
    /// after <see cref="FallSeconds"/> does the interstitial come. The wait's own clock (15 s) runs from the fall.
    /// </summary>
    private void ShowFallThenInterstitial(int ticket, Action<bool> answer)
    {
        CastleFall.Play(Globals.Instance.curGameType == Globals.GameType.GameWin);
        WatileView.GetComponent<HoldOverlay>()?.Hold(FallSeconds);
        StartCoroutine(InterstitialAfterFall(ticket, answer));
    }

    private IEnumerator InterstitialAfterFall(int ticket, Action<bool> answer)
    {
        yield return new WaitForSeconds(FallSeconds);
        if (ticket != m_chaYeTicket || !m_isChaYeGuangGao) yield break; // the fallback already opened the result
        InterstitialAD.Instance.Show(answer);
    }
}
