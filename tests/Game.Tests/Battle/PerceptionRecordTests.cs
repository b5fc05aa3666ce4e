using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// The perception spheres' records in the real battle of a shipped level, soldiers made by real
/// dice of both sides, checked against a direct computation: every living enemy whose capsule
/// reaches into the sphere is listed, none farther out, a friend never, the castle from the start;
/// one that died inside stays listed (only a living one is taken off on leaving).
/// </summary>
[Collection("game")]
public sealed class PerceptionRecordTests
{
    // Distances this close to the sphere's edge may fall either way (the physics bodies' poses round differently).
    private const float Edge = 0.01f;

    public static TheoryData<string> Cases => new()
    {
        "a crowd", "on the boundary", "deaths inside the sphere", "a soldier leaving", "beside the enemy castle",
        "soldiers made after others fell", "a melee fuller than a new record's room",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_sphere_lists_exactly_the_living_enemies_inside_it(string @case)
    {
        using var b = new BattleBoot(new GameData { level = 1, currentStageId = 1 });
        b.Start();
        b.CastlesHold();
        // Held: soldiers are made and watch, but nobody walks or strikes.
        Globals.Instance.curGameType = Globals.GameType.GameReday;
        var mid = new Vector3(FieldPlan.CenterX, 0.5f, FieldPlan.CenterZ);

        var friends = new List<Role>();
        var enemies = new List<Role>();
        if (@case == "on the boundary")
        {
            var watcher = Make(b, true, mid, SoldiersEnum.Sworsman, 1)[0];
            b.Frames(2);
            var c = watcher.m_perceptiongRange!.m_sphere!.Transform.Position;
            var r = watcher.m_perceptiongRange.m_sphere.Radius;
            // Enemies placed a hair inside and outside the sphere's reach, in several directions.
            foreach (var angle in new[] { 0f, 0.7f, 1.6f, 2.5f, 3.9f, 5.3f })
            foreach (var gap in new[] { -0.05f, 0.05f })
            {
                var e = Make(b, false, mid, SoldiersEnum.Sworsman, 1)[0];
                float reach = r + e.GetComponent<CapsuleCollider>()!.Radius + gap;
                e.Transform.Position = new Vector3(c.X + reach * MathF.Cos(angle), mid.Y - 0.5f, c.Z + reach * MathF.Sin(angle));
                enemies.Add(e);
            }
            friends.Add(watcher);
        }
        else if (@case == "beside the enemy castle")
        {
            // The castle is listed from the start; its own collider coming into reach must not list it twice.
            var castle = b.Mode.npcCastieObj!.Transform.Position;
            friends.AddRange(Make(b, true, castle + new Vector3(0, 0.5f, -4), SoldiersEnum.Sworsman, 5));
            enemies.AddRange(Make(b, false, castle + new Vector3(2, 0.5f, -6), SoldiersEnum.Sworsman, 5));
        }
        else if (@case == "a melee fuller than a new record's room")
        {
            // The watchers are made while the other side is small, so their records fill and
            // make room as the enemies pour in around them.
            friends.AddRange(Make(b, true, mid, SoldiersEnum.Sworsman, 6));
            foreach (var kind in new[] { SoldiersEnum.Sworsman, SoldiersEnum.Archer, SoldiersEnum.Cavalry })
            foreach (var at in new[] { new Vector3(1, 0, 1), new Vector3(-1, 0, -1) })
                enemies.AddRange(Make(b, false, mid + at, kind, 12));
        }
        else
        {
            foreach (var kind in new[] { SoldiersEnum.Sworsman, SoldiersEnum.Archer, SoldiersEnum.Cavalry })
            {
                friends.AddRange(Make(b, true, mid + new Vector3(-2, 0, -3), kind, 6));
                enemies.AddRange(Make(b, false, mid + new Vector3(2, 0, 3), kind, 6));
                friends.AddRange(Make(b, true, mid + new Vector3(3, 0, 5), kind, 4));
                enemies.AddRange(Make(b, false, mid + new Vector3(-4, 0, -6), kind, 4));
            }
        }
        var all = friends.Concat(enemies).ToList();
        var poses = new SceneObject("after the step").AddComponent<AfterStep>();
        Settle(b, all, poses);
        var dead = new Dictionary<Role, HashSet<Role>>();
        Check(all, dead, poses);

        if (@case == "deaths inside the sphere")
        {
            // Every third enemy falls where it stands, inside some of the player's soldiers' spheres.
            var watchers = poses.Poses.Keys.Where(r => r.IsPlayerRole).ToList();
            var listedBefore = watchers.ToDictionary(f => f, f => f.m_perceptiongRange!.RoleList.ToHashSet());
            var killed = enemies.Where((_, i) => i % 3 == 0).ToList();
            Assert.Contains(killed, k => watchers.Any(f => listedBefore[f].Contains(k)));
            foreach (var k in killed) k.Dead(1);
            foreach (var f in watchers) dead[f] = listedBefore[f].Intersect(killed).ToHashSet();
            Settle(b, all, poses);
            Check(all, dead, poses);
            b.RunFor(1.5); // their bodies are taken away
            Assert.All(killed, k => Assert.False(k.Exists));
            Check(all, dead, poses);
        }
        else if (@case == "soldiers made after others fell")
        {
            // The fallen's records, full of enemies, go to the next soldiers made: those start with their castle alone.
            var fallen = friends.Where((_, i) => i % 2 == 0).ToList();
            var records = fallen.Select(f => f.m_perceptiongRange!.RoleList).ToList();
            Assert.Contains(records, r => r.Count > 3);
            foreach (var w in poses.Poses.Keys.Where(r => !r.IsPlayerRole))
                dead[w] = w.m_perceptiongRange!.RoleList.Intersect(fallen).ToHashSet();
            foreach (var f in fallen) f.Dead(1);
            b.RunFor(1.5);
            Assert.All(fallen, f => Assert.False(f.Exists));
            var made = Make(b, true, mid + new Vector3(1, 0, 8), SoldiersEnum.Sworsman, 6);
            all.AddRange(made);
            Settle(b, all, poses);
            Assert.Contains(made, m => records.Any(r => ReferenceEquals(r, m.m_perceptiongRange!.RoleList)));
            Check(all, dead, poses);
        }
        else if (@case == "a melee fuller than a new record's room")
        {
            Assert.Contains(friends, f => f.m_perceptiongRange!.RoleList.Count > 32);
            // Half of them walk off and come back: the grown records let go and take them in again.
            var away = enemies.Where((_, i) => i % 2 == 0).ToList();
            foreach (var e in away) e.Transform.Position += new Vector3(0, 0, 14);
            Settle(b, all, poses);
            Check(all, dead, poses);
            foreach (var e in away) e.Transform.Position -= new Vector3(0, 0, 14);
            Settle(b, all, poses);
            Check(all, dead, poses);
        }
        else if (@case == "a soldier leaving")
        {
            // Half the enemies walk off to the far side of the field, a few friends into the enemies' midst.
            foreach (var e in enemies.Where((_, i) => i % 2 == 0)) e.Transform.Position += new Vector3(0, 0, 14);
            foreach (var f in friends.Where((_, i) => i % 4 == 0)) f.Transform.Position = enemies[1].Transform.Position + new Vector3(0.3f, 0, 0.3f);
            Settle(b, all, poses);
            Check(all, dead, poses);
        }
        Assert.Empty(b.G.Errors);
    }

    public static TheoryData<string> ChangedElsewhere => new()
    {
        "one taken off and another listed in its place", "one listed twice", "the list cleared", "the list replaced",
    };

    /// <summary>
    /// Whoever else changes a long record (the field is public), the sphere goes on by the rule, as
    /// if it looked at the list itself at every report: it lists an enemy coming in only when the
    /// list does not hold it, and takes off one leaving only when the list holds it, once.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangedElsewhere))]
    public void A_record_changed_from_outside_still_follows_the_rule(string @case)
    {
        using var b = new BattleBoot(new GameData { level = 1, currentStageId = 1 });
        b.Start();
        Globals.Instance.curGameType = Globals.GameType.GameReday;
        var mid = new Vector3(FieldPlan.CenterX, 0.5f, FieldPlan.CenterZ);
        var watcher = Make(b, true, mid, SoldiersEnum.Sworsman, 1)[0];
        var enemies = new List<Role>();
        foreach (var kind in new[] { SoldiersEnum.Sworsman, SoldiersEnum.Archer, SoldiersEnum.Cavalry })
            enemies.AddRange(Make(b, false, mid + new Vector3(1, 0, 1), kind, 14));
        var far = Make(b, false, mid + new Vector3(0, 0, 14), SoldiersEnum.Sworsman, 1)[0];
        b.Frames(3);
        var range = watcher.m_perceptiongRange!;
        Assert.True(range.RoleList.Count > 32, $"{range.RoleList.Count} listed");
        var inside = enemies.Where(e => range.RoleList.Contains(e)).ToList();
        Assert.True(inside.Count > 30);
        var (first, second) = (inside[0], inside[1]);

        // Steps out and in again, a step apart each.
        void Leave(Role r) { r.Transform.Position += new Vector3(0, 0, 14); b.Frames(3); }
        void Come(Role r) { r.Transform.Position -= new Vector3(0, 0, 14); b.Frames(3); }
        int Times(Role r) => range.RoleList.Count(x => ReferenceEquals(x, r));

        switch (@case)
        {
            case "one taken off and another listed in its place":
                // As many as before: only the list itself says what changed.
                range.RoleList.Remove(first);
                range.RoleList.Add(far);
                Leave(first);
                Assert.Equal(0, Times(first));
                Come(first);
                Assert.Equal(1, Times(first));
                Come(far);
                Assert.Equal(1, Times(far));
                Leave(far);
                Assert.Equal(0, Times(far));
                break;
            case "one listed twice":
                range.RoleList.Add(first);
                Leave(first);
                Assert.Equal(1, Times(first));
                Come(first);
                Assert.Equal(1, Times(first));
                Leave(first);
                Assert.Equal(0, Times(first));
                break;
            case "the list cleared":
                range.RoleList.Clear();
                Leave(first);
                Come(first);
                Assert.Equal(1, Times(first));
                Assert.Equal(0, Times(second));
                break;
            case "the list replaced":
                range.RoleList = new List<Role> { second, far };
                Come(far);
                Assert.Equal(1, Times(far));
                Leave(second);
                Assert.Equal(0, Times(second));
                Come(second);
                Assert.Equal(1, Times(second));
                break;
        }
        Assert.Equal(range.RoleList.Count, range.RoleList.Distinct().Count());
        Assert.Empty(b.G.Errors);
    }

    public static TheoryData<string> Fights => new()
    {
        "two armies meet and fight", "records changed from outside while they fight",
    };

    /// <summary>
    /// A record in order: beside every sphere a second list is kept by the rule alone, from the
    /// reports the sphere's object hears (after the sphere itself), and at every frame of a real
    /// battle each record is that list, entry for entry. Lists changed from outside change both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fights))]
    public void Each_record_holds_what_its_reports_brought_in_the_order_they_came(string @case)
    {
        using var b = new BattleBoot(new GameData { level = 1, currentStageId = 1 });
        b.Start();
        b.CastlesHold();
        var mid = new Vector3(FieldPlan.CenterX, 0.5f, FieldPlan.CenterZ);
        foreach (var kind in new[] { SoldiersEnum.Sworsman, SoldiersEnum.Archer, SoldiersEnum.Cavalry })
            for (int i = 0; i < 3; i++)
            {
                Make(b, true, mid + new Vector3(-4 + 4 * i, 0, -5), kind, 7);
                Make(b, false, mid + new Vector3(-4 + 4 * i, 0, 5), kind, 7);
            }
        var rng = new System.Random(5);
        long compared = 0, reports = 0;
        int changed = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // From when its soldier has started (and listed its castle) on.
            foreach (var range in SceneObject.FindObjectsOfType<PerceptiongRange>())
                if (range.GetComponent<ByTheRule>() == null && range.GetComponentInParent<Role>()?.m_perceptiongRange == range)
                    range.Owner.AddComponent<ByTheRule>().Follow(range);
            if (@case == "records changed from outside while they fight" && frame % 10 == 5)
                foreach (var rule in SceneObject.FindObjectsOfType<ByTheRule>().Where((_, i) => i % 7 == frame % 7))
                    changed += rule.ChangeBoth(rng);
            b.Frames(1);
            foreach (var rule in SceneObject.FindObjectsOfType<ByTheRule>())
            {
                if (!rule.Range.Exists) continue;
                Assert.Equal(rule.Model, rule.Range.RoleList);
                compared += rule.Model.Count;
                reports += rule.Reports;
                rule.Reports = 0;
            }
        }
        Assert.True(compared > 50_000, $"{compared} entries compared");
        Assert.True(reports > 2_000, $"{reports} reports");
        if (@case == "records changed from outside while they fight") Assert.True(changed > 100, $"{changed} changes");
        Assert.Empty(b.G.Errors);
    }

