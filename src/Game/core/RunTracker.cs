using Engine.Platform;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>What a run did, printed at its end.</summary>
public sealed class RunSummary
{
    public int Played;
    public int Won;
    public int Lost;
    public int Shots;
    public double GameSeconds;
    public double WallSeconds;
    public int StartLevel;
    public int EndLevel;
    public int StartGold;
    public int EndGold;
    public int Upgrades;
    public int Errors;
    /// <summary>Dice (either side's) that made their soldiers inside a gate, by the gate's kind.</summary>
    public readonly int[] GateDice = new int[Enum.GetValues<TrapType>().Length];

    /// <summary>Counts the gate effects a resolving die took.</summary>
    public void TookGates(Dice die)
    {
        if (die.m_is2X) GateDice[(int)TrapType.x2]++;
        if (die.m_isBig) GateDice[(int)TrapType.big]++;
        if (die.m_isKingo) GateDice[(int)TrapType.kingo]++;
        if (die.m_isIce) GateDice[(int)TrapType.ice]++;
        if (die.m_isFire) GateDice[(int)TrapType.flame]++;
        if (die.m_isWind) GateDice[(int)TrapType.wind]++;
    }

    /// <summary>The gate tally, printed after the summary line.</summary>
    public string GatesLine() =>
        $"gates: x2 {GateDice[(int)TrapType.x2]}, big {GateDice[(int)TrapType.big]}, kingo {GateDice[(int)TrapType.kingo]}, " +
        $"ice {GateDice[(int)TrapType.ice]}, flame {GateDice[(int)TrapType.flame]}, wind {GateDice[(int)TrapType.wind]}";

    /// <summary>Dice of both sides that made soldiers, by the face they showed (index 1 to 6).</summary>
    public readonly int[] Faces = new int[7];
    /// <summary>Of those, the dice still moving when their time ran out.</summary>
    public int FacesAtTimeOut;
    /// <summary>Seconds from launch to soldiers, summed over <see cref="Faces"/>.</summary>
    public double FaceSeconds;
    /// <summary>Dice that rolled off the field and made nothing.</summary>
    public int DiceOffField;

    public int DiceRead => Faces.Sum();

    /// <summary>A die of either side read <paramref name="face"/> after <paramref name="seconds"/> of flight.</summary>
    public void CountFace(int face, float seconds, bool atTimeOut)
    {
        if (face < 1 || face > 6) return;
        Faces[face]++;
        FaceSeconds += seconds;
        if (atTimeOut) FacesAtTimeOut++;
    }

    public override string ToString() =>
        $"summary: levels played {Played}, won {Won}, lost {Lost}, shots {Shots}, upgrades {Upgrades}, " +
        $"level {StartLevel} -> {EndLevel}, gold {StartGold} -> {EndGold}, game time {GameSeconds:0.0} s, wall time {WallSeconds:0.00} s, errors {Errors}";

