using System.Numerics;
using System.Runtime.InteropServices;

namespace DiceSiege;

/// <summary>
/// One side's live fighters and their positions, copied once per physics step: every soldier of the
/// other side scans this contiguous copy instead of walking the list's objects (a thousand soldiers
/// scanning five hundred enemies each step). Within the soldiers' step nobody moves or dies; a die
/// adding soldiers mid-step changes the list, which makes the copy refresh.
/// </summary>
internal sealed class SideScan
{
    private static readonly SideScan[] Sides = { new(), new() };

    static SideScan()
    {
        GameState.OnReset(() =>
        {
            foreach (var s in Sides) s.Forget();
        });
    }

    private Role[] _roles = new Role[64];
    private Vector3[] _pos = new Vector3[64];
    private int _count;
    private List<Role>? _source;
    private int _sourceCount;
    private Role? _sourceLast;
    private long _step = -1;
    private BattleStepClock? _clock;

    public static SideScan For(bool side) => Sides[side ? 1 : 0];

    /// <summary>The nearest live fighter of <paramref name="list"/> closer than √<paramref name="limitSq"/> (the earlier on ties), or null.</summary>
    public Role? Nearest(List<Role> list, Vector3 from, float limitSq, out float distanceSq)
    {
        Refresh(list);
        float best = limitSq;
        int found = -1;
        var pos = _pos;
        for (int i = 0; i < _count; i++)
        {
            float d = Vector3.DistanceSquared(pos[i], from);
            if (d < best)
            {
                best = d;
                found = i;
            }
        }
        distanceSq = best;
        return found < 0 ? null : _roles[found];
    }

    /// <summary>The same choice made on the list itself, for calls outside a physics step.</summary>
    public static Role? NearestDirect(List<Role> list, Vector3 from, float limitSq, out float distanceSq)
    {
        float best = limitSq;
        Role? found = null;
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            var r = span[i];
            if (r is null || r.m_isDead || !r.Exists) continue;
            float d = Vector3.DistanceSquared(r.Transform.Position, from);
            if (d < best)
            {
                best = d;
                found = r;
            }
        }
        distanceSq = best;
        return found;
    }

    private void Refresh(List<Role> list)
    {
        var clock = BattleStepClock.Current;
        int n = list.Count;
        var last = n > 0 ? list[n - 1] : null;
        if (ReferenceEquals(clock, _clock) && _step == clock.Step && ReferenceEquals(list, _source)
            && n == _sourceCount && ReferenceEquals(last, _sourceLast)) return;
        _clock = clock;
        _step = clock.Step;
        _source = list;
        _sourceCount = n;
        _sourceLast = last;
        if (_roles.Length < n)
        {
            int size = System.Math.Max(n, _roles.Length * 2);
            _roles = new Role[size];
            _pos = new Vector3[size];
        }
        int k = 0;
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            var r = span[i];
            if (r is null || r.m_isDead || !r.Exists) continue;
            _roles[k] = r;
            _pos[k] = r.Transform.Position;
            k++;
        }
        // Drop references past the live part so dead fighters are not kept alive by the copy.
        if (k < _count) Array.Clear(_roles, k, _count - k);
        _count = k;
    }

    private void Forget()
    {
        Array.Clear(_roles);
        _count = 0;
        _source = null;
        _sourceLast = null;
        _clock = null;
        _step = -1;
    }
}
