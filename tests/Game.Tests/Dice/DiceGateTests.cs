using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace DiceSiege.Tests.Dice;

/// <summary>Gate marks on a thrown die and what they add to its resolution.</summary>
[Collection("game")]
public sealed class DiceGateTests
{
    private static readonly Vector3 Landing = new(0, 0.5f, -4);

    /// <summary>A gate volume wide enough that a die thrown at <see cref="Landing"/> rests inside it.</summary>
    private static FakeGate WideGate(string tag)
    {
        var gate = new SceneObject("gate " + tag) { Tag = tag, Layer = DiceSiege.Dice.TrapLayer };
        gate.Transform.Position = new Vector3(Landing.X, 1, Landing.Z);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(18, 4, 18);
        return gate.AddComponent<FakeGate>();
    }

    /// <summary>Enemy soldiers standing far up the field, enough to take every shot a die can make.</summary>
    private static List<Role> Enemies(DiceField f, int count)
    {
        var list = new List<Role>();
        for (int i = 0; i < count; i++)
            list.Add(f.Field.Spawn<SwordsmanRole>(false, new Vector3(-6 + (i % 6) * 2.4f, 0, 12 + (i / 6) * 2)));
        return list;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_x2_gate_doubles_the_soldiers_and_bursts_instead_of_flame_shots(int seed)
    {
        using var f = new DiceField(seed);
        Enemies(f, 6);
        WideGate("X2");
        WideGate("huo");
        var die = f.Throw(true, Landing);

        var w = f.RunUntilGone(die);

        Assert.Equal(2 * w.LastFace, f.Made(true).Count);
        Assert.Equal("+" + 2 * w.LastFace + ".", Assert.Single(DiceField.Counters()));
        var burst = Assert.Single(DiceField.Named("Double_01(Clone)"));
        Assert.True(Vector3.Distance(w.LastPosition, burst.Transform.Position) < 0.2f);
        Assert.Empty(SceneObject.FindObjectsOfType<FireButte>());
        Assert.Empty(DiceField.Named("huoqiou(Clone)"));

        // The burst lasts its 2 seconds, then goes.
        f.G.RunFor(2.1);
        Assert.Empty(DiceField.Named("Double_01(Clone)"));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void An_x2_and_a_kingo_gate_make_twice_the_soldiers_and_as_many_bullets(int seed)
    {
        using var f = new DiceField(seed);
        var enemies = Enemies(f, 12);
        WideGate("X2");
        WideGate("jin");
        var die = f.Throw(true, Landing);

        var w = f.RunUntilGone(die);

        int n = 2 * w.LastFace;
        Assert.Equal(n, f.Made(true).Count);
        var bullets = SceneObject.FindObjectsOfType<Butte>();
        Assert.Equal(n, bullets.Length);
        Assert.All(bullets, b => Assert.Equal("mao(Clone)", b.Owner.Name));
        Assert.Equal(n, bullets.Select(b => b.m_tagetRole).Distinct().Count());
        Assert.Equal(n, enemies.Count(e => e.Butter != null));
        Assert.Empty(DiceField.Named("Double_01(Clone)"));
    }

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 7)]
    public void Ice_and_kingo_gates_put_both_shots_on_every_ice_shard(bool blue, int seed)
    {
        using var f = new DiceField(seed);
        var targets = blue
            ? Enemies(f, 6)
            : Enumerable.Range(0, 6).Select(i => (Role)f.Field.Spawn<SwordsmanRole>(true, new Vector3(-6 + i * 2.4f, 0, -12))).ToList();
        var landing = blue ? Landing : new Vector3(0, 0.5f, 4);
        foreach (var tag in new[] { "bing", "jin" })
        {
            var gate = WideGate(tag);
            gate.Transform.Position = new Vector3(landing.X, 1, landing.Z);
        }
        var die = f.Throw(blue, landing);

        var w = f.RunUntilGone(die);

        var shards = DiceField.Named("bingzhuiBule(Clone)");
        Assert.Equal(w.LastFace, shards.Count);
        foreach (var shard in shards)
        {
            var ice = shard.GetComponent<IceButte>()!;
            var bullet = shard.GetComponent<Butte>()!;
            Assert.NotNull(ice.m_tagetRole);
            Assert.NotNull(bullet.m_tagetRole);
            Assert.Equal(!blue, !ice.IsPlayerRole && !bullet.IsPlayerRole);
            Assert.True(ice.m_tagetRole!.IsIce);
            Assert.Contains(ice.m_tagetRole, targets);
        }
        Assert.Equal(w.LastFace, targets.Count(t => t.IsIce));
        Assert.Equal(w.LastFace, f.Made(blue).Count);
    }

    [Fact]
    public void A_big_gate_makes_big_soldiers()
    {
        using var f = new DiceField(8);
        WideGate("big");
        var die = f.Throw(true, Landing, SoldiersEnum.Archer);

        var w = f.RunUntilGone(die);
        f.G.Frames(1);

        var made = f.Made(true);
        Assert.Equal(w.LastFace, made.Count);
        var row = DiceSiege.Tests.Battle.BattleField.Row(2);
        Assert.All(made, r =>
        {
            Assert.True(r.IsBig);
            Assert.Equal(new Vector3(1.5f), r.Transform.LocalScale);
            Assert.Equal(2 * row.Life, r.Life);
            Assert.Equal(2 * row.Attack, r.Attack);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_die_that_leaves_a_gate_before_resting_loses_its_mark_and_tells_the_gate(bool blue)
    {
        using var f = new DiceField(2);
        // The path passes through an x2 gate hanging in the air halfway, then lands well clear of it.
        var landing = blue ? Landing : new Vector3(0, 0.5f, 4);
        var gate = new SceneObject("gate X2") { Tag = "X2", Layer = DiceSiege.Dice.TrapLayer };
        gate.Transform.Position = new Vector3(0, 5, blue ? -9 : 9);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 3, 4);
        var log = gate.AddComponent<FakeGate>();
        var die = f.Throw(blue, landing);

        bool wasMarked = false;
        while (die.Exists && !die._isPen)
        {
            wasMarked |= die.m_is2X;
            f.G.Frames(1);
        }
        var w = f.RunUntilGone(die);

        Assert.True(wasMarked);
        Assert.Equal(new[] { blue }, log.Left);
        Assert.Equal(w.LastFace, f.Made(blue).Count);
        Assert.Empty(DiceField.Named("Double_01(Clone)"));
    }
}
