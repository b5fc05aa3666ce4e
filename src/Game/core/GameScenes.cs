using Engine.Scene;

namespace DiceSiege;

/// <summary>The game's scenes: the first scene (start-up and the UI root) and the battle scene.</summary>
public static class GameScenes
{
    public const string Launch = "Launch";
    public const string Battle = "SampleScene";

    public static void Register()
    {
        SceneManager.Register(Launch, BuildLaunch);
        SceneManager.Register(Battle, BuildBattle);
    }

    private static void BuildLaunch()
    {
        ContentCatalog.RegisterAll();
        var ui = new SceneObject("UIRoot");
        var root = ui.AddComponent<UIRoot>();
        root.Splash = LaunchLayout.Build(ui);
        new SceneObject("Init").AddComponent<Init>();
    }

    private static void BuildBattle()
    {
        var unit = BattleScene.Build();
        // The controller builds the level when it is created, so its scene link is set first.
        var controller = new SceneObject("GameModeBase");
        controller.SetActive(false);
        controller.AddComponent<GameModeBase>().unitComponent = unit;
        controller.SetActive(true);
    }
}
