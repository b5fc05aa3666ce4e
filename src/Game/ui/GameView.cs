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
}
