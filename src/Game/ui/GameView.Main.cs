/*
 * Shows the main state and carries out its upgrades. A press reaches AddRoleEvent or AddReCDEvent,
 * which either takes the gold at once or, when the purse is short, asks for a rewarded video whose
 * handler raises the level for free. Each raise goes through RoleInfo first, then into the HUD's
 * own level field, then to the widgets and the saved record; soldier levels are also sent to the
 * army as a message. SaveData reads the HUD's fields, so they must be up to date before it is
 * called.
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

// The main state: the level and gold, the upgrade buttons and the start button.
public partial class GameView
{
    // ---- main state ----

    public void ShowMainView()
    {
        var roster = RoleInfo.Instance;
        UpOrShowCoinSoldiersLv(SoldiersEnum.Sworsman, roster.SwordsmanRolePriceList, roster.SworsmanNumberLv, false);
        ShowMainCdBtn();
        // Must follow the call above, which copies the roster's level into SwordsmanLv.
        MsgMng.Dispatch(MsgTypeEnum.ShowMySwordsmanList, SwordsmanLv);
        ShowGold();
        m_levelTxt.Text = "Level " + stageId;
        PlayCamera("cameraStand");
    }

    /// <summary>
    /// Negative values spend: the upgrades pass -price, after checking that the purse covers it.
    /// </summary>
    public void UpdateCoin(int value)
    {
        // Saturates: a purse near the int limit plus a reward must not wrap to a debt.
        int before = gold;
        gold = PlayerRecordRepair.AddGold(gold, value);
        // Reports the change really made, which is less than the value asked for when the sum
        // saturates.
        LevelReport.Gold(gold - before);
        ShowGold();
    }

    private void ShowGold()
    {
        var text = gold.ToString(CultureInfo.InvariantCulture);
        goldText.Text = text;
        resultGlobText.Text = text;
    }

    /// <summary>The price of the level after <paramref name="lv"/>, or nothing when the list has no
    /// such entry; a level without a next price is treated as the top level.</summary>
    private static int? NextPrice(List<int> priceList, int lv)
    {
        // Levels count from zero: with prices 10, 20, 30, level 1 gives 30 and level 2 gives null.
        // Level -1 gives the first entry.
        int i = lv + 1;
        return i >= 0 && i < priceList.Count ? priceList[i] : null;
    }

    public void UpOrShowCoinSoldiersLv(SoldiersEnum kind, List<int> priceList, int lv, bool jiLv)
    {
        var roster = RoleInfo.Instance;
        // With jiLv set this is a purchase: the roster's raised level replaces the one passed in,
        // and the army message and save follow. Without it the call only refreshes the display.
        if (jiLv) lv = roster.UpRoleCountLve(kind);
        SetKindLevel(kind, lv);
        var w = WidgetsOf(kind);
        int? price = NextPrice(RosterPrices(kind), lv);
        if (lv >= roster.MaxRoleLv || price == null)
        {
            w.button.Owner.SetActive(false);
            if (jiLv)
            {
                // The top level was just bought: the army grows now, not only at the next main refresh.
                MsgMng.Dispatch(KindMessage(kind), lv);
                SaveData();
            }
            return;
        }
        // The label counts from one, so level 0 reads "LVL 1".
        w.lvTxt.Text = "LVL " + (lv + 1);
        if (jiLv) MsgMng.Dispatch(KindMessage(kind), lv);
        ShowPrice(w, price.Value);
        if (jiLv) SaveData();
    }

    private void ShowPrice((Button button, Label lvTxt, SceneObject vido, SceneObject globObj, Label globTxt) w, int price)
    {
        // A purse equal to the price can buy, matching the "gold < price" test in AddRoleEvent.
        // The price text is left alone in the other case because it sits inside the hidden
        // globObj.
        if (gold >= price)
        {
            w.globTxt.Text = price.ToString(CultureInfo.InvariantCulture);
            w.globObj.SetActive(true);
            w.vido.SetActive(false);
        }
        else
        {
            w.vido.SetActive(true);
            w.globObj.SetActive(false);
        }
    }

    public void AddRoleEvent(SoldiersEnum kind, List<int> priceList, int lv)
    {
        Vibrate();
        PlaySound(ButtonSound);
        if (NextPrice(priceList, lv) is not { } price) return;
        if (gold < price)
        {
            // Codes 2 to 4 mark an upgrade. They must stay clear of 0 and 1, for which a timeout
            // starts the next game and a late answer is refused.
            m_jiLiPath = kind switch { SoldiersEnum.Sworsman => 2, SoldiersEnum.Archer => 3, _ => 4 };
            Action<bool> handler = kind switch
            {
                SoldiersEnum.Sworsman => UpSoldiersEvent,
                SoldiersEnum.Archer => UpArcherEvent,
                _ => UpCavalryEvent,
            };
            ShowRewardedVideo(handler);
            return;
        }
        // Pay first: the next call compares the following price with the gold that is left, and
        // its save then stores the new gold and level together.
        UpdateCoin(-price);
        UpOrShowCoinSoldiersLv(kind, priceList, lv, true);
    }

    public void UpSoldiersEvent(bool isOk) => RewardedSoldierUpgrade(SoldiersEnum.Sworsman, isOk);

    public void UpArcherEvent(bool isOk) => RewardedSoldierUpgrade(SoldiersEnum.Archer, isOk);

    public void UpCavalryEvent(bool isOk) => RewardedSoldierUpgrade(SoldiersEnum.Cavalry, isOk);

    private void RewardedSoldierUpgrade(SoldiersEnum kind, bool isOk)
    {
        // Ends the wait whatever the answer, so the overlay cannot stay up and the timeout in
        // Update does not fire afterwards. No gold is taken on this path.
        EndRewardedWait();
        if (!isOk) return;
        var roster = RoleInfo.Instance;
        int a = roster.UpRoleCountLve(kind);
        SetKindLevel(kind, a);
        var w = WidgetsOf(kind);
        int? price = NextPrice(RosterPrices(kind), a);
        // The army follows the new level even when it is the top one.
        MsgMng.Dispatch(KindMessage(kind), a);
        if (a < roster.MaxRoleLv && price != null)
        {
            w.lvTxt.Text = "LVL " + (a + 1);
            ShowPrice(w, price.Value);
        }
        else w.button.Owner.SetActive(false);
        // A watched video is worth keeping at once: a quit before the next save would lose it.
        SaveData();
    }

    public void ShowMainCdBtn()
    {
        var roster = RoleInfo.Instance;
        int? price = NextPrice(roster.CdPriceList, roster.CdLv);
        // The price is found with the roster's level and the cap is tested with the HUD's copy;
        // GetData sets both to the same value at start-up.
        if (cdLv < roster.m_cdMax && price != null)
        {
            m_addCavalryLvTxt.Text = "LVL " + (cdLv + 1);
            m_addCavalryGlobTxt.Text = price.Value.ToString(CultureInfo.InvariantCulture);
            bool short_ = gold < price.Value;
            m_addCavalryVido.SetActive(short_);
            m_addCavalryGlobObj.SetActive(!short_);
        }
        else if (m_addCavalryBtn.Owner.ActiveSelf) m_addCavalryBtn.Owner.SetActive(false);
    }

    public void AddReCDEvent()
    {
        Vibrate();
        var roster = RoleInfo.Instance;
        if (NextPrice(roster.CdPriceList, roster.CdLv) is not { } price) return;
        if (gold < price)
        {
            // The button's look may date from before the last spending, so it is switched to its
            // video face here as well.
            m_addCavalryGlobObj.SetActive(false);
            m_addCavalryVido.SetActive(true);
            // Shares code 2 with the swordsman upgrade; the handler passed below, not the code,
            // decides what is raised.
            m_jiLiPath = 2;
            ShowRewardedVideo(PlayReCdGuangGao);
            return;
        }
        UpdateCoin(-price);
        cdLv = roster.UpCDLv();
        m_addCavalryLvTxt.Text = "LVL " + (cdLv + 1);
        // Gold and level are both settled by now, so one save keeps the payment and what it
        // bought.
        SaveData();
        AfterCdLevel();
    }

    public void PlayReCdGuangGao(bool isOk)
    {
        EndRewardedWait();
        if (!isOk) return;
        cdLv = RoleInfo.Instance.UpCDLv();
        m_addCavalryLvTxt.Text = "LVL " + (cdLv + 1);
        SaveData();
        AfterCdLevel();
    }

    // The next cool-down price after a raise, or the button gone at the top level.
    private void AfterCdLevel()
    {
        var roster = RoleInfo.Instance;
        int? next = NextPrice(roster.CdPriceList, roster.CdLv);
        // Either limit ends the upgrade: with m_cdMax at 5, a raise from 4 to 5 removes the button
        // even if the list holds more prices.
        if (cdLv < roster.m_cdMax && next != null)
        {
            m_addCavalryGlobTxt.Text = next.Value.ToString(CultureInfo.InvariantCulture);
            if (gold < next.Value)
            {
                m_addCavalryVido.SetActive(true);
                m_addCavalryGlobObj.SetActive(false);
            }
        }
        else if (m_addCavalryBtn.Owner.ActiveSelf) m_addCavalryBtn.Owner.SetActive(false);
    }

    /// <summary>
    /// Updates the copy that SaveData writes; a raise made only in the roster would not be saved.
    /// </summary>
    private void SetKindLevel(SoldiersEnum kind, int lv)
    {
        switch (kind)
        {
            case SoldiersEnum.Sworsman: SwordsmanLv = lv; break;
            case SoldiersEnum.Archer: ArcherLv = lv; break;
            default: CavalryLv = lv; break;
        }
    }

    /// <summary>
    /// The labels and objects are filled in by Start, so this needs Start to have run. The cavalry
    /// set is the one the cool-down upgrade draws on.
    /// </summary>
    private (Button button, Label lvTxt, SceneObject vido, SceneObject globObj, Label globTxt) WidgetsOf(SoldiersEnum kind) => kind switch
    {
        SoldiersEnum.Sworsman => (m_addSworsmanBtn, m_addSworsmanLvTxt, m_addSworsmanVido, m_addSworsmanGlobObj, m_addSworsmanGlobTxt),
        SoldiersEnum.Archer => (m_addArcherBtn, m_addArcherLvTxt, m_addArcherVido, m_addArcherGlobObj, m_addArcherGlobTxt),
        _ => (m_addCavalryBtn, m_addCavalryLvTxt, m_addCavalryVido, m_addCavalryGlobObj, m_addCavalryGlobTxt),
    };

    private static List<int> RosterPrices(SoldiersEnum kind)
    {
        var roster = RoleInfo.Instance;
        return kind switch
        {
            SoldiersEnum.Sworsman => roster.SwordsmanRolePriceList,
            SoldiersEnum.Archer => roster.ArcherRolePriceList,
            _ => roster.CavalryRolePriceList,
        };
    }

    /// <summary>
    /// The message carries the new level as its parameter. Here, as in SetKindLevel, WidgetsOf and
    /// RosterPrices, a kind without its own case is handled as cavalry, so a new kind needs a case
    /// in all four.
    /// </summary>
    private static MsgTypeEnum KindMessage(SoldiersEnum kind) => kind switch
    {
        SoldiersEnum.Sworsman => MsgTypeEnum.ShowMySwordsmanList,
        SoldiersEnum.Archer => MsgTypeEnum.ShowMyArcherList,
        _ => MsgTypeEnum.ShowMyCavalryList,
    };
}