    /// <summary>Keeps a list by the rule from the trigger reports its object hears, beside a perception sphere.</summary>
    private sealed class ByTheRule : Behaviour
    {
        public PerceptiongRange Range = null!;
        public List<Role> Model = null!;
        public long Reports;

        public void Follow(PerceptiongRange range)
        {
            Range = range;
            Model = range.RoleList.ToList();
        }

        protected override void OnTriggerEnter(Collider other)
        {
            Reports++;
            if (Living(other) is { } role && !Model.Contains(role)) Model.Add(role);
        }

        protected override void OnTriggerExit(Collider other)
        {
            Reports++;
            if (Living(other) is { } role) Model.Remove(role);
        }

        private Role? Living(Collider other)
        {
            if (other.Owner.Layer != Range.EnemyLayer && other.Owner.Layer != Range.CastleLayer) return null;
            var role = other.GetComponentInParent<Role>();
            return role != null && role.Exists && !role.m_isDead ? role : null;
        }

        /// <summary>One change of the kinds another component might make, to the record and the list alike; 1 when made.</summary>
        public int ChangeBoth(System.Random rng)
        {
            var record = Range.RoleList;
            if (record.Count < 3) return 0;
            int at = rng.Next(record.Count);
            switch (rng.Next(4))
            {
                case 0: record.RemoveAt(at); Model.RemoveAt(at); break;
                case 1: record.Insert(at, record[^1]); Model.Insert(at, Model[^1]); break;
                case 2: (record[at], record[0]) = (record[0], record[at]); (Model[at], Model[0]) = (Model[0], Model[at]); break;
                default: Range.RoleList = record.Skip(at).ToList(); Model = Model.Skip(at).ToList(); break;
            }
            return 1;
        }
    }

