namespace DiceSiege;

/// <summary>
/// Every piece of authored content, put in the resource store under the paths the game loads.
/// One flat list: no module registers another's content. Each entry only records how to build its
/// assets (they are built on first load), so registering everything costs next to nothing; the
/// launch scene does it once, and tests and tools do the same.
/// </summary>
public static class ContentCatalog
{
    public static void RegisterAll()
    {
        // The screens: drawn sprites, synthesised sounds, the utility panels and the battle HUD.
        GameSprites.Register();
        GameSounds.Register();
        UtilityPanels.Register();
        GameViewAsset.Register();
        // Soldiers and what they fire or show.
        SoldiersTemplates.RegisterAll();
        ArrowTemplates.RegisterAll();
        FontsTemplates.RegisterAll();
        // Launchers, their dice, and what a die makes: shots, the x2 burst and their sounds.
        LauncherTemplates.RegisterAll();
        DiceTemplates.RegisterAll();
        ShotsTemplates.RegisterAll();
        EffectsTemplates.RegisterAll();
        EffectsSounds.RegisterAll();
        // Trap gates and their materials.
        GatesTemplates.RegisterAll();
        MaterialsGates.RegisterAll();
        // The levels.
        LevelTemplates.RegisterAll();
    }
}
