using System.Numerics;
using Engine.Navigation;

namespace DiceSiege;

/// <summary>
/// The shared ground plan of every level: where the walkable field, the castles and the
/// launchers are. The enemy launcher aims inside x −8…2.8, z −2…15.3 and gates appear inside
/// x −8.43…3.52, z −4…15, so the field is laid around those ranges with room to spare. The
/// player's end is at low z, the enemy's at high z; every layout keeps this plan and only
/// dresses it differently.
/// </summary>
public static class FieldPlan
{
    public const float CenterX = -2.5f;

    /// <summary>The walkable field, on which soldiers walk at y = 0.</summary>
    public static readonly NavRect Walkable = new(-10.6f, -7.6f, 5.6f, 18.1f);

    public static float CenterZ => (Walkable.MinZ + Walkable.MaxZ) / 2;

    /// <summary>
    /// The castle objects sit at their gates, just behind the field's ends: soldiers reach the
    /// point from the field (attack reach is measured centre to centre) while the buildings
    /// stand off the walkable area behind it.
    /// </summary>
    public static readonly Vector3 PlayerCastle = new(CenterX, 0, -8.0f);
    public static readonly Vector3 EnemyCastle = new(CenterX, 0, 18.5f);

    /// <summary>Each launcher stands on a round launch tower at the back of its castle's courtyard.</summary>
    public static readonly Vector3 PlayerLauncher = PlayerCastle + new Vector3(0, 0, CastleModel.LaunchTowerZ);
    public static readonly Vector3 EnemyLauncher = Mirror(PlayerLauncher);

    /// <summary>Height and radius of the launch towers (the pedestals); the launcher stands on top, ringed by its cool-down gauge.</summary>
    public const float PedestalHeight = 3.0f;
    public const float PedestalRadius = 2.45f;

    /// <summary>Where the enemy's aim marker ends up.</summary>
    public static readonly NavRect EnemyAimRange = new(-8f, -2f, 2.8f, 15.3f);

    /// <summary>Centres of the trap gates.</summary>
    public static readonly NavRect GateRange = new(-8.43f, -4f, 3.52f, 15f);

    /// <summary>The height of a moving aim marker.</summary>
    public const float MarkerHeight = 1.7f;

    /// <summary>Tornado stops this far outside the field's sides, and just behind the castles at its ends.</summary>
    public const float SideStopGap = 1.6f;
    public const float EndStopZBehindPlayer = -14.6f;
    public const float EndStopZBehindEnemy = 25.1f;

    /// <summary>
    /// What the camera must show: the field, both castles up to their flags and both launchers
    /// with room for the launcher model on the pedestal, down to the towers' feet.
    /// </summary>
    public static IEnumerable<Vector3> ViewPoints()
    {
        var f = Walkable;
        foreach (var x in new[] { f.MinX, f.MaxX })
            foreach (var z in new[] { f.MinZ, f.MaxZ })
                yield return new Vector3(x, 0, z);
        foreach (var player in new[] { true, false })
        {
            var at = player ? PlayerCastle : EnemyCastle;
            float dir = player ? 1 : -1; // the castle stands toward −z of its gate, turned for the enemy
            foreach (var x in new[] { -4.8f, 4.8f })
                foreach (var z in new[] { -5.6f, 0f })
                    foreach (var y in new[] { 0f, 7.9f })
                        yield return at + new Vector3(dir * x, y, dir * z);
            // The launcher on its tower, its arm raised, and the tower's foot (it stands out behind the castle).
            var launcher = player ? PlayerLauncher : EnemyLauncher;
            foreach (var x in new[] { -1.5f, 1.5f })
                foreach (var z in new[] { -1.8f, 1.8f })
                    yield return launcher + new Vector3(x, PedestalHeight + 3.6f, z);
            foreach (var x in new[] { -PedestalRadius, PedestalRadius })
                foreach (var z in new[] { -PedestalRadius, PedestalRadius })
                    yield return launcher + new Vector3(x, 0, z);
        }
    }

    /// <summary>The point half-way along the field, turned half a turn: the enemy's end from the player's.</summary>
    public static Vector3 Mirror(Vector3 p) => new(2 * CenterX - p.X, p.Y, 2 * CenterZ - p.Z);
}
