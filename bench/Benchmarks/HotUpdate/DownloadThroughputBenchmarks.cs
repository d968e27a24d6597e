using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Framework.GameCore.HotfixLoad;
using scenelib;
using Shell.Tests.HotUpdate;

namespace Benchmarks.HotUpdate;

/// <summary>
/// One 100 MB file from an nginx origin on 127.0.0.1: the downloader (streamed through the shared client, hashed as
/// it arrives, written to a side file and moved into place) against curl fetching the same URL into a file, and
/// against curl with the same MD5 taken on the way (through tee into md5sum), since the downloader always hashes.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class DownloadThroughputBenchmarks
{
    private const int FileBytes = 100 * 1024 * 1024;

    private string _folder = "";
    private NginxOrigin _origin = null!;
    private EngineLoop _loop = null!;
    private ThreadLoadManager _manager = null!;
    private readonly ManualResetEventSlim _done = new();
    private ThreadNotiData? _end;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "download-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "cdn"));
        var bytes = new byte[FileBytes];
        new Random(100).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(_folder, "cdn", "big.bytes"), bytes);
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

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-o", Path.Combine(_folder, "curl.bytes"), _origin.CdnUrl + "big.bytes"]))!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
    }

    [Benchmark]
    public void CurlWithMd5sum()
    {
        var command = $"curl -s -f {_origin.CdnUrl}big.bytes | tee {Path.Combine(_folder, "curl.bytes")} | md5sum > /dev/null";
        using var shell = Process.Start(new ProcessStartInfo("bash", ["-o", "pipefail", "-c", command]))!;
        shell.WaitForExit();
        if (shell.ExitCode != 0) throw new InvalidOperationException("curl | md5sum failed with " + shell.ExitCode);
    }

    [Benchmark]
    public void ThreadLoadManager()
    {
        _done.Reset();
        _manager.AddTask(new ThreadLoadTask(TaskType.Download, _origin.CdnUrl + "big.bytes?v=1", Path.Combine(_folder, "manager.bytes")), notice =>
        {
            if (notice.evName == ThreadNotiData.Progress) return;
            _end = notice;
            _done.Set();
        });
        _done.Wait();
        if (_end!.evName != ThreadNotiData.Complete || _end.crtSize % FileBytes != 0) throw new InvalidOperationException("download failed: " + _end.reason);
    }
}
