using System.Numerics;
using Engine.Scene;
using Engine.Tweening;

namespace DiceSiege;

/// <summary>
/// An archer's arrow: flies a 0.6 s arc to where its target stood at launch and hurts the target at
/// the end if it is still alive, wherever it has walked.
/// </summary>
public class Arrow : Behaviour
{
    public const float FlightSeconds = 0.6f;

    public SceneObject? EndTrans;
    public Role? EndRole;
    public float height = 2;
    public Vector3[]? _path;
    public int resolution = 20;
    public int Attack = 1;
    /// <summary>Kept by <see cref="ArrowPool"/>: put away when it lands instead of destroyed, to fly again.</summary>
    public bool Pooled;
    private PathTweener? _flight;

    /// <summary>Launches the arrow; the owner sets the target and the start position first.</summary>
    public void InitStart()
    {
        if (EndTrans == null || !EndTrans.Exists)
        {
            PutAway();
            return;
        }
        var start = Transform.Position;
        var end = EndTrans.Transform.Position;
        var center = (start + end) * 0.5f + Vector3.UnitY * height;
        int n = System.Math.Max(1, resolution);
        if (_path == null || _path.Length != n) _path = new Vector3[n];
        for (int i = 1; i <= n; i++) _path[i - 1] = GetBezierPoint(i / (float)n, start, center, end);
        // A kept arrow flies its last flight's tween again.
        if (_flight is { IsActive: false }) _flight.PlayAgain(_path);
        else
            _flight = Transform.DOPath(_path, FlightSeconds, PathType.Linear, PathMode.Full3D, 10)
                .SetLookAt(0)
                .SetEase(Ease.Linear)
                .OnComplete(Dead);
    }

    protected override void OnCloned(Component source)
    {
        _flight = null;
        _path = null;
        Pooled = false;
    }

    public Vector3 GetBezierPoint(float t, Vector3 start, Vector3 center, Vector3 end) =>
        BezierUtils.CalculateCubicBezierPoint(t, start, center, end);

    /// <summary>Ends the flight.</summary>
    public void Dead()
    {
        if (Alive(EndRole) && !EndRole!.m_isDead) EndRole.SetLive(Attack);
        PutAway();
    }

    private void PutAway()
    {
        if (!Exists) return;
        EndRole = null;
        EndTrans = null;
        if (Pooled) Owner.SetActive(false);
        else SceneObject.Destroy(Owner);
    }
}
