using System.Text;
using System.Text.Json;

namespace DiceSiege;

/// <summary>
/// The figures of each finished level, written as one JSON line per level for the balancing
/// report (<c>--report FILE</c>). A line covers a level from its ready screen to the next one:
/// the upgrades bought before the start, the battle, and the reward paid on the result page.
/// Nothing is collected unless a file is given. Main thread only. The process's: the host opens
/// the one file the command line names and closes it when the run ends.
/// </summary>
public static class LevelReport
{
    /// <summary>Gate kinds in the order the report lists them.</summary>
    public static readonly string[] GateKinds = ["x2", "big", "kingo", "ice", "wind", "flame"];

    public sealed class Level
    {
        public int Index;
        public int Stage;
        public int PlayerLevel;
        public bool Started;
        public bool Ended;
        public bool Won;
        public double StartTime;
        public double Seconds;
        public int Throws;
        public int SoldiersPlayer;
        public int SoldiersEnemy;
        public readonly int[] Gates = new int[GateKinds.Length];
        public int GoldEarned;
        public int GoldSpent;
        public int GoldAfter;
        public int SwordsmanLv;
        public int CdLv;
        public readonly int[] FacesPlayer = new int[6];
        public readonly int[] FacesEnemy = new int[6];
    }

    private static StreamWriter? _out;
    private static Level? _current;
    private static int _index;
    private static string _policy = "";
    private static int _seed;

    public static bool Enabled => _out != null;

    /// <summary>Starts a report into <paramref name="path"/> (replacing an old one).</summary>
    public static void Open(string path, string policy, int seed)
    {
        Close();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _out = new StreamWriter(path, append: false, new UTF8Encoding(false));
        _policy = policy;
        _seed = seed;
        _index = 0;
        _current = null;
    }

    /// <summary>Writes the level in progress if it was played, and closes the file.</summary>
    public static void Close()
    {
        if (_out == null) return;
        Flush();
        _out.Dispose();
        _out = null;
    }

    /// <summary>Follows the battle state; called once a frame by the run tracker.</summary>
    public static void Observe(Globals.GameType last, Globals.GameType state)
    {
        if (_out == null || state == last) return;
        if (state == Globals.GameType.GameReday)
        {
            // A new ready screen: the level before it (result and reward included) is complete.
            if (_current is { Ended: true }) Flush();
            _current ??= new Level { Index = ++_index };
        }
        else if (state == Globals.GameType.GameIng && _current is { Started: false } c)
        {
            c.Started = true;
            c.StartTime = Now;
            if (User.HasInstance)
            {
                c.Stage = User.Instance.Data.currentStageId;
                c.PlayerLevel = User.Instance.Data.level;
            }
        }
        else if (last == Globals.GameType.GameIng && state is Globals.GameType.GameWin or Globals.GameType.GameFail && _current is { Started: true, Ended: false } e)
        {
            e.Ended = true;
            e.Won = state == Globals.GameType.GameWin;
            e.Seconds = Now - e.StartTime;
        }
    }

    /// <summary>A player's throw left the launcher.</summary>
    public static void Throw()
    {
        if (_current != null) _current.Throws++;
    }

    /// <summary>A die came to rest showing <paramref name="face"/> and made <paramref name="made"/> soldiers.</summary>
    public static void DieResolved(bool enemy, int face, int made, bool x2, bool big, bool kingo, bool ice, bool wind, bool flame)
    {
        var c = _current;
        if (c == null) return;
        if (face is >= 1 and <= 6) (enemy ? c.FacesEnemy : c.FacesPlayer)[face - 1]++;
        if (enemy) { c.SoldiersEnemy += made; return; }
        c.SoldiersPlayer += made;
        if (x2) c.Gates[0]++;
        if (big) c.Gates[1]++;
        if (kingo) c.Gates[2]++;
        if (ice) c.Gates[3]++;
        if (wind) c.Gates[4]++;
        if (flame) c.Gates[5]++;
    }

    /// <summary>Gold paid (positive) or spent (negative) by the HUD.</summary>
    public static void Gold(int delta)
    {
        var c = _current;
        if (c == null) return;
        if (delta > 0) c.GoldEarned += delta; else c.GoldSpent -= delta;
    }

    private static double Now => Engine.Runtime.HasCurrent ? Engine.Runtime.Current.TimeD : 0;

    private static void Flush()
    {
        var c = _current;
        _current = null;
        if (_out == null || c is not { Ended: true }) return;
        var hud = UIRoot.HasInstance ? UIRoot.Instance.FindUI<GameView>() : null;
        c.GoldAfter = hud?.gold ?? (User.HasInstance ? User.Instance.Data.gold : 0);
        c.SwordsmanLv = RoleInfo.Instance.SworsmanNumberLv;
        c.CdLv = RoleInfo.Instance.CdLv;
        _out.WriteLine(ToJson(c, _policy, _seed));
        _out.Flush();
    }

    public static string ToJson(Level c, string policy, int seed) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("policy", policy);
        w.WriteNumber("seed", seed);
        w.WriteNumber("index", c.Index);
        w.WriteNumber("stage", c.Stage);
        w.WriteNumber("level", c.PlayerLevel);
        w.WriteBoolean("won", c.Won);
        // Rounded so that the text does not depend on how a double prints its last digits.
        w.WriteNumber("seconds", System.Math.Round(c.Seconds, 3));
        w.WriteNumber("throws", c.Throws);
        w.WriteNumber("soldiersPlayer", c.SoldiersPlayer);
        w.WriteNumber("soldiersEnemy", c.SoldiersEnemy);
        w.WriteStartObject("gates");
        for (int i = 0; i < GateKinds.Length; i++) w.WriteNumber(GateKinds[i], c.Gates[i]);
        w.WriteEndObject();
        w.WriteNumber("goldEarned", c.GoldEarned);
        w.WriteNumber("goldSpent", c.GoldSpent);
        w.WriteNumber("goldAfter", c.GoldAfter);
        w.WriteNumber("swordsmanLv", c.SwordsmanLv);
        w.WriteNumber("cdLv", c.CdLv);
        w.WriteStartArray("facesPlayer");
        foreach (var f in c.FacesPlayer) w.WriteNumberValue(f);
        w.WriteEndArray();
        w.WriteStartArray("facesEnemy");
        foreach (var f in c.FacesEnemy) w.WriteNumberValue(f);
        w.WriteEndArray();
        w.WriteEndObject();
    });
}
