using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Framework.GameCore.HotfixLoad;
using scenelib;
using Shell.Tests.HotUpdate;

namespace Benchmarks.HotUpdate;

/// <summary>
/// Five files of 100 MB from an nginx origin on 127.0.0.1, one after another as an update fetches them: the
/// downloader (streamed through the shared client, hashed as it arrives, written to a side file and moved into
/// place) against its two floors, curl fetching the same URLs into files in one process, and one stream's MD5 of
/// the same bytes (read from the page cache with the hash the downloader uses); goal: at most 1.05x the larger
/// floor. Curl with the MD5 taken on the way (through tee into md5sum) is a third peer.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class DownloadThroughputBenchmarks
{
    private const int FileCount = 5;
    private const int FileBytes = 100 * 1024 * 1024;

    private string _folder = "";
    private NginxOrigin _origin = null!;
    private EngineLoop _loop = null!;
    private ThreadLoadManager _manager = null!;
    private readonly ManualResetEventSlim _done = new();
    private int _remaining;
    private ThreadNotiData? _failure;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "download-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "cdn"));
        var bytes = new byte[FileBytes];
        var random = new Random(100);
        for (int i = 0; i < FileCount; i++)
        {
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(_folder, "cdn", Name(i)), bytes);
        }
        _origin = NginxOrigin.Start(Path.Combine(_folder, "cdn"));
        _loop = new EngineLoop(World.Reset(), new FakeClock(1.0 / 60));
        _manager = new SceneObject("Downloader").AddComponent<ThreadLoadManager>();
        _loop.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scenelib.Object.DestroyImmediate(_manager.SceneObject);
        _origin.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static string Name(int i) => $"big{i}.bytes";

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        var arguments = new List<string> { "-s", "-f" };
        for (int i = 0; i < FileCount; i++) arguments.AddRange(["-o", Path.Combine(_folder, "curl" + Name(i)), _origin.CdnUrl + Name(i)]);
        using var curl = Process.Start(new ProcessStartInfo("curl", arguments))!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
    }

    [Benchmark]
    public void Md5OfTheSameBytes() => Md5Floor.Hash(Enumerable.Range(0, FileCount).Select(i => Path.Combine(_folder, "cdn", Name(i))));

    [Benchmark]
    public void CurlWithMd5sum()
    {
        for (int i = 0; i < FileCount; i++)
        {
            var command = $"curl -s -f {_origin.CdnUrl}{Name(i)} | tee {Path.Combine(_folder, "curl" + Name(i))} | md5sum > /dev/null";
            using var shell = Process.Start(new ProcessStartInfo("bash", ["-o", "pipefail", "-c", command]))!;
            shell.WaitForExit();
            if (shell.ExitCode != 0) throw new InvalidOperationException("curl | md5sum failed with " + shell.ExitCode);
        }
    }

    [Benchmark]
    public void ThreadLoadManager()
    {
        _done.Reset();
        _failure = null;
        _remaining = FileCount;
        for (int i = 0; i < FileCount; i++)
        {
            _manager.AddTask(new ThreadLoadTask(TaskType.Download, _origin.CdnUrl + Name(i) + "?v=1", Path.Combine(_folder, "manager" + Name(i))), notice =>
            {
                if (notice.evName == ThreadNotiData.Progress) return;
                if (notice.evName != ThreadNotiData.Complete) _failure = notice;
                if (Interlocked.Decrement(ref _remaining) == 0 || _failure != null) _done.Set();
            });
        }
        _done.Wait();
        if (_failure != null) throw new InvalidOperationException("download failed: " + _failure.reason);
    }
}
