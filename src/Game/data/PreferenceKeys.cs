namespace DiceSiege;

/// <summary>Every key the game keeps in the preference store.</summary>
public static class PreferenceKeys
{
    /// <summary>Appended to the settings' game name to make the save key.</summary>
    public const string SaveDataSuffix = "_SAVE_DATA";

    /// <summary>Set once the HUD has seen the registry's gold at a battle start.</summary>
    public const string KV_Gold = "KV_Gold";

    /// <summary>1 once the first-run notice has been shown.</summary>
    public const string KV_ios = "KV_ios";

    /// <summary>The key of the player record.</summary>
    public static string SaveData => Project.Instance.Setting.GameName + SaveDataSuffix;
}
