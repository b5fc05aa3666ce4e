using System.Numerics;
using Engine.Inputs;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>How the bot plays: what it buys and where it aims.</summary>
public enum BotPolicy
{
    /// <summary>Buys an upgrade whenever it can afford one; throws into a gate it can still reach, else anywhere on the enemy's half.</summary>
    Upgrade,
    /// <summary>Never buys an upgrade; aims as <see cref="Upgrade"/> does.</summary>
    None,
    /// <summary>Buys as <see cref="Upgrade"/> does; throws only into gates it can still reach, holding its dice
    /// for the next gate until the launcher is full.</summary>
    Gates,
    /// <summary>Buys as <see cref="Upgrade"/> does; throws anywhere on the enemy's half, gates or not.</summary>
    Random,
}

/// <summary>
/// Plays like a person through the same pointer input: presses the HUD's buttons, drags from the
/// middle of the screen to aim (20 pixels a unit), releases to throw, and takes the results.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    private static RunSummary Summary => RunTracker.Summary;

    private static readonly Engine.PerRunValue<BotPolicy> s_policy = new(BotPolicy.Upgrade);

    /// <summary>The policy of every bot in this run (the host sets it from the command line).</summary>
    public static BotPolicy Policy { get => s_policy.Value; set => s_policy.Value = value; }

    public static bool TryParsePolicy(string text, out BotPolicy policy)
    {
        switch (text)
        {
            case "upgrade": policy = BotPolicy.Upgrade; return true;
            case "none": policy = BotPolicy.None; return true;
            case "gates": policy = BotPolicy.Gates; return true;
            case "random": policy = BotPolicy.Random; return true;
            default: policy = BotPolicy.Upgrade; return false;
        }
    }

    public static string PolicyName(BotPolicy policy) => policy.ToString().ToLowerInvariant();

    /// <summary>Raised once, with the reason, when the bot sees that no level can be started; the
    /// host ends the run. The handlers are the host's, for the process: they outlive game resets and runs.</summary>
    public static event Action<string>? GaveUp;

    private ScriptedInput _input = new();
    private readonly Queue<Step> _plan = new();
    private float _wait;
    private GameModeBase? _mode;
    private int _dragsThisLevel;
    private bool _startPressed;
    private bool _gaveUp;

    private readonly record struct Step(Vector2 Position, bool Down, float Hold);

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(Owner);
        Input.Source = _input;
        _input.Position = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
    }

    protected override void Update()
    {
        // The window host installs the mouse as the input source; the bot's hand replaces it.
        if (Input.Source != _input) Input.Source = _input;
        if (_gaveUp) return;
        var state = Globals.Instance.CurGameType;
        if (state == Globals.GameType.GameIng) _startPressed = false;
        if (RunTracker.LevelJustEnded)
        {
            _dragsThisLevel = 0;
            _wait = 1.5f;
        }

        if (_plan.Count > 0 || _wait > 0)
        {
            RunPlan();
            return;
        }
        if (HandleAd()) return;

        // Looked up once per battle scene, not every frame.
        if (!Alive(_mode)) _mode = SceneObject.FindObjectOfType<GameModeBase>();
        var mode = _mode;
        if (mode == null) return;
        switch (state)
        {
            case Globals.GameType.GameReday:
                StartBattle(mode);
                break;
            case Globals.GameType.GameIng:
                Aim(mode);
                break;
            case Globals.GameType.GameWin:
            case Globals.GameType.GameFail:
                TakeResult(mode);
                break;
        }
    }

    private void RunPlan()
    {
        if (_wait > 0) { _wait -= Time.DeltaTime; return; }
        var step = _plan.Dequeue();
        _input.Position = step.Position;
        if (step.Down) _input.Press(0); else _input.Release(0);
        _wait = step.Hold;
    }

    private void Tap(Vector2 p)
    {
        _plan.Enqueue(new Step(p, false, 0.05f));
        _plan.Enqueue(new Step(p, true, 0.08f));
        _plan.Enqueue(new Step(p, false, 0.3f));
    }

    private static GameView? Hud => UIRoot.HasInstance ? UIRoot.Instance.FindUI<GameView>() : null;

    /// <summary>Taps a HUD button by name if a player could press it now.</summary>
    private bool TapButton(string name)
    {
        var hud = Hud;
        if (hud == null) return false;
        foreach (var b in hud.BotButtons())
        {
            if (b.Name != name || !b.Interactable) continue;
            var c = b.ScreenRect.Center;
            Tap(new Vector2(c.X, c.Y));
            return true;
        }
        return false;
    }

    private bool AnyReachable(params string[] names)
    {
        var hud = Hud;
        if (hud == null) return false;
        foreach (var b in hud.BotButtons())
            if (b.Interactable && Array.IndexOf(names, b.Name) >= 0) return true;
        return false;
    }

    /// <summary>Ads: close an interstitial once it may be closed, watch rewarded videos to the end.</summary>
    private bool HandleAd()
    {
        var ad = MediationSdk.ActiveOverlay;
        if (ad == null || !ad.IsOpen) return false;
        if (ad.Finished) { ad.Close(); _wait = 0.3f; }
        return true;
    }

    private void StartBattle(GameModeBase mode)
    {
        if (Hud != null)
        {
            if (TapButton("AcceptContinueBtn")) return;
            // Like a player: put a standing warning away and try start; a start answered by the
            // warning again is not pressed again and again.
            if (NoNetworkWarning() is { } warning)
            {
                if (_startPressed)
                {
                    GiveUp("start shows the no-network warning, so no level can start");
                    return;
                }
                if (TapWarningOk(warning)) return;
            }
            if (TryUpgrade()) return;
            if (TapButton("startGameBtn")) { _startPressed = true; _wait = 0.5f; return; }
            return;
        }
        // No HUD: do what its start action does.
        MsgMng.Dispatch(MsgTypeEnum.ShowMySwordsmanList, RoleInfo.Instance.SworsmanNumberLv);
        MsgMng.Dispatch(MsgTypeEnum.ShowMyArcherList, RoleInfo.Instance.ArcherNumberLv);
        MsgMng.Dispatch(MsgTypeEnum.ShowMyCavalryList, RoleInfo.Instance.CavalryNumberLv);
        MsgMng.Dispatch(MsgTypeEnum.AddChangNeiRole);
        Globals.Instance.CurGameType = Globals.GameType.GameIng;
        _wait = 0.3f;
    }

    private static NoNetWarningUI? NoNetworkWarning() =>
        UIRoot.HasInstance && UIRoot.Instance.FindUI<NoNetWarningUI>() is { } warning && warning.Owner.ActiveInHierarchy ? warning : null;

    private bool TapWarningOk(NoNetWarningUI warning)
    {
        var ok = warning.Owner.FindChild(NoNetWarningUI.CardName + "/" + NoNetWarningUI.OkButtonName)?.GetComponent<Engine.UI.Button>();
        if (ok == null || !ok.Owner.ActiveInHierarchy || ok.GetComponent<Engine.UI.RectTransform>() is not { } rect) return false;
        var c = rect.GetScreenRect().Center;
        Tap(new Vector2(c.X, c.Y));
        return true;
    }

    private void GiveUp(string reason)
    {
        _gaveUp = true;
        _plan.Clear();
        Log.Info("autoplay: stopped: " + reason);
        GaveUp?.Invoke(reason);
    }

    private void Aim(GameModeBase mode)
    {
        var launcher = mode.m_myBattery;
        if (launcher == null || !launcher.isOkShoot || launcher.m_dice.Count == 0 || launcher.EndObj == null) return;
        var target = PickTarget(mode, out var gate);
        // The launcher holds two dice: with room for another, the gate hunter waits for a gate.
        if (gate == null && Policy == BotPolicy.Gates && launcher.m_dice.Count < 2) return;
        var from = launcher.Transform.Position;
        var parent = launcher.EndObj.Transform.Parent;
        // The drag moves the marker in its parent's local x/z, 20 pixels a unit.
        var localFrom = parent?.InverseTransformPoint(from) ?? from;
        var localTo = parent?.InverseTransformPoint(target) ?? target;
        var pixels = new Vector2(localTo.X - localFrom.X, localTo.Z - localFrom.Z) * 20f;
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        _plan.Enqueue(new Step(start, false, 0.02f));
        _plan.Enqueue(new Step(start, true, 0.05f));
        const int moves = 8;
        for (int i = 1; i <= moves; i++)
            _plan.Enqueue(new Step(start + pixels * (i / (float)moves), true, 0.02f));
        _plan.Enqueue(new Step(start + pixels, false, 0.4f));
        Summary.Shots++;
        _dragsThisLevel++;
        Log.Info($"autoplay: throw {_dragsThisLevel} toward ({target.X:0.0}, {target.Z:0.0})" + (gate != null ? ", into the " + gate.Owner.Tag + " gate" : ""));
    }

    private static Vector3 PickTarget(GameModeBase mode, out TrapGate? gate)
    {
        // A gate if one can still be reached (dice resting in it are doubled, enlarged or armed),
        // aimed at its centre: the throw's own scatter and tumble spread the dice round it.
        // The random policy ignores gates and throws anywhere on the enemy's half.
        gate = Policy == BotPolicy.Random ? null : GateInReach(SceneObject.FindObjectsOfType<TrapGate>(), Engine.Runtime.Current.TimeD);
        if (gate != null)
        {
            var at = gate.Transform.Position;
            return new Vector3(at.X, 0, at.Z);
        }
        var enemy = mode.npcCastieObj != null ? mode.npcCastieObj.Transform.Position : new Vector3(-2.6f, 0, 14f);
        return new Vector3(Rng.Range(-7f, 2f), 0, Rng.Range(System.Math.Max(4f, enemy.Z - 12f), enemy.Z - 3f));
    }

    /// <summary>Game seconds from the start of a drag until a thrown die has come to rest and made its soldiers.</summary>
    public const double ThrowSeconds = 3.5;

    /// <summary>
    /// The gate a player would throw into now: one on the field that stays open long enough for a
    /// die thrown now to come to rest in it. Of several, the one closing soonest, so that each is
    /// used before it goes; ties go by position, so the choice never depends on the list's order.
    /// </summary>
    public static TrapGate? GateInReach(IEnumerable<TrapGate> gates, double now)
    {
        TrapGate? best = null;
        foreach (var gate in gates)
        {
            if (!Alive(gate) || !gate.Owner.ActiveInHierarchy) continue;
            if (gate.ClosesAt - now < ThrowSeconds) continue;
            var p = gate.Transform.Position;
            if (!FieldPlan.Walkable.Contains(p.X, p.Z)) continue;
            if (best == null || Sooner(gate, best)) best = gate;
        }
        return best;
    }

    private static bool Sooner(TrapGate a, TrapGate b)
    {
        if (a.ClosesAt != b.ClosesAt) return a.ClosesAt < b.ClosesAt;
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        return pa.X != pb.X ? pa.X < pb.X : pa.Z < pb.Z;
    }

    private int _upgradeTries;

    private bool TryUpgrade()
    {
        // Spend gold like a careful player: one upgrade at a time, now and then the video offer.
        if (Policy == BotPolicy.None || _upgradeTries++ > 6) return false;
        var gold = User.Instance.Data.gold;
        var info = RoleInfo.Instance;
        int next = info.SworsmanNumberLv + 1 < info.SwordsmanRolePriceList.Count ? info.SwordsmanRolePriceList[info.SworsmanNumberLv + 1] : int.MaxValue;
        int nextCd = info.CdLv + 1 < info.CdPriceList.Count ? info.CdPriceList[info.CdLv + 1] : int.MaxValue;
        string? pick = null;
        if (next <= gold && (next <= nextCd || Rng.Range(0, 3) != 0)) pick = "m_addSworsmanBtn";
        else if (nextCd <= gold) pick = "m_addCavalryBtn";
        if (pick == null || !TapButton(pick)) return false;
        Summary.Upgrades++;
        return true;
    }

    private float _resultShownFor;

    private void TakeResult(GameModeBase mode)
    {
        if (Hud != null)
        {
            _upgradeTries = 0;
            // Read the page a moment before choosing, as a player would.
            if (!AnyReachable("w_x1Btn", "w_x5Btn", "f_x1Btn", "f_x3Btn", "r_contionBtn", "r_getItBtn")) { _resultShownFor = 0; return; }
            _resultShownFor += Time.DeltaTime;
            if (_resultShownFor < 1.2f) return;
            _resultShownFor = 0;
            if (TapButton("r_contionBtn") || TapButton("r_getItBtn")) return;
            bool video = Rng.Range(0, 4) == 0;
            if (Globals.Instance.CurGameType == Globals.GameType.GameWin)
            {
                if (video && TapButton("w_x5Btn")) return;
                TapButton("w_x1Btn");
            }
            else
            {
                if (video && TapButton("f_x3Btn")) return;
                TapButton("f_x1Btn");
            }
            return;
        }
        // No HUD: advance like the result page does and ask for the next level.
        var data = User.Instance.Data;
        if (Globals.Instance.CurGameType == Globals.GameType.GameWin)
        {
            // The result page's advance rule, over the table's real row count.
            int rows = ConfigMng.GetAllConfigs(ConfigTypeEnum.Stage)?.Count ?? 0;
            (data.level, data.currentStageId) = StageAdvance.Next(data.level, data.currentStageId, rows);
        }
        User.Instance.save();
        Globals.Instance.CurGameType = Globals.GameType.GameOver;
        MsgMng.Dispatch(MsgTypeEnum.AddGame_level_n);
        _wait = 0.5f;
    }
}