    /// <summary>How the dice of the run fell: the face counts, their shares, the mean face and the time to soldiers.</summary>
    public string DiceLine()
    {
        int n = DiceRead;
        var shares = string.Join(" / ", Faces.Skip(1).Select(f => n == 0 ? "0" : (100.0 * f / n).ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
        double mean = n == 0 ? 0 : Enumerable.Range(1, 6).Sum(i => i * Faces[i]) / (double)n;
        return $"dice: {n} read, faces 1-6 came up {string.Join(" / ", Faces.Skip(1))} times ({shares} %), mean face {mean:0.00}, " +
               $"{(n == 0 ? 0 : FaceSeconds / n):0.00} s from launch to soldiers, {FacesAtTimeOut} read at the 4 s time-out, {DiceOffField} rolled off the field";
    }
}

/// <summary>
/// Watches the battle state for the run's summary: each level that ends counts once, won or lost.
/// Kept across scene loads; the host stops the run after the level limit.
/// </summary>
public sealed class RunTracker : Behaviour
{
    // The run's tally: a new runtime starts from an empty one.
    private sealed class Tally
    {
        public RunSummary Summary = new();
        public int LevelLimit;
        public Action? LimitReached;
        public bool LevelJustEnded;
    }

    private static readonly Engine.PerRun<Tally> s_tally = new(static () => new Tally());
    private static Tally T => s_tally.Value!;

    public static RunSummary Summary => T.Summary;
    /// <summary>Stop after this many finished levels (0: never).</summary>
    public static int LevelLimit { get => T.LevelLimit; set => T.LevelLimit = value; }
    public static event Action? LimitReached { add => T.LimitReached += value; remove => T.LimitReached -= value; }
    /// <summary>True during the frame in which a level ended.</summary>
    public static bool LevelJustEnded { get => T.LevelJustEnded; private set => T.LevelJustEnded = value; }

    static RunTracker() => GameState.OnReset(s_tally.Forget);

    private Globals.GameType _last = Globals.GameType.Stop;
    private bool _startNoted;
    private bool _stopPending;
    private int _stopWaitFrames;

    public static void Reset() => s_tally.Forget();

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(Owner);
        // One tally per process, whichever tracker is up: never counted twice.
        Dice.Resolved -= OnDieResolved;
        Dice.Resolved += OnDieResolved;
    }

    protected override void OnDestroy() => Dice.Resolved -= OnDieResolved;

    private static void OnDieResolved(Dice die)
    {
        if (!(die.m_is2X || die.m_isBig || die.m_isKingo || die.m_isIce || die.m_isFire || die.m_isWind)) return;
        Summary.TookGates(die);
        Log.Info($"die in gate: {die.Owner.Name} took{(die.m_is2X ? " x2" : "")}{(die.m_isBig ? " big" : "")}{(die.m_isKingo ? " kingo" : "")}" +
                 $"{(die.m_isIce ? " ice" : "")}{(die.m_isFire ? " flame" : "")}{(die.m_isWind ? " wind" : "")}");
    }

    protected override void Update()
    {
        LevelJustEnded = false;
        if (!_startNoted && Globals.Instance.CurGameType == Globals.GameType.GameReday && User.HasInstance)
        {
            _startNoted = true;
            Summary.StartLevel = User.Instance.Data.level;
            Summary.StartGold = User.Instance.Data.gold;
        }
        var state = Globals.Instance.CurGameType;
        if (state != _last && _last == Globals.GameType.GameIng && state is Globals.GameType.GameWin or Globals.GameType.GameFail)
        {
            Summary.Played++;
            bool won = state == Globals.GameType.GameWin;
            if (won) Summary.Won++; else Summary.Lost++;
            LevelJustEnded = true;
            Log.Info($"run: level {(User.HasInstance ? User.Instance.Data.level : 0)} {(won ? "won" : "lost")} ({Summary.Won} won, {Summary.Lost} lost) at game time {Engine.Runtime.Current.TimeD:0.0} s");
            if (LevelLimit > 0 && Summary.Played >= LevelLimit) _stopPending = true;
        }
        // Stop once the result has been taken and the next level is ready (the record saved).
        if (_stopPending && (state == Globals.GameType.GameReday || ++_stopWaitFrames > 60 * 60))
        {
            _stopPending = false;
            T.LimitReached?.Invoke();
        }
        LevelReport.Observe(_last, state);
        _last = state;
    }

    /// <summary>Fills in the closing figures.</summary>
    public static RunSummary Close(double wallSeconds)
    {
        Summary.WallSeconds = wallSeconds;
        Summary.GameSeconds = Engine.Runtime.HasCurrent ? Engine.Runtime.Current.TimeD : 0;
        if (User.HasInstance)
        {
            Summary.EndLevel = User.Instance.Data.level;
            Summary.EndGold = User.Instance.Data.gold;
        }
        Summary.Errors = Log.ErrorCount;
        LevelReport.Close();
        return Summary;
    }
}
