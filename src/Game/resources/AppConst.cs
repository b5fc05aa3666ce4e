/*
 * Holds compile-time strings only, so another assembly that uses one keeps the old value until it
 * is rebuilt. AudioManager joins SoundPath and a clip name into a single string that serves as
 * both the cache key and the store path.
 */
namespace DiceSiege;

/// <summary>The program's fixed names: folders, clip names, view names and registry keys.</summary>
public static class AppConst
{
    public const string ConfigPath = "ConfigJson/";
    /// <summary>
    /// Keeps its trailing slash because the clip name is appended directly: "win" gives
    /// "Sound/win". AssetPathUtil.GetSoundPath builds under "Bundles/Sound/" instead, so the two
    /// are not interchangeable.
    /// </summary>
    public const string SoundPath = "Sound/";
    public const string bgmMusic = "bgm";
    public const string winSound = "win";
    public const string screechSound = "screech";
    public const string springSound = "spring";
    public const string wolfSound = "wolf";
    public const string beeSound = "bee";
    public const string ballonSound = "ballon";
    public const string gasSound = "gas";
    public const string boomSound = "boom";
    public const string axeSound = "axe";
    public const string shotSound = "shot";
    public const string boomerangSound = "boomerang";
    public const string windSound = "wind";
    public const string LoadingView = "LoadingView";
    public const string GameView = "GameView";
    public const string GameStartView = "GameStartView";
    public const string TimerManager = "TimerManager";
    public const string UIManager = "UIManager";
    public const string AudioManager = "AudioManager";
    public const string AssetsManager = "AssetsManager";
    public const string ConfigManager = "ConfigManager";
}
