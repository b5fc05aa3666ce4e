using Engine;
using Engine.Scene;

namespace DiceSiege;

/// <summary>Prepares a fresh runtime for the game and loads the first scene.</summary>
public static class GameBoot
{
    public static void Start(Runtime runtime)
    {
        GameState.ResetAll();
        GameSystems.Register(runtime);
        GameScenes.Register();
        runtime.LoadSceneNow(GameScenes.Launch);
    }
}
