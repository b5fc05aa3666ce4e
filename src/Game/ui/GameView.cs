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

/// <summary>
/// The battle scene's one screen: the HUD before, during and after a battle. In the main state it
/// shows the level, the gold, the upgrade buttons and the start button; in battle the castles'
/// health bars and the next three soldier kinds; at the end the waiting overlay, then the win
/// page (with the multiplier needle and the unlock progress) or the loss page. It also holds the
/// settings panel and the first-use notice. Widgets are wired on the UI asset
/// "UtilityUI/GameView"; the few marked below are found by path when it starts.
/// </summary>
public partial class GameView : Behaviour, UIInterface
{
    public Label m_levelTxt = null!;
    public Button startGameBtn = null!;
    /// <summary>Not read by any operation.</summary>
    public SceneObject? inputNameField;
    public SceneObject mainHandViewObj = null!;
    public SceneObject m_hpObj = null!;
    public Image m_redHpFather = null!;
    public Image m_redHp = null!;
    public Image m_blueHpFather = null!;
    public Image m_blueHp = null!;
    /// <summary>The UI draws itself over the 3D scene, so no camera is needed to place a bar; kept for the asset.</summary>
    public Camera? ui_camera;
    public SceneObject m_result = null!;
    public SceneObject w_winView = null!;
    public Button w_x5Btn = null!;
    public Button w_x1Btn = null!;
    /// <summary>Not read by any operation.</summary>
    public Label? w_globTxt;
    public SceneObject f_failView = null!;
    public Button f_x1Btn = null!;
    public Button f_x3Btn = null!;
    public Label f_globTxt = null!;
    /// <summary>Not read by any operation.</summary>
    public GameViewData? m_viewdata;
    /// <summary>Not read by any operation.</summary>
    public ViewBase? m_mainview;
    public SceneObject s1_show1 = null!;
    public SceneObject s2_show2 = null!;
    public SceneObject WatileView = null!;
    public SceneObject WatileImageObj = null!;
    public Label goldText = null!;
    public Label resultGlobText = null!;

    public Button m_addSworsmanBtn = null!;
    public Label m_addSworsmanLvTxt = null!;
    public SceneObject m_addSworsmanVido = null!;
    public SceneObject m_addSworsmanGlobObj = null!;
    public Label m_addSworsmanGlobTxt = null!;
    /// <summary>Left without a click handler: nothing would build the archers it pays for until a
    /// later archer message, so the asset keeps the button hidden.</summary>
    public Button m_addArcherBtn = null!;
    public Label m_addArcherLvTxt = null!;
    public SceneObject m_addArcherVido = null!;
    public SceneObject m_addArcherGlobObj = null!;
    public Label m_addArcherGlobTxt = null!;
    /// <summary>The launcher cool-down upgrade (its widgets carry the cavalry names).</summary>
    public Button m_addCavalryBtn = null!;
    public Label m_addCavalryLvTxt = null!;
    public SceneObject m_addCavalryVido = null!;
    public SceneObject m_addCavalryGlobObj = null!;
    public Label m_addCavalryGlobTxt = null!;

