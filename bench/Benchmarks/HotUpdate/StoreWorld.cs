using Framework.GameCore;
using scenelib;
using Shell.Tests.HotUpdate;
using Object = scenelib.Object;

namespace Benchmarks.HotUpdate;

/// <summary>A headless world on a fake clock over a temporary data root, with game 0's store initialised on it.</summary>
internal sealed class StoreWorld : IDisposable
{
    private readonly EngineLoop _loop;

    public StoreWorld(Action<GameFolder> fill)
    {
        Root = Path.Combine(Path.GetTempPath(), "store-bench-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = Root;
        _loop = new EngineLoop(World.Reset(), new FakeClock(1.0 / 60));
        Folder = new GameFolder(Path.Combine(ScriptHost.LuaGlobal.DataPath, "0"), 0);
        fill(Folder);
        Folder.Manifest();
        Store = new SceneObject("Store").AddComponent<GameResources>();
        bool? ok = null;
        Store.Initialize("Android0", 0, r => ok = r);
        Until(() => ok != null);
        if (ok != true) throw new InvalidOperationException("the bench manifest did not load");
    }

    public string Root { get; }
    public GameFolder Folder { get; }
    public GameResources Store { get; }

    /// <summary>Runs frames until <paramref name="done"/> holds; returns how many it took.</summary>
    public int Until(Func<bool> done)
    {
        int frames = 0;
        while (!done())
        {
            if (++frames > 10_000) throw new InvalidOperationException("not done after 10,000 frames");
            _loop.RunFrame();
        }
        return frames;
    }

    /// <summary>Loads the sprites, waits for them, gives the bundle back with its objects; returns the frames it took.</summary>
    public int LoadSprites(string bundle, string[] names)
    {
        Object?[]? got = null;
        Store.LoadSubSpritesArr(bundle, names, r => got = r);
        int frames = Until(() => got != null);
        if (got!.Any(s => s == null)) throw new InvalidOperationException("a sprite is missing");
        Store.UnloadAssetBundle(bundle, true);
        return frames;
    }

    public void Dispose()
    {
        Store.Dispose();
        _loop.RunFrame();
        AssetBundle.UnloadAllAssetBundles(true);
        BundleCache.Clear();
        Application.PersistentDataPath = null!;
        Directory.Delete(Root, recursive: true);
    }
}
