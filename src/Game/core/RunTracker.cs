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

    public override string ToString() =>
        $"summary: levels played {Played}, won {Won}, lost {Lost}, shots {Shots}, upgrades {Upgrades}, " +
        $"level {StartLevel} -> {EndLevel}, gold {StartGold} -> {EndGold}, game time {GameSeconds:0.0} s, wall time {WallSeconds:0.00} s, errors {Errors}";
}

/// <summary>
/// Watches the battle state for the run's summary: each level that ends counts once, won or lost.
/// Kept across scene loads; the host stops the run after the level limit.
/// </summary>
public sealed class RunTracker : Behaviour
{
    public static RunSummary Summary { get; private set; } = new();
    /// <summary>Stop after this many finished levels (0: never).</summary>
    public static int LevelLimit;
    public static event Action? LimitReached;
    /// <summary>True during the frame in which a level ended.</summary>
    public static bool LevelJustEnded { get; private set; }

    private Globals.GameType _last = Globals.GameType.Stop;
    private bool _startNoted;
    private bool _stopPending;
    private int _stopWaitFrames;

    public static void Reset()
    {
        Summary = new RunSummary();
        LevelLimit = 0;
        LimitReached = null;
        LevelJustEnded = false;
    }

    protected override void Awake() => SceneObject.DontDestroyOnLoad(Owner);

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
            LimitReached?.Invoke();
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
