using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Places for a crowd gathering round a point it cannot all reach, such as a gate at the edge of the
/// walkable surface. Places lie on the surface in staggered rows across the way in, a walker's width
/// apart; each agent claims one that keeps clear of every place already claimed, so the crowd spreads
/// along the front instead of shoving for the middle. Rows nearer the point are handed out first. A
/// claim lasts until it is released,
/// replaced by the agent's next claim, or its agent is disabled or destroyed.
/// </summary>
public sealed class StandingPlaces
{
    private readonly List<Claim> _claims = new();
    private int _version;

    private readonly record struct Claim(NavAgent Agent, Vector3 Place, float Radius);

    /// <summary>The point the crowd gathers round (it may lie off the surface).</summary>
    public Vector3 Center { get; set; }

    /// <summary>Room kept free between two neighbours, beyond their radii.</summary>
    public float Gap { get; set; } = 0.02f;

    /// <summary>Changes whenever a place is given up: an agent that found nothing free need not look again before.</summary>
    public int Version
    {
        get
        {
            Prune();
            return _version;
        }
    }

    public int Count
    {
        get
        {
            Prune();
            return _claims.Count;
        }
    }

    /// <summary>The place <paramref name="agent"/> holds, if any.</summary>
    public bool TryGetPlace(NavAgent agent, out Vector3 place)
    {
        foreach (var c in _claims)
            if (ReferenceEquals(c.Agent, agent)) { place = c.Place; return true; }
        place = default;
        return false;
    }

    /// <summary>
    /// Gives <paramref name="agent"/> a free place between <paramref name="from"/> and <paramref name="to"/>
    /// (distances from the centre): on the row nearest the centre that has one, the one nearest the
    /// agent on that row. The agent's earlier place is given up first and may be handed out again.
    /// False (and nothing held) when every place in that band is taken or off the surface.
    /// </summary>
    public bool TryClaim(NavAgent agent, float from, float to, out Vector3 place)
    {
        Release(agent);
        place = default;
        var nav = NavigationSystem.Current;
        if (!nav.Project(Center, out var foot)) return false;
        float radius = agent.EffectiveRadius;
        float spacing = Math.Max(0.05f, 2f * radius + Gap);
        // Rows across the way in, from where the surface begins in front of the centre, staggered
        // by half a place: the closest packing of equal walkers.
        float dx0 = foot.X - Center.X, dz0 = foot.Z - Center.Z;
        float edge = MathF.Sqrt(dx0 * dx0 + dz0 * dz0);
        var ahead = edge > 1e-4f ? new Vector2(dx0 / edge, dz0 / edge) : new Vector2(0, 1);
        var across = new Vector2(ahead.Y, -ahead.X);
        float rowStep = spacing * 0.8660254f;
        int lanes = (int)MathF.Ceiling(to / spacing) + 1;
        var at = agent.Transform.Position;
        for (int row = 0; ; row++)
        {
            float depth = edge + row * rowStep;
            if (depth > to + 1e-4f) return false;
            float shift = (row & 1) == 1 ? 0.5f : 0f;
            bool found = false;
            float best = float.MaxValue;
            for (int lane = -lanes; lane <= lanes; lane++)
            {
                float side = (lane + shift) * spacing;
                var flat = new Vector2(Center.X, Center.Z) + ahead * depth + across * side;
                float fromCenter = MathF.Sqrt(depth * depth + side * side);
                if (fromCenter < from - 1e-4f || fromCenter > to + 1e-4f) continue;
                if (!nav.TryPlace(new Vector3(flat.X, foot.Y, flat.Y), out var ground) || !Free(ground, radius)) continue;
                float d = Vector2.DistanceSquared(flat, new Vector2(at.X, at.Z));
                if (d >= best) continue;
                best = d;
                place = ground;
                found = true;
            }
            if (!found) continue;
            _claims.Add(new Claim(agent, place, radius));
            return true;
        }
    }

    /// <summary>Gives up the place <paramref name="agent"/> holds, if any.</summary>
    public void Release(NavAgent agent)
    {
        for (int i = 0; i < _claims.Count; i++)
        {
            if (!ReferenceEquals(_claims[i].Agent, agent)) continue;
            _claims.RemoveAt(i);
            _version++;
            return;
        }
    }

    private bool Free(Vector3 p, float radius)
    {
        foreach (var c in _claims)
        {
            if (!c.Agent.IsActiveAndEnabled) continue;
            float keep = radius + c.Radius + Gap - 1e-4f;
            float dx = p.X - c.Place.X, dz = p.Z - c.Place.Z;
            if (dx * dx + dz * dz < keep * keep) return false;
        }
        return true;
    }

    // Agents that died or were switched off hold nothing.
    private void Prune()
    {
        for (int i = _claims.Count - 1; i >= 0; i--)
        {
            var a = _claims[i].Agent;
            if (a.Exists && a.IsActiveAndEnabled) continue;
            _claims.RemoveAt(i);
            _version++;
        }
    }
}
