using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks.HotUpdate;

/// <summary>
/// Game 0's update from an nginx origin on 127.0.0.1, frames included: every published file missing locally, so
/// all of them download (one at a time, each hashed as it arrives, staged in the game's staging folder) and the
/// commit journal, the renames into place and the local list follow. The baseline is curl fetching the same URLs
/// over one connection into files (goals: at most 3x curl for 2,000 x 4 KB, at most 1.1x for 5 x 100 MB with the
/// process growing by less than 32 MB); beside it, one stream's MD5 of the same bytes, the floor the update's
/// hashing sets (goal for 5 x 100 MB: at most 1.05x the larger of the two). The longest frame and the memory growth
/// of each run are printed.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class UpdateBenchmarks
{
    private UpdateWorld _world = null!;
    private IReadOnlyList<string> _names = [];
    private string _curlFolder = "";
    private string _curlConfig = "";

    [Params("2000x4KB", "5x100MB")]
    public string Files { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _world = new UpdateWorld();
        _names = Files == "2000x4KB" ? _world.Publish(2000, 4096) : _world.Publish(5, 100 << 20);
        _names = [.. _names, "Android0"];
        _curlFolder = Path.Combine(_world.Root, "curl");
        _curlConfig = _world.CurlConfig(_names, _curlFolder);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [IterationSetup]
    public void EmptyTargets()
    {
        if (Directory.Exists(UpdateWorld.LocalFolder)) Directory.Delete(UpdateWorld.LocalFolder, recursive: true);
        if (Directory.Exists(_curlFolder)) Directory.Delete(_curlFolder, recursive: true);
        _world.MarkExtracted();
    }

    [Benchmark(Baseline = true)]
    public void CurlOneConnection() => UpdateWorld.RunCurl(_curlConfig);

    [Benchmark]
    public void Md5OfTheSameBytes() => Md5Floor.Hash(_names.Select(n => Path.Combine(_world.CdnFolder, n)));

    [Benchmark]
    public void Update()
    {
        _world.RunUpdate();
        Console.WriteLine($"// update of {Files}: longest frame {_world.LongestFrame.TotalMilliseconds:0.0} ms, memory growth {_world.PeakGrowth / (1 << 20)} MB");
    }
}
