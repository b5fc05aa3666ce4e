namespace DiceSiege;

/// <summary>Puts the screens' drawn sprites, synthesised sounds and UI templates in the resource store.</summary>
public static class ScreenContent
{
    public static void Register()
    {
        GameSprites.Register();
        GameSounds.Register();
        UtilityPanels.Register();
    }
}
