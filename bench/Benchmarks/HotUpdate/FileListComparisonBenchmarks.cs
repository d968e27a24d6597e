using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks.HotUpdate;

/// <summary>
/// The comparison of a start where nothing changed: 2,000 local files of 150 KB (300 MB) against the CDN's list,
/// frames included (version file, list, MD5 of every local file on worker threads, the manifest), against one
/// md5sum over the same files (goal: at most 0.5x its time, the longest frame under 16 ms). Warm page cache.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class FileListComparisonBenchmarks
{
    private UpdateWorld _world = null!;
    private string[] _paths = [];

    [GlobalSetup]
    public void Setup()
    {
        _world = new UpdateWorld();
        var names = _world.Publish(2000, 150 * 1024);
        _world.CopyPublishedToLocal();
        _world.MarkExtracted();
        _paths = names.Select(n => Path.Combine(UpdateWorld.LocalFolder, n)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public void Md5sum()
    {
        var start = new ProcessStartInfo("md5sum") { RedirectStandardOutput = true };
        foreach (var path in _paths) start.ArgumentList.Add(path);
        using var md5sum = Process.Start(start)!;
        md5sum.StandardOutput.ReadToEnd();
        md5sum.WaitForExit();
        if (md5sum.ExitCode != 0) throw new InvalidOperationException("md5sum failed");
    }

    [Benchmark]
    public void UpdateWithNothingChanged()
    {
        _world.RunUpdate();
        Console.WriteLine($"// comparison: longest frame {_world.LongestFrame.TotalMilliseconds:0.0} ms");
    }
}
