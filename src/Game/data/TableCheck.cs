using System.Globalization;

namespace DiceSiege;

/// <summary>
/// Checks the loaded tables against what the game reads of them, once, before they are installed:
/// the rows it looks up exist, every column it reads is there and reads as its type, and counts and
/// levels lie where a level can be played (a castle of a billion lives or a starting army of a
/// million would never end or never fit in memory). The first fault found is a
/// <see cref="TableCheckException"/> that names the file, the row and the column.
/// </summary>
public static class TableCheck
{
    /// <summary>The soldier kinds' rows (kind + 1) and the castle's.</summary>
    public static readonly int[] SoldierRows = { 1, 2, 3 };
    public const int CastleRow = 100;

    // Bounds of the numbers, the README's table of them says the same.
    public const int MaxInitialSwordsmen = 200;
    public const int MaxUpgradeLevel = 1000;
    public const int MaxStageRows = 10000;
    public const int MaxEnemyArmy = 1000;
    public const int MaxLife = 100000;
    public const int MaxAttack = 100000;
    public const int MaxGates = 20;
    public const int MaxGold = 1000000;
    public const int MaxPrice = 1000000000;
    public const float MinCoolDown = 0.1f;

    /// <summary>Checks all three tables; <paramref name="files"/> names where each came from.</summary>
    public static void Check(Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>> tables, Func<ConfigTypeEnum, string> files)
    {
        foreach (var (kind, check) in new (ConfigTypeEnum, Action<Dictionary<int, ConfigDataBase>, string>)[]
                 { (ConfigTypeEnum.Constant, CheckConstant), (ConfigTypeEnum.Soldiers, CheckSoldiers), (ConfigTypeEnum.Stage, CheckStage) })
        {
            try { check(tables[kind], files(kind)); }
            catch (TableCheckException e)
            {
                e.Table = kind;
                throw;
            }
        }
    }

    private static void CheckSoldiers(Dictionary<int, ConfigDataBase> rows, string file)
    {
        foreach (var id in SoldierRows.Append(CastleRow))
        {
            var row = Row(rows, id, file, id == CastleRow ? "the castle" : $"the soldier kind {id}");
            bool castle = id == CastleRow;
            Text(row, file, "prefab");
            Number<float>(row, file, "attackDis", 0, 100);
            Number<int>(row, file, "attack", castle ? 0 : 1, MaxAttack);
            Number<float>(row, file, "attCd", 0.05f, 60);
            Number<float>(row, file, "speed", castle ? 0 : 0.1f, 50);
            Number<int>(row, file, "life", 1, MaxLife);
            Number<float>(row, file, "perceptiongRange", 0, 100);
            Text(row, file, "icon");
        }
    }

    private static void CheckConstant(Dictionary<int, ConfigDataBase> rows, string file)
    {
        ConstInt(rows, file, 1, 0, MaxInitialSwordsmen);
        ConstInt(rows, file, 2, 0, MaxUpgradeLevel);
        ConstInt(rows, file, 3, 0, MaxUpgradeLevel);
        ConstFloat(rows, file, 4, 0, 60);
        ConstFloat(rows, file, 5, MinCoolDown, 600);
        Unlocks(rows, file, 6);
        Prices(rows, file, 7);
        Prices(rows, file, 8);
        Unlocks(rows, file, 9);
    }

    private static void CheckStage(Dictionary<int, ConfigDataBase> rows, string file)
    {
        if (rows.Count == 0) throw Fault(file, null, null, "there are no stage rows");
        if (rows.Count > MaxStageRows) throw Fault(file, null, null, $"{rows.Count} stage rows are more than {MaxStageRows}");
        // Levels move from one stage row to the next by id, from 1 up to the number of rows.
        for (int id = 1; id <= rows.Count; id++)
            if (!rows.ContainsKey(id))
                throw Fault(file, id, null, $"the stage rows are numbered 1 to {rows.Count} without gaps, and row {id} is missing");
        foreach (var (id, r) in rows.OrderBy(p => p.Key))
        {
            Number<int>(r, file, "gold", 0, MaxGold);
            Number<int>(r, file, "failGlod", 0, MaxGold);
            foreach (var gates in new[] { "doubleOffices", "bigOffices", "kingoOffices", "iceOffices", "flameOffices", "windOffices" })
                Number<int>(r, file, gates, 0, MaxGates);
            Number<int>(r, file, "maxSecond", 0, 3600);
            int layout = Number<int>(r, file, "levelNumber", int.MinValue, int.MaxValue);
            if (!LevelTemplates.Numbers.Contains(layout))
                throw Fault(file, id, "levelNumber", $"there is no level layout {layout}; the layouts are {string.Join(", ", LevelTemplates.Numbers)}");
            var army = Read<int[]>(r, file, "soldiersValue");
            if (army == null || army.Length < 3)
                throw Fault(file, id, "soldiersValue", "the enemy's army needs three numbers (swordsmen, archers, cavalry)");
            for (int i = 0; i < army.Length; i++)
                if (army[i] < 0 || army[i] > MaxEnemyArmy)
                    throw Fault(file, id, "soldiersValue", $"{army[i]} soldiers is not from 0 to {MaxEnemyArmy}");
        }
    }

