using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Physics;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// The trigger-zone pass shared out over the crew plays the same battle as the pass made zone
/// after zone: the real battle of a shipped level, soldiers of both sides made by real dice,
/// played three ways (the plain pass, the chunked pass in turn, the chunked pass over the crew's
/// threads), must deliver the same trigger reports in the same order and leave every soldier in
/// the same place with the same perception record at every frame, and the random numbers where
/// they were. A listener on every zone's object hears the reports as the game's receivers do.
/// </summary>
[Collection("game")]
public sealed class ZoneCrewTests
{
    public enum Way { ZoneAfterZone, ChunksInTurn, ChunksOverTheCrew }

    public static TheoryData<string> Cases => new()
    {
        "two armies march into each other", "soldiers made in the midst of a melee", "a thrown die and the fallen",
    };

    private sealed record Play(ulong[] Frames, int NextDraw, long Listed, int Zones, long Reports);

    /// <summary>Writes down every trigger report its zone's object hears: which zone, which collider, in or out.</summary>
    private sealed class Listener : Behaviour
    {
        public Func<SceneObject, int> Id = null!;
        public List<long> Heard = null!;

        protected override void OnTriggerEnter(Collider other) => Heard.Add(((long)Id(Owner) << 32) | ((long)Id(other.Owner) << 1));
        protected override void OnTriggerExit(Collider other) => Heard.Add(((long)Id(Owner) << 32) | ((long)Id(other.Owner) << 1) | 1);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_crew_plays_the_same_battle_frame_for_frame(string @case)
    {
        var plain = Battle(@case, Way.ZoneAfterZone);
        var inTurn = Battle(@case, Way.ChunksInTurn);
        var crew = Battle(@case, Way.ChunksOverTheCrew);

        // Enough spheres for several chunks, and records that really filled and emptied.
        Assert.True(plain.Zones > 3 * 32, $"{plain.Zones} zones");
        Assert.True(plain.Listed > 20_000, $"{plain.Listed} entries listed over the frames");
        Assert.True(plain.Reports > 2_000, $"{plain.Reports} reports");
        foreach (var (name, other) in new[] { ("chunks in turn", inTurn), ("over the crew", crew) })
        {
            Assert.Equal(plain.Frames.Length, other.Frames.Length);
            int first = FirstDifference(plain.Frames, other.Frames);
            Assert.True(first < 0, $"{name}: frame {first} differs");
            Assert.Equal(plain.NextDraw, other.NextDraw);
            Assert.Equal(plain.Listed, other.Listed);
            Assert.Equal(plain.Reports, other.Reports);
        }
    }

    private static int FirstDifference(ulong[] a, ulong[] b)
    {
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return i;
        return -1;
    }

