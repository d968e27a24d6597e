using Framework.GameCore;
using scenelib;
using ScriptHost;
using Shell.Tests.Core;
using Object = scenelib.Object;

namespace Shell.Tests.HotUpdate;

/// <summary>A fresh world on a fake clock, a data root in a temporary folder, game folders in it, and the stores made over them.</summary>
internal sealed class StoreFixture : IDisposable
{
    public StoreFixture()
    {
        Root = Directory.CreateTempSubdirectory("shell-store-").FullName;
        Application.PersistentDataPath = Root;
        GameResourceManager.Dispose();
    }

    public string Root { get; }
    public SceneFixture Scene { get; } = new();
    public LogCapture Log { get; } = new();

    public GameFolder Game(int gameID) => new(Path.Combine(LuaGlobal.DataPath, gameID.ToString()), gameID);

    /// <summary>A store of <paramref name="gameID"/> whose manifest has been read (or failed: see <paramref name="initialized"/>).</summary>
    public GameResources Store(int gameID, out bool? initialized)
    {
        var store = new SceneObject("Store" + gameID).AddComponent<GameResources>();
        bool? result = null;
        store.Initialize(BundleNames.ManifestName(gameID), gameID, ok => result = ok);
        Until(() => result != null);
        initialized = result;
        return store;
    }

    public GameResources Store(int gameID)
    {
        var store = Store(gameID, out var ok);
        Assert.True(ok, string.Join("\n", Log.Messages));
        return store;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most 100.</summary>
    public void Until(Func<bool> done)
    {
        for (int i = 0; i < 100 && !done(); i++) Scene.Frame();
        Assert.True(done(), "not done after 100 frames");
    }

    /// <summary>Loads the text assets and returns what the callback got.</summary>
    public Object?[] Texts(GameResources store, string abName, params string[] names)
    {
        Object?[]? got = null;
        store.LoadText(abName, names, r => got = r);
        Until(() => got != null);
        return got!;
    }

    /// <summary>Each held bundle's file name with its count, in name order: "b=1 d=2".</summary>
    public static string Holdings(GameResources store) =>
        string.Join(' ', store.LoadedBundles.OrderBy(b => b.Key, StringComparer.Ordinal)
            .Select(b => Path.GetFileNameWithoutExtension(b.Key) + "=" + b.Value.referencedCount));

    public int LoadsStarted(string path) => Log.Messages.Count(m => m == path);

    public void Dispose()
    {
        GameResourceManager.Dispose();
        foreach (var root in Scene.World.Roots.ToArray()) Object.DestroyImmediate(root);
        AssetBundle.UnloadAllAssetBundles(true);
        BundleCache.Clear();
        Application.PersistentDataPath = null!;
        Log.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
