using System.Numerics;
using scenelib;

namespace Stagecraft.Tweening;

/// <summary>
/// Moves a transform along a path that starts where the transform stands when the tween starts (after its delay) and
/// runs through the given waypoints. With a look-ahead it also turns the transform to face the point that far ahead.
/// </summary>
public sealed class PathTweener : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly bool _local;
    private TweenPath? _path;

    internal PathTweener(Transform transform, Vector3[] waypoints, float duration, PathType type, PathMode mode, bool local)
        : base(Tweens.DefaultEase)
    {
        if (transform == null) throw new ArgumentNullException(nameof(transform));
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) throw new ArgumentException("A path tween needs at least one waypoint.", nameof(waypoints));
        if (!(duration >= 0f) || float.IsPositiveInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        _transform = transform;
        _waypoints = (Vector3[])waypoints.Clone();
        _local = local;
        PathType = type;
        PathMode = mode;
        Duration = duration;
        Target = transform;
    }

    public PathType PathType { get; }

    public PathMode PathMode { get; }

    /// <summary>Whether the path runs on from the last waypoint back to the start.</summary>
    public bool IsClosed { get; internal set; }

    /// <summary>Share of the path (0 to 1) ahead of the transform that it faces; 0 leaves the rotation alone.</summary>
    public float LookAhead { get; internal set; }

    /// <summary>The path, known once the tween has started.</summary>
    public TweenPath? Path => _path;

    private protected override void Startup()
    {
        var points = new Vector3[_waypoints.Length + 1];
        points[0] = _local ? _transform.LocalPosition : _transform.Position;
        _waypoints.CopyTo(points, 1);
        _path = new TweenPath(points, PathType, IsClosed);
    }

    private protected override void Render(int previousLoop, int loop, float fraction)
    {
        if (_path == null) return;
        float t = EasedFraction(loop, fraction);
        var offset = Vector3.Zero;
        if (LoopType == LoopType.Incremental && !IsClosed) offset = (_path.PointAt(1f) - _path.PointAt(0f)) * loop;
        var position = _path.PointAt(t) + offset;
        if (_local) _transform.LocalPosition = position; else _transform.Position = position;
        if (LookAhead > 0f && PathMode != PathMode.Ignore) Orient(t);
    }

    private void Orient(float t)
    {
        var path = _path!;
        Vector3 direction;
        if (path.IsClosed || t + LookAhead <= 1f) direction = path.PointAt(t + LookAhead) - path.PointAt(t);
        else direction = path.PointAt(1f) - path.PointAt(Math.Max(0f, 1f - LookAhead));
        var rotation = PathOrientation.Facing(direction, PathMode);
        if (rotation == null) return;
        if (_local) _transform.LocalRotation = rotation.Value; else _transform.Rotation = rotation.Value;
    }
}
