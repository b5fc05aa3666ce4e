using Engine;

namespace DiceSiege;

/// <summary>Counts the running engine's physics steps, so a per-step cache can tell when it is stale.</summary>
internal sealed class BattleStepClock : IEngineSystem
{
    private static BattleStepClock? s_clock;
    private static Runtime? s_runtime;

    static BattleStepClock()
    {
        GameState.OnReset(() =>
        {
            s_clock = null;
            s_runtime = null;
        });
    }

    public long Step { get; private set; }

    public void FixedStep(float dt) => Step++;

    public static BattleStepClock Current
    {
        get
        {
            var rt = Runtime.Current;
            if (!ReferenceEquals(rt, s_runtime) || s_clock == null)
            {
                s_clock = rt.GetOrAddSystem<BattleStepClock>();
                s_runtime = rt;
            }
            return s_clock;
        }
    }
}
