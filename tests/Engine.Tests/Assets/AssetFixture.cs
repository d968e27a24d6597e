using scenelib;

namespace Engine.Tests.Assets;

/// <summary>A fresh world on a fake clock, a temp folder, a log capture, and no bundles left loaded afterwards.</summary>
public sealed class AssetFixture : IDisposable
{
    public readonly World World = World.Reset();
    public readonly EngineLoop Loop;
    public readonly MemoryLogSink Log = new();
    public readonly TempFolder Temp = new();

    public AssetFixture()
    {
        Loop = new EngineLoop(World, new FakeClock(0.02));
        scenelib.Log.AddSink(Log);
        BundleCache.Clear();
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame();
    }

    /// <summary>Writes a bundle file into the temp folder and returns its path.</summary>
    public string Write(string fileName, byte[] bytes)
    {
        var path = Temp.File(fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public bool Logged(string fragment) => Log.Contains(fragment, LogLevel.Error) || Log.Contains(fragment, LogLevel.Warning);

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        AssetBundle.Limits = BundleLimits.Default;
        BundleCache.Clear();
        PackagedResources.Reset();
        scenelib.Log.RemoveSink(Log);
        Temp.Dispose();
    }
}
