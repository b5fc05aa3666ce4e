namespace DiceSiege;

/// <summary>Process-wide game flags: the sound and vibration switches and a few markers. None is
/// stored, so every start begins with sound and vibration on.</summary>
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

    public static GameType curGameType = GameType.Stop;
    public static int CurLevel = 1;
    public static int BallValueBs = 100;
    public static int CurBallId = 1;
    public static bool IsFrsitGame;
    public static bool isOpenMusie = true;
    public static bool IsBigRole;
    public static string CurTimeString = "";
    public static bool IsShock = true;

    static UnitFactory()
    {
        GameState.OnReset(ResetFlags);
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

    private static void ResetFlags()
    {
        curGameType = GameType.Stop;
        CurLevel = 1;
        BallValueBs = 100;
        CurBallId = 1;
        IsFrsitGame = false;
        isOpenMusie = true;
        IsBigRole = false;
        CurTimeString = "";
        IsShock = true;
    }
}
