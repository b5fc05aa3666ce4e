/*
 * Joins a fixed folder and a caller's name by plain concatenation, adding no extension and not
 * checking that the asset exists. A missing asset shows only at the load, as when TrapMng passes a
 * GetPrefab path to AssetsHelper.LoadPrefab, which warns and returns null.
 */
namespace DiceSiege;

/// <summary>Builds the resource paths of the asset kinds; the name is appended as given.</summary>
public static class AssetPathUtil
{
    /// <summary>Root folder of most asset kinds.</summary>
    public static readonly string path = "Bundles/";

    public static string GetNormalConfigPath(string fileName) => path + "Independent/" + fileName;
    public static string GetSoundPath(string fileName) => path + "Sound/" + fileName;
    public static string GetMaterialPath(string name) => "Bundles/Materials/" + name;
    /// <summary>
    /// Looks under Prefab rather than Materials, so a name valid for GetMaterialPath resolves
    /// elsewhere here.
    /// </summary>
    public static string GetMaterialShuiWen(string name) => "Bundles/Prefab/" + name;
    public static string GetImagePath(string fileName) => path + "Image/" + fileName;
    public static string GetUIPrefabPath(string fileName) => path + "UI/" + fileName;
    /// <summary>Level layouts live outside "Bundles/".</summary>
    public static string GetLevelPrefabPath(string fileName) => "Prefabs/GameLv/Game_level_" + fileName;
    public static string GetPrefab(string fileName) => path + "Prefab/" + fileName;
    public static string GetArrowPrefab(string fileName) => path + "Prefab/ball/" + fileName;
    public static string GetEffectPath(string fileName) => path + "Effect/" + fileName;
    /// <summary>
    /// The folder itself, without a trailing slash; GetCountryImagePath adds its own.
    /// </summary>
    public static string GetCountryPath() => path + "Country";
    public static string GetCountryImagePath(string fileName) => path + "Country/" + fileName;
}