    /// <summary>Where everything stood when the physics step last tested the spheres (agents move soldiers after it, in the frame).</summary>
    private sealed class AfterStep : Behaviour
    {
        public List<Role> Watched = new();
        public readonly Dictionary<Role, (Vector3 centre, Vector3 at, Quaternion rotation)> Poses = new();

        protected override void Start() => StartCoroutine(Watch());

        private System.Collections.IEnumerator Watch()
        {
            while (true)
            {
                yield return new WaitForFixedUpdate();
                Poses.Clear();
                foreach (var r in SceneObject.FindObjectsOfType<Role>().Where(r => r is not CastleRole).Concat(Watched).Distinct())
                    if (r.Exists) Poses[r] = (r.m_perceptiongRange!.m_sphere!.Transform.Position, r.Transform.Position, r.Transform.Rotation);
            }
        }
    }

    // Frames enough for a physics step after whatever was changed.
    private static void Settle(BattleBoot b, List<Role> all, AfterStep poses)
    {
        poses.Watched = all;
        b.Frames(3);
    }

    private static List<Role> Make(BattleBoot b, bool player, Vector3 at, SoldiersEnum kind, int count) => b.SideMakes(player, at, kind, count);

    private static void Check(List<Role> all, Dictionary<Role, HashSet<Role>> dead, AfterStep poses)
    {
        int listed = 0, edges = 0;
        // Everyone in the battle: those made here, the enemy's starting army, the fallen.
        all = all.Concat(poses.Poses.Keys).Distinct().ToList();
        foreach (var w in all)
        {
            if (w.m_isDead || !w.Exists) continue;
            var range = w.m_perceptiongRange!;
            var sphere = range.m_sphere!;
            Assert.Equal(Vector3.One, sphere.Transform.LossyScale);
            var centre = poses.Poses[w].centre;
            var record = range.RoleList;
            Assert.Equal(record.Count, record.Distinct().Count());
            Assert.Contains(w.CastleObj!, record);
            foreach (var e in all)
            {
                if (e.IsPlayerRole == w.IsPlayerRole)
                {
                    Assert.DoesNotContain(e, record);
                    continue;
                }
                if (e.m_isDead || !e.Exists)
                {
                    Assert.Equal(dead.TryGetValue(w, out var d) && d.Contains(e), record.Contains(e));
                    continue;
                }
                float gap = Gap(centre, sphere.Radius, e, poses.Poses[e]);
                if (MathF.Abs(gap) <= Edge)
                {
                    edges++;
                    continue;
                }
                Assert.True(gap < 0 == record.Contains(e),
                    $"{w.Owner.Name} at {centre} and {e.Owner.Name} at {poses.Poses[e].at}: gap {gap:0.000}, listed {record.Contains(e)}");
                if (gap < 0) listed++;
            }
            // Nothing else: the castle, the enemies above, the dead kept.
            int expected = 1 + all.Count(e => e.IsPlayerRole != w.IsPlayerRole && record.Contains(e));
            Assert.Equal(expected, record.Count);
        }
        Assert.True(listed > 0, "no enemy was inside any sphere");
        Assert.True(edges == 0 || edges < listed / 4, $"{edges} pairs on the edge");
    }

    /// <summary>How far the enemy's capsule lies outside the sphere (negative: that deep inside).</summary>
    private static float Gap(Vector3 centre, float radius, Role enemy, (Vector3 centre, Vector3 at, Quaternion rotation) pose)
    {
        var capsule = enemy.m_capsule!;
        float half = MathF.Max(0f, capsule.Height / 2 - capsule.Radius);
        var axis = Vector3.Transform(Vector3.UnitY, pose.rotation);
        var mid = pose.at + Vector3.Transform(capsule.Center, pose.rotation);
        var d = centre - mid;
        float along = System.Math.Clamp(Vector3.Dot(d, axis), -half, half);
        return (d - axis * along).Length() - (radius + capsule.Radius);
    }
}
