using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks.Presentation;

/// <summary>
/// Ear clipping of a clockwise 1,000-point polygon: Star is concave (points alternately at radius 1 and 0.6), the
/// harder case; Circle is convex, the baseline.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class TriangulationBenchmarks
{
    private const int PointCount = 1000;

    private readonly Vector3[] _star = Polygon(i => i % 2 == 0 ? 1f : 0.6f);
    private readonly Vector3[] _circle = Polygon(_ => 1f);
    private readonly List<Vector3> _output = new();

    [Benchmark]
    public int Star() => Cut(_star);

    [Benchmark(Baseline = true)]
    public int Circle() => Cut(_circle);

    private int Cut(Vector3[] points)
    {
        _output.Clear();
        var result = SimpleTriangulation.Get(points, Vectortype.z).GetPointLine(_output)
            ?? throw new InvalidOperationException("the polygon did not triangulate");
        return result.Count;
    }

    /// <summary>Clockwise: the angle falls from point to point.</summary>
    private static Vector3[] Polygon(Func<int, float> radius) =>
        Enumerable.Range(0, PointCount).Select(i =>
        {
            float a = -2 * MathF.PI * i / PointCount;
            float r = radius(i);
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0);
        }).ToArray();
}
