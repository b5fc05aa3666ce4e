using System.Numerics;
using Engine.Scene;

namespace DiceSiege.Tests.Battle;

/// <summary>Whole battles on a flat field in the running engine: physics, navigation, animation and tweens all ticking.</summary>
[Collection("game")]
public class BattleSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_armies_march_fight_and_the_weaker_sides_castle_falls(bool playerStronger)
    {
        using var f = new BattleField(seed: 7);
        var strong = playerStronger;
        var soldiers = new List<Role>();
        // The stronger side: swordsmen, archers and riders; the weaker: a handful of swordsmen and one archer.
        for (int i = 0; i < 8; i++) soldiers.Add(f.Spawn<SwordsmanRole>(strong, Line(strong, i, 8, 0)));
        for (int i = 0; i < 4; i++) soldiers.Add(f.Spawn<ArcherRole>(strong, Line(strong, i, 4, -2)));
        for (int i = 0; i < 3; i++) soldiers.Add(f.Spawn<CavalryRole>(strong, Line(strong, i, 3, 1.5f)));
        for (int i = 0; i < 3; i++) soldiers.Add(f.Spawn<SwordsmanRole>(!strong, Line(!strong, i, 3, 0)));
        soldiers.Add(f.Spawn<ArcherRole>(!strong, Line(!strong, 0, 1, -2)));

        var arrowBorn = new Dictionary<Arrow, double>(ReferenceEqualityComparer.Instance);
        var flights = new List<double>();
        bool foughtAFighter = false;
        double t = 0;
        const float dt = 1f / 60f;
        while (t < 240 && Globals.Instance.curGameType == Globals.GameType.GameIng)
        {
            f.G.Frames(1, dt);
            t += dt;
            foreach (var a in SceneObject.FindObjectsOfType<Arrow>())
                arrowBorn.TryAdd(a, t);
            foreach (var (a, born) in arrowBorn.ToArray())
                if (!a.Exists || !a.Owner.ActiveSelf) // landed: put away to fly again
                {
                    flights.Add(t - born);
                    arrowBorn.Remove(a);
                }
            foreach (var s in soldiers)
                if (s.Exists && !s.m_isDead && s.m_tagetRole is { } target && target is not CastleRole
                    && s.CurAnimaotType == AnimaotType.Attack)
                    foughtAFighter = true;
        }

        var fallen = strong ? f.EnemyCastle : f.PlayerCastle;
        Assert.Equal(strong ? Globals.GameType.GameWin : Globals.GameType.GameFail, Globals.Instance.curGameType);
        Assert.True(fallen.m_isDead);
        Assert.False(fallen.Owner.ActiveSelf);
        Assert.Equal(1, f.GameOvers);
        Assert.Equal((!strong, 0f), f.HpReports[^1]);
        Assert.True(f.HpReports.Count(r => r.isPlayer == !strong) >= 10);
        Assert.True(foughtAFighter);

        // The weaker side's army was beaten on the way.
        Assert.All(soldiers.Where(s => s.IsPlayerRole != strong), s => Assert.True(s.m_isDead || !s.Exists));
        Assert.Contains(soldiers, s => s.IsPlayerRole == strong && !s.m_isDead && s.Exists);

        // Arrows flew, each for its 0.6 s arc (to the frame).
        Assert.NotEmpty(flights);
        Assert.All(flights, d => Assert.InRange(d, Arrow.FlightSeconds - 0.02, Arrow.FlightSeconds + 2 * dt + 1e-6));

        // The battle is over: nobody strikes any more (arrows already in the air may still land).
        f.G.RunFor(1);
        var reports = f.HpReports.Count;
        var lives = soldiers.Where(s => s.Exists).Select(s => s.Life).ToArray();
        f.G.RunFor(3);
        Assert.Equal(reports, f.HpReports.Count);
        Assert.Empty(SceneObject.FindObjectsOfType<Arrow>());
        Assert.Equal(lives, soldiers.Where(s => s.Exists).Select(s => s.Life).ToArray());
        Assert.Equal(1, f.GameOvers);
        Assert.Empty(f.G.Errors);
    }

    // A side's starting line, in front of its castle.
    private static Vector3 Line(bool player, int i, int n, float depth)
    {
        float x = (i - (n - 1) / 2f) * 1.2f;
        float z = player ? -12 + depth : 12 - depth;
        return new Vector3(x, 0, z);
    }
}
