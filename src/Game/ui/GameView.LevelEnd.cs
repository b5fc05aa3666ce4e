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

// The end of a level: the waiting overlay, the win page with its multiplier, the loss page, and the rewarded videos they offer.
public partial class GameView
{
    // ---- level end ----

    public void ResultView(Msg msg)
    {
        if (m_isChaYeQZ) return;
        if (Globals.Instance.curGameType == Globals.GameType.GameWin) PlaySound(WinSound);
        m_isChaYeGuangGao = true;
        m_isChaYeQZ = false;
        m_chaYeTime = 0;
        WatileView.SetActive(true);
        CenterObj.SetActive(false);
        BannerAD.Instance.Show(BannerAD.Style.Big, true);
        int ticket = ++m_chaYeTicket;
        ShowFallThenInterstitial(ticket, ok =>
        {
            // Only the wait that asked may open the result; the fallback may already have opened it.
            if (ticket != m_chaYeTicket || !m_isChaYeGuangGao) return;
            OpenShowReultInAd(ok);
        });
    }

    public void OpenShowReultInAd(bool isOk)
    {
        // The result is opening: this wait is answered.
        m_isChaYeGuangGao = false;
        StartCoroutine(ShowResultView(isOk));
    }

    public IEnumerator ShowResultView(bool isOk)
    {
        m_hpObj.SetActive(false);
        WatileView.SetActive(false);
        m_isChaYeGuangGao = false;
        m_chaYeTime = 0;
        yield return new WaitForSeconds(0.1f);

        m_result.SetActive(true);
        int level = User.Instance.Data.level;
        AnalyticsHelper.Instance.LogLevelFinish(level, isOk ? AnalyticsHelper.AdState.AdOk : AnalyticsHelper.AdState.AdNo);
        m_allStageDic.TryGetValue(currentStageId, out var row);
        var cfg = row ?? ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, currentStageId)
            ?? throw new InvalidOperationException($"no stage row {currentStageId}");
        if (Globals.Instance.curGameType == Globals.GameType.GameWin)
        {
            GetRewarViewObj.SetActive(m_isHaveLingJiangView);
            w_winView.SetActive(true);
            f_failView.SetActive(false);
            Log.Info("赢了................");
            AdvanceLevel();
            m_baseGlob = cfg.Gold;
            // The win is kept as soon as its page opens: the base reward is credited with the
            // advanced level in the save below, so closing the game now loses nothing. The
            // multiplier pays only what it adds.
            UpdateCoin(m_baseGlob);
            ShowClaimAmount();
            HuaDongTongJi();
        }
        else
        {
            w_winView.SetActive(false);
            f_failView.SetActive(true);
            Log.Info("输了................");
            f_globTxt.Text = "+" + cfg.FailGlod;
            UpdateCoin(cfg.FailGlod);
            AnalyticsHelper.Instance.LogLevelFail(level);
        }
        SaveData();
    }

    private void AdvanceLevel() => (stageId, currentStageId) = StageAdvance.Next(stageId, currentStageId, m_allStageDic.Count);

    public void HuaDongTongJi()
    {
        if (m_quJianTongJiList.Count == 0) m_quJianTongJiList.AddRange(NeedleZones.Borders);
        // A swing paused at the last level's end is dropped, not left behind.
        l_zhiZhenObj.Transform.DOKill();
        m_isMoveTongJi = true;
        MoveLaiHui(NeedleZones.SwingLeft, NeedleZones.SwingRight);
    }

    public void MoveLaiHui(float from, float to) =>
        l_zhiZhenObj.Transform.DOLocalMoveX(to, NeedleZones.LegSeconds).OnComplete(() => MoveLaiHui(to, from));

    private void StopNeedle()
    {
        m_isMoveTongJi = false;
        l_zhiZhenObj.Transform.DOPause();
    }

    public void NextGameEvent(bool addGolb)
    {
        Vibrate();
        m_isChaYeQZ = false;
        if (m_isMoveTongJi) StopNeedle();
        // The base reward of a win was paid when its page opened.
        if (addGolb && Globals.Instance.curGameType == Globals.GameType.GameWin) SaveData();
        MsgMng.Dispatch(MsgTypeEnum.AddGame_level_n);
        s1_show1.SetActive(true);
        s2_show2.SetActive(false);
        m_result.SetActive(false);
        mainHandViewObj.SetActive(true);
        m_blueHp.FillAmount = 1;
        m_redHp.FillAmount = 1;
        ShowCastleLife(true, 1);
        ShowCastleLife(false, 1);
        ShowMainView();
        BannerAD.Instance.Show(BannerAD.Style.Normal, false);
    }

    public void GetJiLiX5Event()
    {
        m_jiLiPath = 0;
        Log.Info("1  -----------------   m_allCoin  " + m_allCoin);
        ShowRewardedVideo(ReturnX5Event);
    }

    public void ReturnX5Event(bool isOk)
    {
        StopNeedle();
        EndRewardedWait();
        if (isOk)
        {
            Log.Info("2  -----------------   m_allCoin  " + m_allCoin);
            // The base is in already: the multiplied reward adds the rest.
            UpdateCoin(System.Math.Max(0, m_allCoin - m_baseGlob));
        }
        // Paid gold is saved at once, so quitting before the next save cannot lose it.
        SaveData();
        NextGameEvent(false);
    }

    public void SkipEvent()
    {
        m_jiLiPath = 1;
        ShowRewardedVideo(ReSkipEvent);
    }

    public void ReSkipEvent(bool isOk)
    {
        EndRewardedWait();
        if (!isOk)
        {
            NextGameEvent(false);
            return;
        }
        AdvanceLevel();
        SaveData();
        NextGameEvent(false);
    }

    public void ReJiLiGuangGaoEvent()
    {
        switch (m_jiLiPath)
        {
            case 1:
                NextGameEvent(false);
                break;
            case 0:
                // The base reward was paid when the win page opened; the video adds nothing.
                SaveData();
                NextGameEvent(false);
                break;
        }
    }

    public void SetLingJiangRoleInfoEvent(Msg msg)
    {
        float p = msg.GetParam<float>(0);
        int id = msg.GetParam<int>(1);
        bool flag = msg.GetParam<bool>(2);
        m_isHaveLingJiangView = flag;
        if (!flag) return;
        var sprite = SoldierIcon(id) ?? r_roleIcon.Sprite;
        r_roleIcon.Sprite = sprite;
        r_roleIcon.SetNativeSize();
        r_roleZheZhaoIcon.Sprite = sprite;
        r_roleZheZhaoIcon.SetNativeSize();
        r_roleZheZhaoIcon.FillAmount = 1 - p;
        float percent = p * 100f;
        r_roleIconTxt.Text = percent.ToString("G7", CultureInfo.InvariantCulture) + "%";
        bool done = p == 1f;
        r_getItBtn.Owner.SetActive(done);
        r_contionBtn.Owner.SetActive(!done);
        ShowUnlockHint(done);
    }

    public void GetRewardObj() => GetRewarViewObj.SetActive(false);

    public void CloseRewardView() => GetRewarViewObj.SetActive(false);

    // ---- rewarded videos ----

    // Every rewarded video is awaited the same way: the overlay, a fresh 15-second counter, and an
    // answer that is taken only while this wait is the current one.
    private void ShowRewardedVideo(Action<bool> handler)
    {
        m_chaYeTime = 0;
        m_isJiLiGuangGao = true;
        WatileView.SetActive(true);
        int ticket = ++m_jiLiTicket;
        int path = m_jiLiPath;
        RewardedVideoAD.Instance.Show(ok =>
        {
            if (ticket != m_jiLiTicket) return;
            // The multiplier and the skip fall back after 15 s (base reward, replay); a late answer
            // would pay or move on twice. An upgrade's fallback does nothing, so its late answer still counts.
            if (!m_isJiLiGuangGao && path is 0 or 1) return;
            handler(ok);
        });
    }

    private void EndRewardedWait()
    {
        m_chaYeTime = 0;
        m_isJiLiGuangGao = false;
        WatileView.SetActive(false);
    }
}