    private static Play Battle(string @case, Way way)
    {
        int from = PhysicsWorld.CrewZonesFrom, collidersFrom = PhysicsWorld.CrewCollidersFrom;
        PhysicsWorld.CrewZonesFrom = way == Way.ZoneAfterZone ? int.MaxValue : 1;
        // The look at which colliders moved is shared out the same way.
        PhysicsWorld.CrewCollidersFrom = way == Way.ZoneAfterZone ? int.MaxValue : 1;
        Crew.Enabled = way == Way.ChunksOverTheCrew;
        try
        {
            using var b = new BattleBoot(new GameData { level = 1, currentStageId = 1 });
            b.Start();
            b.CastlesHold();
            var mid = new Vector3(FieldPlan.CenterX, 0.5f, FieldPlan.CenterZ);
            var kinds = new[] { SoldiersEnum.Sworsman, SoldiersEnum.Archer, SoldiersEnum.Cavalry };

            // Both sides a few metres apart, so they meet and fight within a second or two.
            foreach (var kind in kinds)
                for (int i = 0; i < 3; i++)
                {
                    var across = new Vector3(-4 + 4 * i, 0, 0);
                    Make(b, true, mid + across + new Vector3(0, 0, -5), kind, 7);
                    Make(b, false, mid + across + new Vector3(0, 0, 5), kind, 7);
                }

            var ids = new Dictionary<Role, int>(ReferenceEqualityComparer.Instance);
            var objects = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
            int ObjectId(SceneObject o)
            {
                if (!objects.TryGetValue(o, out int id)) objects[o] = id = objects.Count;
                return id;
            }
            var heard = new List<long>();
            var frames = new List<ulong>();
            long listed = 0, reports = 0;
            int zones = 0;
            for (int second = 0; second < 5; second++)
            {
                if (@case == "soldiers made in the midst of a melee" && second >= 1)
                {
                    // New colliders appear inside spheres that already hold others.
                    Make(b, second % 2 == 0, mid + new Vector3(second - 3, 0, 0), kinds[second % 3], 6);
                }
                else if (@case == "a thrown die and the fallen" && second == 1)
                {
                    // The die's trigger is a zone the grid does not answer, amid the spheres.
                    b.Throw(mid);
                    // A third of the enemies fall at once: their bodies leave every sphere that held them.
                    var enemies = RoleInfo.Instance.TeamCountDic[false].Where(r => r is not CastleRole).ToList();
                    foreach (var e in enemies.Where((_, i) => i % 3 == 0)) e.Dead(1);
                }
                for (int frame = 0; frame < 60; frame++)
                {
                    foreach (var zone in SceneObject.FindObjectsOfType<PhysicsCollider>())
                        if (zone.IsTrigger && zone.GetComponent<Listener>() == null)
                        {
                            var listener = zone.Owner.AddComponent<Listener>();
                            listener.Id = ObjectId;
                            listener.Heard = heard;
                        }
                    b.Frames(1);
                    var (print, count) = Fingerprint(ids);
                    foreach (var report in heard) print = (print ^ (ulong)report) * 1099511628211UL;
                    reports += heard.Count;
                    heard.Clear();
                    frames.Add(print);
                    listed += count;
                    zones = System.Math.Max(zones, SceneObject.FindObjectsOfType<PerceptiongRange>().Count());
                }
            }
            Assert.Empty(b.G.Errors);
            return new Play(frames.ToArray(), Rng.Range(0, int.MaxValue), listed, zones, reports);
        }
        finally
        {
            PhysicsWorld.CrewZonesFrom = from;
            PhysicsWorld.CrewCollidersFrom = collidersFrom;
            Crew.Enabled = true;
        }
    }

    /// <summary>Every role's place and every perception record, in order, as one number; roles are named by when they were first seen.</summary>
    private static (ulong print, long listed) Fingerprint(Dictionary<Role, int> ids)
    {
        ulong h = 14695981039346656037UL;
        void Mix(long v)
        {
            h ^= (ulong)v;
            h *= 1099511628211UL;
        }
        int Id(Role r)
        {
            if (!ids.TryGetValue(r, out int id)) ids[r] = id = ids.Count;
            return id;
        }
        long listed = 0;
        foreach (var role in SceneObject.FindObjectsOfType<Role>())
        {
            Mix(Id(role));
            var p = role.Transform.Position;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Y));
            Mix(BitConverter.SingleToInt32Bits(p.Z));
            var record = role.m_perceptiongRange?.RoleList;
            if (record == null) continue;
            Mix(-1 - record.Count);
            foreach (var seen in record) Mix(Id(seen));
            listed += record.Count;
        }
        return (h, listed);
    }

    private static void Make(BattleBoot b, bool player, Vector3 at, SoldiersEnum kind, int count)
    {
        if (player)
        {
            b.DieMakes(at, kind, count);
            return;
        }
        var die = b.Mode.m_npcDice!.Clone();
        die.Transform.Position = at;
        die.CurSoldiersType = kind;
        die.CreateRole(count);
        SceneObject.Destroy(die.Owner);
    }
}
