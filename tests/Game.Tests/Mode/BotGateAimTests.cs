using System.Numerics;
using DiceSiege.Tests.Launch;
using Engine.Scene;

namespace DiceSiege.Tests.Mode;

/// <summary>The autoplay bot throws at a gate as a player would: one that is up and stays up long enough for the die to rest in it.</summary>
[Collection("game")]
public sealed class BotGateAimTests
{
    private static readonly Vector2[] Spots = { new(-6f, 2f), new(1f, 10f) };

    // Seconds each gate has been up when the bot takes its turn (gates live 10 s); the gate it must aim at, or -1 for none.
    [Theory]
    [InlineData(new[] { 0.0 }, 0)]
    [InlineData(new[] { 5.0, 0.0 }, 0)]
    [InlineData(new[] { 0.0, 5.0 }, 1)]
    [InlineData(new[] { 8.0, 1.0 }, 1)]
    [InlineData(new[] { 7.5 }, -1)]
    public void The_bot_aims_at_the_centre_of_the_gate_closing_soonest_that_a_throw_can_still_use(double[] ages, int aimed)
    {
        using var b = new BattleBoot();
        b.Start();
        b.Mode.Game_leve_Obj!.FindChild("Trap")!.GetComponent<TrapMng>()!.trapDic.Clear();
        // The oldest gate first.
        var order = Enumerable.Range(0, ages.Length).OrderByDescending(i => ages[i]).ToList();
        var gates = new TrapGate[ages.Length];
        for (int k = 0; k < order.Count; k++)
        {
            int i = order[k];
            gates[i] = GateZoneTests.OpenGate(b, TrapType.x2, Spots[i].X, Spots[i].Y);
            double next = k + 1 < order.Count ? ages[order[k + 1]] : 0;
            b.RunFor(ages[i] - next);
        }
        Assert.All(gates, g => Assert.True(SceneObject.Alive(g.Owner)));

        new SceneObject("bot").AddComponent<AutoplayBot>();
        b.RunUntil(() => b.Count(MsgTypeEnum.ShootSetRoleEvent) > 0, 3);

        var marker = b.Player.vector3s![^1];
        var at = new Vector2(marker.X, marker.Z);
        if (aimed >= 0)
        {
            var centre = gates[aimed].Transform.Position;
            Assert.True(Vector2.Distance(at, new Vector2(centre.X, centre.Z)) < 0.05f, $"the bot threw at {at}, not at the gate at {centre}");
        }
        else
        {
            foreach (var g in gates)
                Assert.True(Vector2.Distance(at, new Vector2(g.Transform.Position.X, g.Transform.Position.Z)) > 1f, $"the bot threw at a gate about to close ({at})");
        }
    }
}
