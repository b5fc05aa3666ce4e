using Engine;

namespace DiceSiege;

/// <summary>Counts the running engine's physics steps, so a per-step cache can tell when it is stale.</summary>
internal sealed class BattleStepClock : IEngineSystem
{
    public long Step { get; private set; }

    public void FixedStep(float dt) => Step++;

    public static BattleStepClock Current => Runtime.Current.System<BattleStepClock>();
}
