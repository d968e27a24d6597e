/*
 * Runs the resource store against a temporary folder tree and calls its loaders from script. The
 * constructor builds the script state, redirects the data paths, writes one placeholder picture
 * and one text bundle, initializes the store and registers it under id 0, where the script picks
 * it up as the global store. Loading takes frames, so tests start a request with Run and then call
 * Frames until a condition holds. Paths, bundles and the resource manager are static, and Dispose
 * therefore undoes them after each test.
 */
using Framework.GameCore;
using scenelib;
using scenelib.Rendering;
using ScriptHost;
using ScriptRuntime;
using Shell.Tests.Core;
using Shell.Tests.HotUpdate;
using Object = scenelib.Object;

namespace Shell.Tests.Binding;

[Collection(ProcessStateCollection.Name)]
public sealed class GameResourcesScriptTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("shell-store-script-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the path before it is
    /// redirected.
    /// </summary>
    private readonly string _packagedBefore = Application.PackagedDataPath;
    private readonly BoundState _t;
    private readonly GameResources _store;

    public GameResourcesScriptTests()
    {
        // The state reads its runtime scripts from the packaged root it starts under.
        _t = new BoundState();
        Application.PersistentDataPath = Path.Combine(_root, "user");
        Application.PackagedDataPath = Path.Combine(_root, "packaged");
        Directory.CreateDirectory(Path.Combine(_root, "packaged", "avatar", "Common"));
        // Sixteen bytes are 2 x 2 pixels of four bytes each. The sprite test recognizes this
        // picture by its name, noPic.
        File.WriteAllBytes(Path.Combine(_root, "packaged", "avatar", "Common", "noPic.png"), PngEncoder.Encode(new byte[16], 2, 2));
        PackagedResources.Reset();
        new GameFolder(Path.Combine(LuaGlobal.DataPath, "0"), 0).Texts("ui/top.bytes", ["top"]).Manifest();
        _store = new SceneObject("Store").AddComponent<GameResources>();
        // Null means no answer yet; Frames waits for the callback, whichever result it brings.
        bool? ok = null;
        _store.Initialize("Android0", 0, r => ok = r);
        Frames(() => ok != null);
        GameResourceManager.Dispose();
        GameResourceManager.Regitser(0, _store);
        _t.Run("store = Framework.GameCore.GameResourceManager.GetResource(0)");
    }

    /// <summary>
    /// The folder is deleted last, after the bundles loaded from it are unloaded and the paths no
    /// longer point into it.
    /// </summary>
    public void Dispose()
    {
        GameResourceManager.Dispose();
        _t.Dispose();
        AssetBundle.UnloadAllAssetBundles(true);
        BundleCache.Clear();
        PackagedResources.Reset();
        Application.PackagedDataPath = _packagedBefore;
        Application.PersistentDataPath = null!;
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Runs at most 50 frames and stops as soon as the condition holds, so a request that is never
    /// answered fails the test instead of hanging it. The condition is evaluated repeatedly and
    /// must not change anything.
    /// </summary>
    private void Frames(Func<bool> done)
    {
        for (int i = 0; i < 50 && !done(); i++) _t.Frame();
        Assert.True(done());
    }

    /// <summary>
    /// References held on the one bundle, with 0 also standing for a bundle that is not loaded.
    /// </summary>
    private int Count => _store.LoadedBundles.TryGetValue("ui/top.bytes", out var info) ? info.referencedCount : 0;

    [Fact]
    public void Loaders_pick_the_host_form_for_nil_and_the_function_form_for_a_function()
    {
        // With nil there is no callback to signal completion, so the reference count is what shows
        // that the load has finished.
        _t.Run("store:LoadText('top', 'top', nil)");
        Frames(() => Count == 1);

        _t.Run("store:LoadText('top', 'top', function(objs) one = objs end)");
        _t.Run("store:LoadText('top', {'top', 'nothing'}, function(objs) two = objs end)");
        Frames(() => _t.Eval("return one ~= nil and two ~= nil") is true);

        Assert.Equal(["top"], ((Object?[])_t.Eval("return one")!).Select(o => o!.Name));
        Assert.Equal(["top", null], ((Object?[])_t.Eval("return two")!).Select(o => o?.Name));
        // Three requests hold three references; the one asking for two names counts once. The two
        // unload forms below bring 3 down to 1.
        Assert.Equal(3, Count);
        _t.Run("store:UnloadAssetBundle('top'); store:UnloadAssetBundle('top', true)");
        Assert.Equal(1, Count);
        // The limit of 2 cuts only at the first ": ", which drops the position prefix and keeps
        // the ": " inside the message itself.
        Assert.Equal("invalid arguments to method: Framework.GameCore.GameResources.LoadPrefab",
            _t.Fail("store:LoadPrefab('top', 5, nil)").Message.Split('\n')[0].Split(": ", 2)[^1]);
    }

    [Fact]
    public void Script_functions_are_released_once_called_and_when_their_request_cannot_be_answered()
    {
        // Baseline of script handles; a callback that stays referenced after its request ends
        // would leave the count above it.
        int before = _t.Vm.ReferenceCount;
        _t.Run("store:LoadText('top', 'top', function(objs) served = true end)");
        _t.Run("store:LoadText('nothing', 'x', function(objs) wrong = true end)");
        Frames(() => _t.Eval("return served") is true);
        Assert.Equal(before, _t.Vm.ReferenceCount);

        _t.Run("store:LoadText('top', 'top', function(objs) late = true end)");
        // Disposing before any frame runs catches the request while it is still open. Its function
        // must be released without being called, and the three frames give a late call the chance
        // to show.
        _store.Dispose();
        _t.Frame(3);

        Assert.Equal(before, _t.Vm.ReferenceCount);
        Assert.Null(_t.Eval("return late"));
        Assert.Null(_t.Eval("return wrong"));
    }

    [Fact]
    public void Packaged_sprites_that_are_missing_come_as_the_placeholder()
    {
        // No frame is run before the assertions, so these loaders must call back within the call
        // itself.
        _t.Run("store:ResourcesLoadSprArr('avatar/none', function(s) sprites = s end)");
        _t.Run("store:ResourcesLoadSpriteArr({'avatar/Common/noPic', 'avatar/none'}, function(s) pair = s end)");

        Assert.Equal(["noPic"], ((Object?[])_t.Eval("return sprites")!).Select(o => o!.Name));
        Assert.All((Object?[])_t.Eval("return pair")!, o => Assert.Equal("noPic", Assert.IsType<Sprite>(o).Name));
        // The single-object loader has no placeholder and returns nil for the same missing path.
        Assert.Null(_t.Eval("return store:ResourcesLoad('avatar/none')"));
    }

    [Fact]
    public void The_crc_table_is_readable_and_writable_from_scripts()
    {
        _store.crcInfos = new Dictionary<string, string> { ["ui/top.bytes"] = "1" };

        Assert.Equal("1", _t.Eval("return store.crcInfos:get_Item('ui/top.bytes')"));
        _t.Run("store.crcInfos = nil");
        Assert.Null(_store.crcInfos);
    }
}
