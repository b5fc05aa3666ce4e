namespace DiceSiege;

/// <summary>The game's static flags: the sound and vibration switches and a few markers. Each run
/// has its own and none is stored, so every start begins with sound and vibration on.</summary>
public static class UnitFactory
{
    /// <summary>A second game-state list; the battle code reads <see cref="Globals.GameType"/> instead.</summary>
    public enum GameType
    {
        Stop = 0,
        GameIng = 1,
        GameOver = 2,
        GameReday = 3,
        GameCheck = 4,
        GameFail = 5,
        GameWin = 6,
    }

    // The run's flags: a new runtime starts from these values.
    private sealed class Flags
    {
        public GameType curGameType = GameType.Stop;
        public int CurLevel = 1;
        public int BallValueBs = 100;
        public int CurBallId = 1;
        public bool IsFrsitGame;
        public bool isOpenMusie = true;
        public bool IsBigRole;
        public string CurTimeString = "";
        public bool IsShock = true;
    }

    private static readonly Engine.PerRun<Flags> s_flags = new(static () => new Flags());
    private static Flags F => s_flags.Value!;

    public static GameType curGameType { get => F.curGameType; set => F.curGameType = value; }
    public static int CurLevel { get => F.CurLevel; set => F.CurLevel = value; }
    public static int BallValueBs { get => F.BallValueBs; set => F.BallValueBs = value; }
    public static int CurBallId { get => F.CurBallId; set => F.CurBallId = value; }
    public static bool IsFrsitGame { get => F.IsFrsitGame; set => F.IsFrsitGame = value; }
    public static bool isOpenMusie { get => F.isOpenMusie; set => F.isOpenMusie = value; }
    public static bool IsBigRole { get => F.IsBigRole; set => F.IsBigRole = value; }
    public static string CurTimeString { get => F.CurTimeString; set => F.CurTimeString = value; }
    public static bool IsShock { get => F.IsShock; set => F.IsShock = value; }

    static UnitFactory()
    {
        GameState.OnReset(s_flags.Forget);
    }

    public static GameType CurGameType
    {
        get => curGameType;
        set => curGameType = value;
    }

    public static bool IsOpenMusie
    {
        get => isOpenMusie;
        set => isOpenMusie = value;
    }

    /// <summary>A 100 ms vibration. Callers test <see cref="IsShock"/> first.</summary>
    public static void Shock() => Vibrator.Instance.Vibrate(100);
}
