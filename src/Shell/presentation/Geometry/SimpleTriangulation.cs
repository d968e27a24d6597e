using System.Numerics;
using scenelib;

/// <summary>
/// Cuts a simple polygon, whose points lie in a plane normal to one axis, into triangles by ear clipping: each
/// triangle is (previous, ear, next) as indices into the input points. Corners count as convex when the polygon
/// turns clockwise about the axis, so a polygon listed the other way round stalls. One shared instance serves all.
/// </summary>
public sealed class SimpleTriangulation
{
    private static SimpleTriangulation? inst;

    public List<Vector3> point = new();
    public List<Vector3> startPoint = new();
    public List<int> startInt = new();
    public List<Vector3> drawPoint = new();
    public Vectortype v;
    public int index;

    // First index of each distinct input point, so the lookup per emitted vertex is not a linear search.
    private readonly Dictionary<Vector3, int> _firstIndex = new();

    public static SimpleTriangulation? Instance => inst;

    public static SimpleTriangulation Get(Vector3[] pp, Vectortype tt)
    {
        if (inst == null) inst = new SimpleTriangulation();
        else
        {
            inst.point.Clear();
            inst.drawPoint.Clear();
            inst.startPoint.Clear();
            inst.startInt.Clear();
            inst._firstIndex.Clear();
            inst.index = 0;
        }
        inst.SetPoints(pp, tt);
        return inst;
    }

    public void SetPoints(Vector3[] pp, Vectortype tt)
    {
        foreach (var p in pp)
        {
            point.Add(p);
            _firstIndex.TryAdd(p, startPoint.Count);
            startPoint.Add(p);
        }
        v = tt;
        index = 0;
    }

    public List<int> GetIndex() => startInt;

    /// <summary>Cuts the whole polygon; the cut vertices go to <paramref name="get"/> (or a new list). Null when it stalls with points left.</summary>
    public List<Vector3>? GetPointLine(List<Vector3>? get = null)
    {
        get ??= new List<Vector3>();
        if (point.Count is 1 or 2)
            throw new ArgumentException($"a polygon needs at least three points, not {point.Count}");
        while (true)
        {
            int n = point.Count;
            if (n == 3)
            {
                foreach (var p in point)
                {
                    get.Add(p);
                    startInt.Add(IndexOf(p));
                }
                point.Clear();
                return get;
            }
            int ear = -1;
            for (int i = index; i < index + n && ear < 0; i++)
                if (PointAtInside(i % n)) ear = i % n;
            if (ear < 0)
            {
                Log.Info(point.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return point.Count > 0 ? null : get;
            }
            index = ear;
            get.Add(point[ear]);
            startInt.Add(IndexOf(point[ear == 0 ? n - 1 : ear - 1]));
            startInt.Add(IndexOf(point[ear]));
            startInt.Add(IndexOf(point[(ear + 1) % n]));
            point.RemoveAt(ear);
        }
    }

    /// <summary>Whether vertex <paramref name="ind"/> is an ear: a convex corner whose triangle holds no other vertex, boundary included.</summary>
    public bool PointAtInside(int ind)
    {
        int n = point.Count;
        if (n == 3)
        {
            drawPoint.AddRange(point);
            point.Clear();
            return true;
        }
        var a = point[ind];
        var b = point[(ind + 1) % n];
        var c = point[ind == 0 ? n - 1 : ind - 1];
        if (!IsAngleLarge(SafeNormalize(b - a), SafeNormalize(a - c), Axis(v))) return false;
        for (int k = ind + 2; k <= ind + n - 2; k++)
            if (IsIn(point[k % n], a, b, c)) return false;
        return true;
    }

    /// <summary>True when the turn from <paramref name="line1"/> to <paramref name="line2"/> is along <paramref name="dir"/>, or there is no turn.</summary>
    public bool IsAngleLarge(Vector3 line1, Vector3 line2, Vector3 dir)
    {
        float theta = Angle(line1, line2);
        float sign = Vector3.Dot(dir, Vector3.Cross(line1, line2)) >= 0 ? 1 : -1;
        float turn = theta * sign;
        return !(turn > 180) && !(turn < 0);
    }

    public bool IsIn(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 pa = p - a, pb = p - b, pc = p - c;
        float c1 = OnAxis(Vector3.Cross(pa, pb)), c2 = OnAxis(Vector3.Cross(pb, pc)), c3 = OnAxis(Vector3.Cross(pc, pa));
        return (c1 >= 0 && c2 >= 0 && c3 >= 0) || (c1 <= 0 && c2 <= 0 && c3 <= 0);
    }

    private float OnAxis(Vector3 w) => v switch { Vectortype.x => w.X, Vectortype.y => w.Y, _ => w.Z };

    private int IndexOf(Vector3 p) => _firstIndex[p];

    private static Vector3 Axis(Vectortype t) => t switch { Vectortype.x => Vector3.UnitX, Vectortype.y => Vector3.UnitY, _ => Vector3.UnitZ };

    private static Vector3 SafeNormalize(Vector3 w)
    {
        float length = w.Length();
        return length > 0 ? w / length : Vector3.Zero;
    }

    /// <summary>Degrees between two vectors, 0 to 180; 0 when either is zero.</summary>
    private static float Angle(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths == 0) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }
}
