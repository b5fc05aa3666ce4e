using Engine;
using Engine.Scene;

namespace DiceSiege;

/// <summary>Prepares a fresh runtime for the game and loads the first scene.</summary>
public static class GameBoot
{
    public static void Start(Runtime runtime)
    {
        // Engine services in a fixed order: physics, then navigation (agents move after physics),
        // tweens, then drawing. Made here so none is first created from inside another's step.
        runtime.GetOrAddSystem<Engine.Physics.PhysicsWorld>();
        runtime.GetOrAddSystem<Engine.Navigation.NavigationSystem>();
        runtime.GetOrAddSystem<Engine.Tweening.TweenSystem>();
        Engine.Rendering.RenderSystem.For(runtime);
        GameState.ResetAll();
        GameScenes.Register();
        runtime.LoadSceneNow(GameScenes.Launch);
    }
}