    // ---- pieces ----

    private static ConfigDataBase Row(Dictionary<int, ConfigDataBase> rows, int id, string file, string what) =>
        rows.TryGetValue(id, out var row) ? row : throw Fault(file, id, null, $"row {id} ({what}) is missing");

    /// <summary>Reads a column the way the game does; an absent column or one of the wrong type is a fault.</summary>
    private static T? Read<T>(ConfigDataBase row, string file, string column)
    {
        if (!row.Has(column)) throw Fault(file, row.Id, column, "the column is missing");
        try
        {
            return row.Get<T>(column);
        }
        catch (InvalidCastException e)
        {
            var raw = row.m_db![column];
            var hint = raw is int && typeof(T) == typeof(float) ? $" (write {raw}.0: a whole number is read as an integer)" : "";
            throw new TableCheckException(Line(file, row.Id, column, $"{Describe(raw)} is not {TypeName<T>()}{hint}"), e);
        }
    }

    private static T Number<T>(ConfigDataBase row, string file, string column, T min, T max) where T : struct, IComparable<T>
    {
        var v = Read<T>(row, file, column);
        if (v is float f && !float.IsFinite(f) || v.CompareTo(min) < 0 || v.CompareTo(max) > 0)
            throw Fault(file, row.Id, column, $"{Show(v)} is not from {Show(min)} to {Show(max)}");
        return v;
    }

    private static string Text(ConfigDataBase row, string file, string column)
    {
        var s = Read<string>(row, file, column);
        return string.IsNullOrEmpty(s) ? throw Fault(file, row.Id, column, "the text is empty") : s;
    }

    private static string ConstText(Dictionary<int, ConfigDataBase> rows, string file, int id) =>
        Text(Row(rows, id, file, "a constant the game reads"), file, "value");

    private static int ConstInt(Dictionary<int, ConfigDataBase> rows, string file, int id, int min, int max)
    {
        var text = ConstText(rows, file, id);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw Fault(file, id, "value", $"\"{text}\" is not a whole number");
        if (v < min || v > max) throw Fault(file, id, "value", $"{v} is not from {min} to {max}");
        return v;
    }

    private static float ConstFloat(Dictionary<int, ConfigDataBase> rows, string file, int id, float min, float max)
    {
        var text = ConstText(rows, file, id);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw Fault(file, id, "value", $"\"{text}\" is not a number");
        if (v < min || v > max) throw Fault(file, id, "value", $"{Show(v)} is not from {Show(min)} to {Show(max)}");
        return v;
    }

    private static void Prices(Dictionary<int, ConfigDataBase> rows, string file, int id)
    {
        foreach (var piece in ConstText(rows, file, id).Split('|'))
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price) || price < 0 || price > MaxPrice)
                throw Fault(file, id, "value", $"the price \"{piece}\" is not a whole number from 0 to {MaxPrice}");
    }

    private static void Unlocks(Dictionary<int, ConfigDataBase> rows, string file, int id)
    {
        List<KeyValuePair<int, int>> unlocks;
        try { unlocks = GameModeBase.ReadUnlocks(ConstText(rows, file, id)); }
        catch (FormatException e) { throw new TableCheckException(Line(file, id, "value", e.Message), e); }
        // Each open entry adds a soldier kind to the queue: more entries than kinds would name a kind that does not exist.
        foreach (var (kind, level) in unlocks)
        {
            if (!SoldierRows.Contains(kind))
                throw Fault(file, id, "value", $"{kind} is not a soldier kind's row ({string.Join(", ", SoldierRows)})");
            if (level < 0) throw Fault(file, id, "value", $"the unlock level {level} is below 0");
        }
    }

    private static TableCheckException Fault(string file, int? row, string? column, string why) => new(Line(file, row, column, why));

    private static string Line(string file, int? row, string? column, string why)
    {
        var where = file;
        if (row != null) where += $", row {row}";
        if (column != null) where += $", column \"{column}\"";
        return $"{where}: {why}";
    }

    private static string TypeName<T>() =>
        typeof(T) == typeof(float) ? "a number with a fraction"
        : typeof(T) == typeof(int) ? "a whole number"
        : typeof(T) == typeof(int[]) ? "a list of whole numbers"
        : "a text";

    private static string Describe(object? raw) => raw switch
    {
        null => "an empty value",
        string s => $"the text \"{s}\"",
        int or float => $"{Show(raw)}",
        Array => "a list",
        _ => raw.ToString() ?? "",
    };

    private static string Show(object? v) => v is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : v?.ToString() ?? "";
}

/// <summary>A table that loads but cannot be played. <see cref="Line"/> names the file, the row and the
/// column in plain English; the message is the game's own text of the fault where it has one
/// (a column of the wrong type: the column followed by "字段错误").</summary>
public sealed class TableCheckException : Exception
{
    public TableCheckException(string line, Exception? inner = null) : base(inner?.Message ?? line, inner) => Line = line;

    public string Line { get; }

    /// <summary>The table at fault.</summary>
    public ConfigTypeEnum Table { get; internal set; }
}
