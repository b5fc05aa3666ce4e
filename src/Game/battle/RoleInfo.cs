using System.Globalization;

namespace DiceSiege;

/// <summary>
/// The battle roster: the player's upgrade levels, the upgrade prices, the cool-down table and the
/// two side lists of live fighters (true: the player's side). It answers questions and keeps levels;
/// charging and saving belong to the HUD and the player record.
/// </summary>
public class RoleInfo
{
    // One roster per run: a new runtime starts with a fresh one.
    private static readonly Engine.PerRun<RoleInfo> s_instance = new(static () => new RoleInfo());

    static RoleInfo()
    {
        GameState.OnReset(s_instance.Forget);
    }

    public static RoleInfo Instance => s_instance.Value!;

    public int SworsmanNumberLv;
    public int ArcherNumberLv;
    public int CavalryNumberLv;
    public int InitSworsmanNumber = 10;
    public int InitArcherNumber = 10;
    public int InitCavalryNumber = 1;
    public int MaxRoleLv = 50;
    public List<int> SwordsmanRolePriceList = new();
    public List<int> ArcherRolePriceList = new();
    public List<int> CavalryRolePriceList = new();
    public List<int> CdPriceList = new();
    /// <summary>Insertion order matters: it breaks ties in target choice.</summary>
    public Dictionary<bool, List<Role>> TeamCountDic = new();
    public List<float> CdList = new();
    public int CdLv;
    public int m_cdMax = 15;

    private static readonly int[] ArcherPrices = { 0, 20, 30, 50, 80, 130, 210, 340, 550, 890, 1440 };
    private static readonly int[] CavalryPrices = { 0, 30, 40, 70, 110, 180, 290, 470, 760, 1230, 1990 };

    /// <summary>Reads the constants and rebuilds the price lists and the cool-down table; levels and side lists stay.</summary>
    public void OpenStart()
    {
        InitSworsmanNumber = ParseInt(ConstantText(1), 1);
        MaxRoleLv = ParseInt(ConstantText(2), 2);
        m_cdMax = ParseInt(ConstantText(3), 3);
        var cdPrices = ConstantText(8).Split('|');

        var cdList = new List<float> { 0f };
        float step = ParseFloat(ConstantText(4), 4);
        float running = step;
        for (int i = 0; i < MaxRoleLv; i++)
        {
            cdList.Add(running);
            running += step;
        }
        CdList = cdList;

        var cdPriceList = new List<int> { 0 };
        foreach (var piece in cdPrices) cdPriceList.Add(ParseInt(piece, 8));
        CdPriceList = cdPriceList;

        var swordsmanPrices = new List<int> { 0 };
        foreach (var piece in ConstantText(7).Split('|')) swordsmanPrices.Add(ParseInt(piece, 7));
        SwordsmanRolePriceList = swordsmanPrices;

        ArcherRolePriceList = new List<int>(ArcherPrices);
        CavalryRolePriceList = new List<int>(CavalryPrices);
    }

    /// <summary>Raises one kind's count level unless it is at <see cref="MaxRoleLv"/>; returns the level.</summary>
    public int UpRoleCountLve(SoldiersEnum soldiersEnum)
    {
        switch (soldiersEnum)
        {
            case SoldiersEnum.Archer:
                if (ArcherNumberLv < MaxRoleLv) ArcherNumberLv++;
                return ArcherNumberLv;
            case SoldiersEnum.Sworsman:
                if (SworsmanNumberLv < MaxRoleLv) SworsmanNumberLv++;
                return SworsmanNumberLv;
            default:
                if (CavalryNumberLv < MaxRoleLv) CavalryNumberLv++;
                return CavalryNumberLv;
        }
    }

    /// <summary>Raises the cool-down level unless it is at <see cref="m_cdMax"/>; returns the level.</summary>
    public int UpCDLv()
    {
        if (CdLv < m_cdMax) CdLv++;
        return CdLv;
    }

    /// <summary>Seconds the current cool-down level takes off the launcher cool-down.</summary>
    public float GetRemoveCd()
    {
        // Before the table exists nothing is removed; a level past the table's end (the cool-down cap
        // set above the soldier cap) keeps the last reduction rather than failing the battle.
        if (CdList.Count == 0) return 0f;
        return CdList[System.Math.Clamp(CdLv, 0, CdList.Count - 1)];
    }

    public void AddRole(Role role)
    {
        if (!TeamCountDic.TryGetValue(role.IsPlayerRole, out var list))
            TeamCountDic[role.IsPlayerRole] = list = new List<Role>();
        list.Add(role);
    }

    public void ReMoveRole(Role role)
    {
        if (TeamCountDic.TryGetValue(role.IsPlayerRole, out var list)) list.Remove(role);
    }

    private static string ConstantText(int id)
    {
        var row = ConfigMng.GetConfig<ConstantConfig>(ConfigTypeEnum.Constant, id)
                  ?? throw new InvalidOperationException($"Constant row {id} is missing");
        return row.Value ?? throw new InvalidOperationException($"Constant row {id} has no value");
    }

    private static int ParseInt(string text, int row) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"Constant row {row}: \"{text}\" is not an integer");

    private static float ParseFloat(string text, int row) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"Constant row {row}: \"{text}\" is not a number");
}
