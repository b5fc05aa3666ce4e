using Engine;

namespace DiceSiege;

/// <summary>
/// The game's own engine systems, added after the engine's at boot (and by the test harness), in
/// this order: the battle's step counter (after physics in every step), then the stand-in SDKs'
/// clock (its callbacks run after the engine's updates; its ad overlay takes input after the UI).
/// </summary>
public static class GameSystems
{
    public static void Register(Runtime runtime)
    {
        if (runtime.GetSystem<BattleStepClock>() == null) runtime.AddSystem(new BattleStepClock());
        if (runtime.GetSystem<SdkClock>() == null) runtime.AddSystem(new SdkClock(runtime));
    }
}
