/*
 * Checks the bundle store of a game and the registry that links stores by game id. Tests write
 * bundles and a manifest to disk through GameFolder, open a store on them, request assets, and
 * step the scene until the callbacks have run. Most then compare the holdings, a text of
 * name=count pairs, with the expected reference counts. A request adds a hold on its bundle and
 * UnloadAssetBundle gives one back; bundles also hold their dependencies, and a sub-game's store
 * can hold bundles of game 0.
 */
using Framework.GameCore;
using scenelib;
using Shell.Tests.Core;
using Object = scenelib.Object;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// The registry and the table of loaded bundles are static, so tests that touch them must not
/// overlap.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class GameResourcesTests : IDisposable
{
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Dependencies run a to d, b to d, and c to b to d. Two bundles are called hero, in ui and fx,
    /// and the short name is expected to find the ui one. Manifest comes last because it lists only
    /// the bundles added before it.
    /// </summary>
    private GameFolder Game0() => _f.Game(0)
        .Texts("ui/hero.bytes", ["hero"])
        .Texts("ui/atlas.bytes", ["atlas"])
        .Texts("fx/hero.bytes", ["fx"])
        .Texts("top.bytes", ["top"])
        .Texts("shared/d.bytes", ["d"])
        .Texts("a.bytes", ["a"], "shared/d.bytes")
        .Texts("b.bytes", ["b"], "shared/d.bytes")
        .Texts("c.bytes", ["c"], "b.bytes")
        .Sheet("sheet.bytes", "icons", 5)
        .Manifest();

    [Theory]
    [InlineData("Android0", "Android0")]
    [InlineData("Hero", "ui/hero.bytes")]
    [InlineData("UI/Hero", "ui/hero.bytes")]
    [InlineData("top.bytes", "top.bytes")]
    [InlineData("TOP", "top.bytes")]
    [InlineData("nothing", null)]
    [InlineData("../../../etc/passwd", null)]
    [InlineData("ui/../../x", null)]
    public void Bundle_names_resolve_through_the_manifest_and_stay_in_the_game_folder(string name, string? expected)
    {
        Game0();
        var store = _f.Store(0);

        Assert.Equal(expected, store.GetRealAssetPath(name));
        // An error must be logged exactly when the name resolves to nothing, so a successful
        // lookup that logs one fails as well.
        Assert.Equal(expected == null, _f.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("GetRealAssetPath Error:>>")));
    }

    [Fact]
    public void A_short_name_before_the_manifest_has_arrived_resolves_to_nothing_silently()
    {
        Game0();
        var store = new SceneObject("Store").AddComponent<GameResources>();
        // No frame runs after this call, so the manifest has not arrived when the name is looked
        // up.
        store.Initialize("Android0", 0, _ => { });

        Assert.Null(store.GetRealAssetPath("Hero"));
        Assert.DoesNotContain(_f.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Requests_for_one_bundle_in_one_frame_share_one_load_and_two_unloads_free_it()
    {
        Game0();
        var store = _f.Store(0);
        var order = new List<string>();

        store.LoadText("Hero", ["hero"], r => order.Add("first:" + r[0]!.Name));
        // "Hero" and "ui/hero" resolve to the same path, so this request joins the first one's
        // load but adds its own hold. The asset that does not exist leaves null in its slot and
        // does not fail the request.
        store.LoadText("ui/hero", ["hero", "missing"], r => order.Add("second:" + r[0]!.Name + "," + (r[1]?.Name ?? "none")));
        _f.Until(() => order.Count == 2);

        Assert.Equal(["first:hero", "second:hero,none"], order);
        Assert.Equal(1, _f.LoadsStarted("ui/hero.bytes"));
        Assert.Equal("hero=2", StoreFixture.Holdings(store));
        store.UnloadAssetBundle("Hero");
        Assert.Equal("hero=1", StoreFixture.Holdings(store));
        store.UnloadAssetBundle("Hero");
        Assert.Equal("", StoreFixture.Holdings(store));
        Assert.Single(_f.Log.Messages, m => m == "ui/hero.bytes has been unloaded successfully");
        Assert.Null(AssetBundle.FindLoaded("ui/hero.bytes"));
    }

    /// <summary>Steps: "load X" waits for X's assets, "both X Y" asks for two bundles in one frame, "unload X" gives one back.</summary>
    [Theory]
    [InlineData("load d; load a", "a=1 d=2")]                  // a held dependency gains a reference
    [InlineData("load a", "a=1 d=1")]                          // a fresh dependency is held for its bundle
    [InlineData("load a; unload a", "")]                       // ... and goes with it
    [InlineData("load a; load b; unload a", "b=1 d=1")]        // a shared dependency outlives the first unload
    [InlineData("load a; load b; unload a; unload b", "")]
    [InlineData("both a b", "a=1 b=1 d=2")]                    // one batch waits for the dependency another is loading
    [InlineData("load c", "b=1 c=1 d=2")]                      // c holds all its dependencies, and b holds its own
    [InlineData("load c; unload c", "")]
    [InlineData("load d; load a; unload d", "a=1 d=1")]
    public void Dependencies_are_counted_for_the_bundles_that_hold_them(string steps, string expected)
    {
        Game0();
        var store = _f.Store(0);

        foreach (var step in steps.Split("; "))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "load": Assert.Equal(words[1], _f.Texts(store, words[1], words[1])[0]!.Name); break;
                case "unload": store.UnloadAssetBundle(words[1]); break;
                case "both":
                    int done = 0;
                    // The requests are all made before the scene is stepped, so they fall in one
                    // frame. The count to wait for is words.Length - 1 because the first word is
                    // the verb.
                    foreach (var name in words.Skip(1))
                        store.LoadText(name, [name], r => { Assert.Equal(name, r[0]!.Name); done++; });
                    _f.Until(() => done == words.Length - 1);
                    break;
            }
        }

        // For "load c", c holds b and d, and b holds d itself, which gives b=1 c=1 d=2. Unloading
        // c must undo the whole chain.
        Assert.Equal(expected, StoreFixture.Holdings(store));
        // Without an unload, d stays held once loaded, so a second load would mean that sharing
        // failed.
        Assert.True(_f.LoadsStarted("shared/d.bytes") <= 1 || steps.Contains("unload"));
    }

    [Fact]
    public void A_sub_game_borrows_what_game_0_holds_and_counts_its_own_uses()
    {
        Game0();
        _f.Game(1).Texts("ui/hero.bytes", ["hero"]).Manifest();
        var base0 = _f.Store(0);
        // base0 is never handed to the sub-game's store; the registry is what connects the two.
        GameResourceManager.Regitser(0, base0);
        var sub = _f.Store(1);
        GameResourceManager.Regitser(1, sub);
        var baseHero = _f.Texts(base0, "Hero", "hero")[0];

        var subHero = _f.Texts(sub, "Hero", "hero")[0];
        _f.Texts(sub, "Hero", "hero");

        Assert.Same(baseHero, subHero);
        Assert.Equal(1, _f.LoadsStarted("ui/hero.bytes") - 1); // the sub-game's request logged the path, but loaded nothing
        Assert.Equal("hero=2", StoreFixture.Holdings(sub));
        // The sub-game made two requests but takes only one hold on game 0's bundle: 1 + 1 = 2.
        // That hold goes back when the sub-game's own count reaches zero, leaving hero=1 here.
        Assert.Equal("hero=2", StoreFixture.Holdings(base0));   // game 0's own use and the sub-game's one hold
        sub.UnloadAssetBundle("Hero");
        sub.UnloadAssetBundle("Hero");
        Assert.Equal("", StoreFixture.Holdings(sub));
        Assert.Equal("hero=1", StoreFixture.Holdings(base0));
        Assert.True(base0.LoadedBundles["ui/hero.bytes"].assetBundle.IsAlive);
    }

    [Fact]
    public void Disposing_the_registry_disposes_sub_games_first_and_leaves_nothing_loaded()
    {
        Game0();
        _f.Game(1).Texts("own.bytes", ["own"]).Manifest();
        var base0 = _f.Store(0);
        var sub = _f.Store(1);
        GameResourceManager.Regitser(0, base0);
        GameResourceManager.Regitser(1, sub);
        _f.Texts(base0, "a", "a");
        _f.Texts(sub, "shared/d", "d");
        _f.Texts(sub, "own", "own");
        // One hold on d comes from bundle a and the other from the sub-game, which borrows it.
        // Disposing the sub-game returns only the second.
        Assert.Equal("a=1 d=2", StoreFixture.Holdings(base0));

        sub.Dispose();
        Assert.Equal("a=1 d=1", StoreFixture.Holdings(base0));
        var sub2 = _f.Store(1);
        // Disposing a store by hand does not take it out of the registry, and Regitser keeps the
        // first store of an id. Without this call sub2 would be ignored.
        GameResourceManager.Unregister(1);
        GameResourceManager.Regitser(1, sub2);
        _f.Texts(sub2, "shared/d", "d");
        GameResourceManager.Dispose();
        _f.Scene.Frame();

        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.DoesNotContain(_f.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Null(GameResourceManager.GetResource(0));
        Assert.False(base0.IsAlive);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_neither_stops_its_batch_nor_wedges_the_bundle()
    {
        Game0();
        var store = _f.Store(0);
        var served = new List<string>();

        // The first callback throws, the second shares its batch, and the third asks again later.
        // Together they show that the exception neither cuts the batch short nor leaves the bundle
        // stuck as loading.
        store.LoadText("top", ["top"], _ => throw new InvalidOperationException("script bug"));
        store.LoadText("top", ["top"], _ => served.Add("same batch"));
        _f.Until(() => served.Count == 1);
        store.LoadText("top", ["top"], _ => served.Add("later"));
        _f.Until(() => served.Count == 2);

        Assert.Contains(_f.Log.Messages, m => m.Contains("script bug"));
        // Three unloads match three requests, as the request whose callback threw holds the bundle
        // too.
        store.UnloadAssetBundle("top");
        store.UnloadAssetBundle("top");
        store.UnloadAssetBundle("top");
        Assert.Equal("", StoreFixture.Holdings(store));
    }

    [Fact]
    public void Requests_that_join_a_batch_keep_their_own_load_kind()
    {
        Game0();
        var store = _f.Store(0);
        Object?[]? sheet = null, single = null;

        // The single-sprite request opens the batch and the whole-sheet request joins it. If the
        // batch used the first request's kind for both, the sheet callback would not get all five
        // sprites.
        store.LoadSubSpritesArr("sheet", ["icons_3"], r => single = r);
        store.LoadSubSprites("sheet", "icons", r => sheet = r);
        _f.Until(() => sheet != null && single != null);

        Assert.Equal(["icons_0", "icons_1", "icons_2", "icons_3", "icons_4"], sheet!.Select(s => s!.Name));
        Assert.Equal("icons_3", Assert.Single(single!)!.Name);
        Assert.All(sheet!, s => Assert.IsType<Sprite>(s));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void A_missing_or_damaged_manifest_fails_the_initialisation(string how)
    {
        // Manifest is not called, so the file Android2 does not exist; the "garbage" case then
        // writes plain text under that name.
        var folder = _f.Game(2).Texts("x.bytes", ["x"]);
        if (how == "garbage") File.WriteAllText(folder.File("Android2"), "not a bundle");

        _f.Store(2, out var ok);

        Assert.False(ok);
        Assert.Contains(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no readable manifest \"Android2\""));
    }

    [Theory]
    [InlineData("not-a-number", 0)]  // refused at once
    [InlineData("12345", 3)]         // a wrong CRC: tried 1 + 3 times
    public void A_bundle_that_fails_its_crc_drops_its_requests(string crc, int retries)
    {
        Game0();
        var store = _f.Store(0);
        store.crcInfos = new() { ["top.bytes"] = crc };
        bool called = false;

        store.LoadText("top", ["top"], _ => called = true);
        // The callback is expected not to come, so there is no condition to wait for. A fixed
        // number of frames gives the retries time to finish.
        for (int i = 0; i < 12; i++) _f.Scene.Frame();

        Assert.False(called);
        // The number in the message counts down the retries left: 3, 2, 1 for a wrong CRC. With 0
        // retries the expected sequence is empty.
        Assert.Equal(Enumerable.Range(1, retries).Reverse().Select(n => "load bundle:top.bytes，" + n + "?"),
            _f.Log.Messages.Where(m => m.StartsWith("load bundle:")));
        Assert.Contains("OnLoadAsset--->>>top.bytes", _f.Log.Messages);
        Assert.Equal("", StoreFixture.Holdings(store));
    }

    [Fact]
    public void The_crc_from_the_file_list_lets_the_right_file_load()
    {
        var folder = Game0();
        var store = _f.Store(0);
        // The keys are real bundle paths, not short names, and the value is the CRC of the whole
        // file as unsigned decimal text.
        store.crcInfos = new() { ["top.bytes"] = GameFolder.Crc(folder.File("top.bytes")).ToString() };

        Assert.Equal("top", _f.Texts(store, "top", "top")[0]!.Name);
    }

    [Fact]
    public void The_registry_keeps_the_first_store_of_an_id_and_refuses_to_unregister_an_unknown_one()
    {
        Game0();
        var first = _f.Store(0);
        var second = _f.Store(0);

        GameResourceManager.Regitser(0, first);
        // The second registration is ignored without an exception, so the caller gets no sign that
        // its store is not the one in use.
        GameResourceManager.Regitser(0, second);

        Assert.Same(first, GameResourceManager.GetResource(0));
        Assert.Null(GameResourceManager.GetResource(7));
        Assert.Equal("GameID:7 GameResource", Assert.Throws<InvalidOperationException>(() => GameResourceManager.Unregister(7)).Message);
    }
}
