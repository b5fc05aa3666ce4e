using System.Numerics;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// Moves a transform from where it is when the tween starts through a list of points, optionally
/// turning it to face along the path.
/// </summary>
public sealed class PathTweener : Tween
{
    private readonly Transform _transform;
    private Vector3[] _waypoints;
    private Vector3[]? _points;
    private readonly PathType _type;
    private readonly PathMode _mode;
    private readonly int _resolution;
    private readonly bool _local;
    private float? _lookAhead;
    private TweenPath? _path;
    private Vector3 _offset;
    private int _incrementedLoops;

    internal PathTweener(Transform transform, Vector3[] waypoints, float duration, PathType type, PathMode mode, int resolution, bool local)
        : base(duration, Ease.OutQuad)
    {
        _transform = transform;
        _waypoints = (Vector3[])waypoints.Clone();
        _type = type;
        _mode = mode;
        _resolution = resolution;
        _local = local;
        _target = transform;
    }

    /// <summary>The path walked, starting at the transform's position when the tween started; null before that.</summary>
    public TweenPath? Path => _path;

    /// <summary>Turns the object to face along the path; <paramref name="lookAhead"/> is the fraction of the path looked ahead (0: the direction of travel).</summary>
    public PathTweener SetLookAt(float lookAhead)
    {
        _lookAhead = Math.Clamp(lookAhead, 0f, 1f);
        return this;
    }

    /// <summary>
    /// Plays a finished or killed path tween again through new points, from wherever the transform
    /// then is, with the same duration, ease, facing and callbacks. Its storage is reused when the
    /// number of points is the same, so a thing that flies again and again (an arrow) makes nothing new.
    /// </summary>
    public PathTweener PlayAgain(ReadOnlySpan<Vector3> waypoints)
    {
        if (IsActive) throw new InvalidOperationException("a path tween plays again only once it has finished or been killed");
        if (_waypoints.Length != waypoints.Length) _waypoints = new Vector3[waypoints.Length];
        waypoints.CopyTo(_waypoints);
        ResetToPlayAgain();
        return Tweens.Register(this);
    }

    private protected override void Startup()
    {
        if (_points == null || _points.Length != _waypoints.Length + 1) _points = new Vector3[_waypoints.Length + 1];
        var points = _points;
        points[0] = _local ? _transform.LocalPosition : _transform.Position;
        Array.Copy(_waypoints, 0, points, 1, _waypoints.Length);
        if (_path == null || !_path.Refill(points)) _path = new TweenPath(points, _type, _resolution);
        _offset = Vector3.Zero;
        _incrementedLoops = 0;
    }

    private protected override void Render(int loop, double local)
    {
        var path = _path!;
        if (_loopType == LoopType.Incremental)
            for (; _incrementedLoops < loop; _incrementedLoops++)
                _offset += path.Points[^1] - path.Points[0];
        float e = EaseCurves.Evaluate(_ease, Progress(loop, local));
        var pos = path.Evaluate(e) + _offset;
        if (_local) _transform.LocalPosition = pos;
        else _transform.Position = pos;
        if (_lookAhead is { } ahead)
        {
            bool back = _loopType == LoopType.Yoyo && (loop & 1) == 1;
            var dir = path.Direction(e, ahead) * (back ? -1f : 1f);
            if (_mode == PathMode.TopDown2D) dir.Y = 0;
            if (dir.LengthSquared() > 1e-10f)
            {
                var rot = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
                if (_local) _transform.LocalRotation = rot;
                else _transform.Rotation = rot;
            }
        }
    }

    private protected override void RewindValues()
    {
        _offset = Vector3.Zero;
        _incrementedLoops = 0;
        var start = _path!.Points[0];
        if (_local) _transform.LocalPosition = start;
        else _transform.Position = start;
    }
}