    public Button PrivacyPolicyBtn = null!;
    public Button TermsofServiceBtn = null!;
    public Button AcceptContinueBtn = null!;
    public SceneObject NoticeObj = null!;
    public Button SetBtn = null!;
    public Button SoundBtn = null!;
    public Button ShockBtn = null!;
    public SceneObject SetGoObj = null!;
    public Label m_winGlobTxt = null!;
    public Label m_winGetX5Txt = null!;
    public SceneObject CenterObj = null!;
    public Image ThreeIcon = null!;
    public Image TwoIcon = null!;
    public Image OneIcon = null!;
    public SceneObject GetRewarViewObj = null!;
    public SceneObject r_roleIconBg = null!;
    public Image r_roleIcon = null!;
    public Button r_getItBtn = null!;
    public Button r_contionBtn = null!;
    public Image r_roleZheZhaoIcon = null!;
    public Label r_roleIconTxt = null!;
    public Camera? MainCamera;
    public Animator? mainCameraAnimaotr;
    public int currentStageId;
    public int stageId;
    public int ArcherLv;
    public int CavalryLv;
    public int SwordsmanLv;
    public int gold;
    public string myName = "";
    public int cdLv;
    public SceneObject LoadingBarObj = null!;
    public SceneObject l_zhiZhenObj = null!;
    public RectTransform l_zhiZhenRect = null!;
    public Label L2Txt = null!;
    public Label L3Txt = null!;
    public Label L4Txt = null!;
    public Label L5Txt = null!;
    public Label R4Txt = null!;
    public Label R3Txt = null!;
    public Label R2Txt = null!;
    public Dictionary<int, StageConfig> m_allStageDic = new();
    public bool m_isHaveLingJiangView;
    public float m_chaYeTime;
    public float m_jianGeCd = 15f;
    public bool m_isChaYeGuangGao;
    public bool m_isChaYeQZ;
    public int m_baseGlob;
    public bool m_isJiLiGuangGao;
    public int m_jiLiPath;
    public List<int> m_quJianTongJiList = new();
    public bool m_isMoveTongJi;
    public int m_allCoin;
    public Label? m_curLtxt;

    /// <summary>The first-use notice's links, set on the UI asset; only http and https links are ever opened.</summary>
    public string PrivacyPolicyUrl = "";
    public string TermsOfServiceUrl = "";

    // Each ad wait gets a number; an answer is taken only while its number is the current one, so a
    // result that turns up after the 15-second fallback (or after a newer wait began) does not act twice.
    private int m_chaYeTicket;
    private int m_jiLiTicket;

    private const string ButtonSound = "button";
    private const string WinSound = AppConst.winSound;

    private static readonly Color ZoneOn = new(0f, 1f, 0f, 1f);
    private static readonly Color ZoneOff = new(1f, 1f, 1f, 1f);

    // ---- UIInterface ----

    public virtual void Show() => Owner.SetActive(true);

    public virtual void Hide() => Owner.SetActive(false);

    public virtual void Close() => SceneObject.Destroy(Owner);

    // ---- start-up ----

    protected override void Awake()
    {
        // The battle controller sends the castle positions while it builds the first level, in the
        // frame that creates this HUD and before its Start: listen from creation so none is missed.
        MsgMng.AddListener(MsgTypeEnum.GameOverEvent, ResultView);
        MsgMng.AddListener(MsgTypeEnum.SetHpImage, SetHpImage);
        MsgMng.AddListener(MsgTypeEnum.CreaterUIZuoBiao, CreaterUIZuoBiao);
        MsgMng.AddListener(MsgTypeEnum.SetMyRoleIconList, SetMyRoleIconList);
        MsgMng.AddListener(MsgTypeEnum.SetLingJiangRoleInfoEvent, SetLingJiangRoleInfoEvent);
    }

