using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Bundler;

namespace Benchmarks.Bundler;

/// <summary>
/// The bundler over a 200 MB content folder: 40 bundles of 10 files of 500 KB, half text-like (compressible),
/// half noise (stored as it is), plus a script tree. One run is one full build with the read-back check; divide
/// 200 MB by the mean for the throughput.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class BundlerThroughputBenchmarks
{
    private const int Bundles = 40;
    private const int FilesPerBundle = 10;
    private const int FileBytes = 500 * 1024;

    private string _root = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "bundler-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "games", "0", "lua"));
        File.WriteAllText(Path.Combine(content, "resource-version.txt"), "1.0.0");
        File.WriteAllText(Path.Combine(content, "games", "0", "lua", "Main.lua"), "function Setup() end");
        var random = new Random(1234);
        var line = System.Text.Encoding.UTF8.GetBytes("\"general.key\",\"a value that repeats with small changes\"\r\n");
        for (int b = 0; b < Bundles; b++)
        {
            var folder = Path.Combine(content, "games", "0", "bundles", "data", "part" + b);
            Directory.CreateDirectory(folder);
            for (int f = 0; f < FilesPerBundle; f++)
            {
                var bytes = new byte[FileBytes];
                if (f % 2 == 0) random.NextBytes(bytes);
                else for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(line[i % line.Length] + (i / 4096 % 3));
                File.WriteAllBytes(Path.Combine(folder, $"file{f}.bytes"), bytes);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark]
    public void Build200MegabyteContent() =>
        ContentBuilder.Build(new BundlerOptions(Path.Combine(_root, "content"), Path.Combine(_root, "out")), TextWriter.Null);
}
