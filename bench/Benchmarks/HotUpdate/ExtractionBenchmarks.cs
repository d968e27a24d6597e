/*
 * Times a packaged-file extractor, driven frame by frame through a headless engine loop, against a
 * cp process copying the same tree. Setup writes the source files and their files.txt once, and
 * both benchmarks only read them. The data folder is the shared target, so it is deleted before
 * each iteration.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Framework.GameCore.HotfixLoad;
using scenelib;

namespace Benchmarks.HotUpdate;

/// <summary>
/// A first run's extraction of 2,000 packaged files of 50 KB (100 MB) into an empty data root, frames included,
/// against cp -r of the same folder (goal: at most 2x). The longest frame of each run is printed.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ExtractionBenchmarks
{
    private string _root = "";
    private string _packaged = "";
    private string _data = "";
    private EngineLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "extract-bench-" + Guid.NewGuid().ToString("N"));
        _packaged = Path.Combine(_root, "packaged");
        _data = Path.Combine(_root, "data");
        var folder = Path.Combine(_packaged, "0", "Android0");
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        // The fixed seed gives the same file contents in each setup.
        var random = new Random(50);
        var bytes = new byte[50 * 1024];
        var list = new System.Text.StringBuilder();
        for (int i = 0; i < 2000; i++)
        {
            random.NextBytes(bytes);
            var name = $"data/f{i:00000}.bytes";
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
            // Each line is name|md5|0|size; the third field, which UpdateWorld fills with a CRC32,
            // is a plain 0 here.
            list.Append($"{name}|{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes))}|0|{bytes.Length}\n");
        }
        File.WriteAllText(Path.Combine(folder, "files.txt"), list.ToString());
        _loop = new EngineLoop(World.Reset(), new FakeClock(1.0 / 60));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [IterationSetup]
    public void EmptyDataRoot()
    {
        // Needed by cp as well: with an existing target, cp -r would create data/Android0 inside
        // it instead of making data the copy.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void CpRecursive()
    {
        using var cp = Process.Start(new ProcessStartInfo("cp", ["-r", Path.Combine(_packaged, "0", "Android0"), _data]))!;
        cp.WaitForExit();
        if (cp.ExitCode != 0) throw new InvalidOperationException("cp failed");
    }

    [Benchmark]
    public void Extract()
    {
        var extractor = new PackagedFileExtractor(_packaged + "/", _data + "/", android: false, resume: false, _ => { }, new FrameBudget(FrameBudget.Default));
        var host = new SceneObject("extract").AddComponent<Host>();
        var routine = host.StartRoutine(extractor.Run());
        long longest = 0;
        // The routine advances only while frames run, so this thread must keep stepping the loop
        // until it is done.
        while (!routine.IsDone)
        {
            long before = Stopwatch.GetTimestamp();
            _loop.RunFrame();
            longest = Math.Max(longest, Stopwatch.GetTimestamp() - before);
        }
        // The loop and its world outlive the run, so the host is removed before the next one adds
        // its own.
        scenelib.Object.DestroyImmediate(host.SceneObject);
        if (extractor.FailedFiles > 0) throw new InvalidOperationException("files failed to extract");
        // longest is in Stopwatch ticks, and measuring from 0 converts it: at 1,000,000,000 ticks
        // per second, 16,000,000 prints as 16.0 ms.
        Console.WriteLine($"// extraction: longest frame {Stopwatch.GetElapsedTime(0, longest).TotalMilliseconds:0.0} ms");
    }

    private sealed class Host : ScriptBehaviour;
}