    protected override void Start()
    {
        GetData();
        m_allStageDic = ConfigMng.GetAllConfigsWithType<StageConfig>(ConfigTypeEnum.Stage) ?? new Dictionary<int, StageConfig>();

        FindUpgradeWidgets(m_addSworsmanBtn, out m_addSworsmanLvTxt, out m_addSworsmanVido, out m_addSworsmanGlobObj, out m_addSworsmanGlobTxt);
        FindUpgradeWidgets(m_addArcherBtn, out m_addArcherLvTxt, out m_addArcherVido, out m_addArcherGlobObj, out m_addArcherGlobTxt);
        FindUpgradeWidgets(m_addCavalryBtn, out m_addCavalryLvTxt, out m_addCavalryVido, out m_addCavalryGlobObj, out m_addCavalryGlobTxt);
        var reward = GetRewarViewObj.Transform;
        r_roleIconBg = Child(reward, "roleIconBg");
        r_roleIcon = Child<Image>(reward, "roleIcon");
        r_getItBtn = Child<Button>(reward, "getitBtn");
        r_contionBtn = Child<Button>(reward, "contionBtn");
        r_roleZheZhaoIcon = Child<Image>(reward, "roleIconZhe");
        r_roleIconTxt = Child<Label>(reward, "roleIconTxt");
        var bar = LoadingBarObj.Transform;
        l_zhiZhenObj = Child(bar, "ZhiZhen");
        l_zhiZhenRect = l_zhiZhenObj.GetComponent<RectTransform>() ?? throw new InvalidOperationException("ZhiZhen has no UI rectangle");
        L2Txt = Child<Label>(bar, NeedleZones.LabelPaths[0]);
        L3Txt = Child<Label>(bar, NeedleZones.LabelPaths[1]);
        L4Txt = Child<Label>(bar, NeedleZones.LabelPaths[2]);
        L5Txt = Child<Label>(bar, NeedleZones.LabelPaths[3]);
        R4Txt = Child<Label>(bar, NeedleZones.LabelPaths[4]);
        R3Txt = Child<Label>(bar, NeedleZones.LabelPaths[5]);
        R2Txt = Child<Label>(bar, NeedleZones.LabelPaths[6]);

        m_addSworsmanBtn.OnClick.AddListener(() =>
        {
            var roster = RoleInfo.Instance;
            AddRoleEvent(SoldiersEnum.Sworsman, roster.SwordsmanRolePriceList, roster.SworsmanNumberLv);
        });
        m_addCavalryBtn.OnClick.AddListener(AddReCDEvent);
        startGameBtn.OnClick.AddListener(startGameEvent);
        w_x1Btn.OnClick.AddListener(() => NextGameEvent(true));
        w_x5Btn.OnClick.AddListener(GetJiLiX5Event);
        f_x1Btn.OnClick.AddListener(() => NextGameEvent(false));
        f_x3Btn.OnClick.AddListener(SkipEvent);
        PrivacyPolicyBtn.OnClick.AddListener(OpenLinkPrivacyPolicy);
        TermsofServiceBtn.OnClick.AddListener(OpenLinkTerms);
        AcceptContinueBtn.OnClick.AddListener(CloseNoticeView);
        SetBtn.OnClick.AddListener(IsOpenSetObjEvent);
        SoundBtn.OnClick.AddListener(SetSoundEvent);
        ShockBtn.OnClick.AddListener(SetShockEvent);
        r_getItBtn.OnClick.AddListener(GetRewardObj);
        r_contionBtn.OnClick.AddListener(CloseRewardView);

        if (!Prefs.HasKey(PreferenceKeys.KV_Gold))
        {
            Prefs.SetInt(PreferenceKeys.KV_Gold, Globals.Instance.Gold);
            Prefs.Save();
        }

        WatileView.SetActive(false);
        Spin(WatileImageObj);
        Spin(r_roleIconBg);

        mainCameraAnimaotr = MainCamera != null ? MainCamera.GetComponent<Animator>() : null;

        FristUse();
        ShowMainView();
        BannerAD.Instance.Show(BannerAD.Style.Normal, false);
        m_levelTxt.Text = "Level " + stageId;
        if (!Utility.CheckIsNetWork()) UIRoot.Instance.ShowNoNetWarningUI();
    }

    // An endless slow turn: towards 360000 degrees over 30000 seconds, full turns kept, restarting.
    private static void Spin(SceneObject obj) =>
        obj.Transform.DOLocalRotate(new Vector3(0, 0, 360000f), 30000f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Restart);

    private static void FindUpgradeWidgets(Button button, out Label lvTxt, out SceneObject vido, out SceneObject globObj, out Label globTxt)
    {
        var t = button.Transform;
        lvTxt = Child<Label>(t, "addPowerText");
        vido = Child(t, "vido");
        globObj = Child(t, "removeTxtObj");
        globTxt = Child<Label>(t, "removeTxtObj/addPowerGlobText");
    }

