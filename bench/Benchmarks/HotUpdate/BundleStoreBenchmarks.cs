using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using scenelib;
using Shell.Tests.HotUpdate;

namespace Benchmarks.HotUpdate;

/// <summary>
/// The store's main roads against their floor: a batch of 100 sprites (100 images of 64x64 in one bundle) served to
/// one request, against decoding the same 100 PNG files with Raylib directly; and a cold load of a bundle with five
/// dependencies (the bundle cache emptied first, so every file is read and checked again). Each run ends by giving
/// the bundles back with their objects. The frames each road takes are printed once at setup.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BundleStoreBenchmarks
{
    private const int Sprites = 100;

    private StoreWorld _world = null!;
    private string[] _names = [];
    private byte[][] _pngs = [];

    [GlobalSetup]
    public void Setup()
    {
        _world = new StoreWorld(folder =>
        {
            folder.Images("sprites.bytes", Sprites, 64);
            for (int i = 0; i < 5; i++) folder.Texts($"deps/d{i}.bytes", ["d" + i]);
            folder.Texts("main.bytes", ["main"], Enumerable.Range(0, 5).Select(i => $"deps/d{i}.bytes").ToArray());
        });
        _names = Enumerable.Range(0, Sprites).Select(i => "image" + i).ToArray();
        _pngs = Enumerable.Range(0, Sprites).Select(i => GameFolder.Png(64, i)).ToArray();
        Console.WriteLine($"// frames: batch of {Sprites} sprites {_world.LoadSprites("sprites", _names)}, cold load with 5 dependencies {ColdLoadWithFiveDependencies()}");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public int RaylibDecodes100Images()
    {
        int pixels = 0;
        foreach (var png in _pngs)
        {
            var image = Raylib.LoadImageFromMemory(".png", png);
            pixels += image.Width * image.Height;
            Raylib.UnloadImage(image);
        }
        return pixels;
    }

    [Benchmark]
    public int StoreServes100Sprites() => _world.LoadSprites("sprites", _names);

    [Benchmark]
    public int ColdLoadWithFiveDependencies()
    {
        BundleCache.Clear();
        scenelib.Object?[]? got = null;
        _world.Store.LoadText("main", ["main"], r => got = r);
        int frames = _world.Until(() => got != null);
        _world.Store.UnloadAssetBundle("main", true);
        if (_world.Store.LoadedBundles.Count != 0) throw new InvalidOperationException("the dependencies were not given back");
        return frames;
    }
}
