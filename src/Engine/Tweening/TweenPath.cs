using System.Numerics;

namespace Stagecraft.Tweening;

/// <summary>
/// A path through waypoints, sampled at a share of its length so a tween along it moves at an even speed. A closed path
/// runs on from the last waypoint back to the first.
/// </summary>
public sealed class TweenPath
{
    /// <summary>Straight pieces each curved segment is measured by.</summary>
    private const int CurveSubdivisions = 20;

    private readonly Vector3[] _points;
    private readonly int _subdivisions;
    // Length of the path from its start to each measuring point; entry i*_subdivisions + j is j steps into segment i.
    private readonly float[] _lengths;

    public TweenPath(IReadOnlyList<Vector3> waypoints, PathType type, bool closed)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count < 2) throw new ArgumentException("A path needs at least two waypoints.", nameof(waypoints));
        foreach (var p in waypoints)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"The waypoint {p} is not a finite point.", nameof(waypoints));
        _points = waypoints.ToArray();
        Type = type;
        IsClosed = closed;
        _subdivisions = type == PathType.Linear ? 1 : CurveSubdivisions;
        SegmentCount = closed ? _points.Length : _points.Length - 1;
        _lengths = new float[SegmentCount * _subdivisions + 1];
        var previous = _points[0];
        for (int i = 1; i < _lengths.Length; i++)
        {
            var p = Evaluate((i - 1) / _subdivisions, (float)((i - 1) % _subdivisions + 1) / _subdivisions);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    public PathType Type { get; }

    public bool IsClosed { get; }

    public int SegmentCount { get; }

    public IReadOnlyList<Vector3> Waypoints => _points;

    public float Length => _lengths[^1];

    /// <summary>
    /// The point at <paramref name="percent"/> of the path's length (0 the first waypoint, 1 the end). Values outside
    /// wrap round a closed path and are held at the ends of an open one.
    /// </summary>
    public Vector3 PointAt(float percent)
    {
        if (float.IsNaN(percent)) percent = 0f;
        if (IsClosed && (percent < 0f || percent > 1f)) percent -= MathF.Floor(percent);
        percent = Math.Clamp(percent, 0f, 1f);
        if (Length <= 0f) return _points[0];
        float wanted = percent * Length;
        int i = Array.BinarySearch(_lengths, wanted);
        if (i < 0) i = ~i;
        if (i == 0) return _points[0];
        float before = _lengths[i - 1], span = _lengths[i] - before;
        float step = (i - 1) + (span > 0f ? (wanted - before) / span : 1f);
        int segment = Math.Min((int)(step / _subdivisions), SegmentCount - 1);
        return Evaluate(segment, step / _subdivisions - segment);
    }

    /// <summary>The point at <paramref name="t"/> (0 to 1) of segment <paramref name="segment"/>.</summary>
    private Vector3 Evaluate(int segment, float t)
    {
        var p1 = Point(segment);
        var p2 = Point(segment + 1);
        if (Type == PathType.Linear) return Vector3.Lerp(p1, p2, t);
        // An open path's ends get a mirrored neighbour, so the curve leaves and arrives heading along its end segments.
        var p0 = !IsClosed && segment == 0 ? 2 * p1 - p2 : Point(segment - 1);
        var p3 = !IsClosed && segment + 1 == _points.Length - 1 ? 2 * p2 - p1 : Point(segment + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    private Vector3 Point(int index)
    {
        int n = _points.Length;
        return _points[((index % n) + n) % n];
    }
}