    private static SceneObject Child(Transform parent, string path) =>
        parent.Find(path)?.Owner ?? throw new InvalidOperationException($"{parent.Owner.Name} has no child \"{path}\"");

    private static T Child<T>(Transform parent, string path) where T : Component =>
        Child(parent, path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" under {parent.Owner.Name} has no {typeof(T).Name}");

    // ---- the player record ----

    public void GetData()
    {
        var d = User.Instance.Data;
        var roster = RoleInfo.Instance;
        stageId = d.level;
        currentStageId = d.currentStageId;
        CavalryLv = d.CavalryLv;
        roster.CavalryNumberLv = CavalryLv;
        ArcherLv = d.ArcherLv;
        roster.ArcherNumberLv = ArcherLv;
        SwordsmanLv = d.SwordsmanLv;
        roster.SworsmanNumberLv = SwordsmanLv;
        cdLv = d.CdLv;
        roster.CdLv = cdLv;
        myName = d.myName;
        gold = d.gold;
    }

    public void SaveData()
    {
        var d = User.Instance.Data;
        d.level = stageId;
        d.currentStageId = currentStageId;
        d.CavalryLv = CavalryLv;
        d.ArcherLv = ArcherLv;
        d.SwordsmanLv = SwordsmanLv;
        d.myName = myName;
        d.gold = gold;
        d.CdLv = cdLv;
        User.Instance.save();
    }

    // ---- first use ----

    public void FristUse()
    {
        var g = Globals.Instance;
        if (Prefs.HasKey(PreferenceKeys.KV_ios))
        {
            g.IsFristIos = Prefs.GetInt(PreferenceKeys.KV_ios);
            if (g.IsFristIos != 0) return;
        }
        NoticeObj.SetActive(true);
        g.IsFristIos = 1;
        Prefs.SetInt(PreferenceKeys.KV_ios, 1);
        Prefs.Save();
    }

    public void OpenLinkPrivacyPolicy() => OpenLink(PrivacyPolicyUrl);

    public void OpenLinkTerms() => OpenLink(TermsOfServiceUrl);

    public void CloseNoticeView() => NoticeObj.SetActive(false);

    // ---- main state ----

    public void ShowMainView()
    {
        var roster = RoleInfo.Instance;
        UpOrShowCoinSoldiersLv(SoldiersEnum.Sworsman, roster.SwordsmanRolePriceList, roster.SworsmanNumberLv, false);
        ShowMainCdBtn();
        MsgMng.Dispatch(MsgTypeEnum.ShowMySwordsmanList, SwordsmanLv);
        ShowGold();
        m_levelTxt.Text = "Level " + stageId;
        PlayCamera("cameraStand");
    }

    public void UpdateCoin(int value)
    {
        // Saturates: a purse near the int limit plus a reward must not wrap to a debt.
        int before = gold;
        gold = PlayerRecordRepair.AddGold(gold, value);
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
        int i = lv + 1;
        return i >= 0 && i < priceList.Count ? priceList[i] : null;
    }

    public void UpOrShowCoinSoldiersLv(SoldiersEnum kind, List<int> priceList, int lv, bool jiLv)
    {
        var roster = RoleInfo.Instance;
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
        w.lvTxt.Text = "LVL " + (lv + 1);
        if (jiLv) MsgMng.Dispatch(KindMessage(kind), lv);
        ShowPrice(w, price.Value);
        if (jiLv) SaveData();
    }

    private void ShowPrice((Button button, Label lvTxt, SceneObject vido, SceneObject globObj, Label globTxt) w, int price)
    {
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
        UpdateCoin(-price);
        UpOrShowCoinSoldiersLv(kind, priceList, lv, true);
    }

    public void UpSoldiersEvent(bool isOk) => RewardedSoldierUpgrade(SoldiersEnum.Sworsman, isOk);

    public void UpArcherEvent(bool isOk) => RewardedSoldierUpgrade(SoldiersEnum.Archer, isOk);

    public void UpCavalryEvent(bool isOk) => RewardedSoldierUpgrade(SoldiersEnum.Cavalry, isOk);

