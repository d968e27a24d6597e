using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using scenelib;

namespace Benchmarks.HotUpdate;

/// <summary>
/// 1,000 cycles of loading ten sprites from a bundle and giving the bundle back with its objects. After each run the
/// managed heap (after a full collection) and the process's resident memory are printed beside their values before
/// the first run: flat figures mean nothing is kept per cycle.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class BundleMemoryBenchmarks
{
    private const int Cycles = 1000;

    private StoreWorld _world = null!;
    private string[] _names = [];
    private (long Managed, long Resident) _before;

    [GlobalSetup]
    public void Setup()
    {
        _world = new StoreWorld(folder => folder.Images("icons.bytes", 10, 64));
        _names = Enumerable.Range(0, 10).Select(i => "image" + i).ToArray();
        _world.LoadSprites("icons", _names);
        _before = Measure();
    }

    [IterationCleanup]
    public void Report()
    {
        var now = Measure();
        Console.WriteLine($"// managed {_before.Managed / 1024} KB -> {now.Managed / 1024} KB; resident {_before.Resident / 1024} KB -> {now.Resident / 1024} KB; bundles loaded {AssetBundle.GetAllLoadedAssetBundles().Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = Cycles)]
    public void LoadAndUnloadTenSprites()
    {
        for (int i = 0; i < Cycles; i++) _world.LoadSprites("icons", _names);
        PackagedResources.UnloadUnusedAssets();
        _world.Until(() => true);
    }

    private static (long Managed, long Resident) Measure()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(true), self.WorkingSet64);
    }
}