    private void RewardedSoldierUpgrade(SoldiersEnum kind, bool isOk)
    {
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
            m_addCavalryGlobObj.SetActive(false);
            m_addCavalryVido.SetActive(true);
            m_jiLiPath = 2;
            ShowRewardedVideo(PlayReCdGuangGao);
            return;
        }
        UpdateCoin(-price);
        cdLv = roster.UpCDLv();
        m_addCavalryLvTxt.Text = "LVL " + (cdLv + 1);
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

    private void SetKindLevel(SoldiersEnum kind, int lv)
    {
        switch (kind)
        {
            case SoldiersEnum.Sworsman: SwordsmanLv = lv; break;
            case SoldiersEnum.Archer: ArcherLv = lv; break;
            default: CavalryLv = lv; break;
        }
    }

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

    private static MsgTypeEnum KindMessage(SoldiersEnum kind) => kind switch
    {
        SoldiersEnum.Sworsman => MsgTypeEnum.ShowMySwordsmanList,
        SoldiersEnum.Archer => MsgTypeEnum.ShowMyArcherList,
        _ => MsgTypeEnum.ShowMyCavalryList,
    };

    // ---- battle ----

    public void startGameEvent()
    {
        Log.Info("---------------------start");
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
        PlaceBar(msg.GetParam<Vector3>(0), m_blueHpFather);
        PlaceBar(msg.GetParam<Vector3>(1), m_redHpFather);
        ShowCastleLife(true, m_blueHp.FillAmount);
        ShowCastleLife(false, m_redHp.FillAmount);
    }

    // Over the castle, 5 units up, as the battle camera sees it.
    internal static void PlaceBar(Vector3 castle, Image frame)
    {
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
        var kinds = QueueIcons.FillThree(queue);
        if (kinds.Count == 0) return;
        var icons = new[] { OneIcon, TwoIcon, ThreeIcon };
        for (int i = 0; i < QueueIcons.Count; i++)
        {
            var icon = icons[i];
            icon.Sprite = SoldierIcon(kinds[i] + 1) ?? icon.Sprite;
            var t = icon.Transform;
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

    // ---- settings ----

    public void IsOpenSetObjEvent() => SetGoObj.SetActive(!SetGoObj.ActiveSelf);

    // The panel stays open while the player sets both switches; the gear or Esc closes it.
    public void SetSoundEvent()
    {
        UnitFactory.isOpenMusie = !UnitFactory.isOpenMusie;
        ShowToggle(SoundBtn, "Image_yes", "Image_no", UnitFactory.isOpenMusie);
    }

    public void SetShockEvent()
    {
        UnitFactory.IsShock = !UnitFactory.IsShock;
        ShowToggle(ShockBtn, "Shock_yes", "Shock_no", UnitFactory.IsShock);
    }

    private static void ShowToggle(Button button, string yes, string no, bool on)
    {
        button.Transform.Find(yes)?.Owner.SetActive(on);
        button.Transform.Find(no)?.Owner.SetActive(!on);
    }

    public void PlaySound(string audio)
    {
        if (!UnitFactory.isOpenMusie) return;
        Globals.Instance.audioManager?.PlayEF(audio);
    }

    private static void Vibrate()
    {
        if (UnitFactory.IsShock) UnitFactory.Shock();
    }

    private void PlayCamera(string state)
    {
        if (mainCameraAnimaotr != null && mainCameraAnimaotr.HasState(state)) mainCameraAnimaotr.Play(state);
    }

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

    // ---- the frame ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_isChaYeGuangGao)
        {
            m_chaYeTime += dt;
            if (m_chaYeTime > m_jianGeCd)
            {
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
                ReJiLiGuangGaoEvent();
            }
        }
        if (m_isMoveTongJi) StepNeedle();
    }

    private void StepNeedle()
    {
        float x = l_zhiZhenRect.AnchoredPosition.X;
        int zone = NeedleZones.ZoneOf(x, m_quJianTongJiList);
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
