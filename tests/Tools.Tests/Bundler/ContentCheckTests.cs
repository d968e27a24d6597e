/*
 * Writes a small two-game content tree into a temp folder, builds it, and checks how
 * ContentBuilder treats faults and CDN-only games. WriteGame lays down the clean tree from the
 * JSON constants, and each entry of Faults then spoils one thing in it. The same table feeds two
 * tests: one applies a single fault after a good build, the other applies them all to a tree that
 * was never built. AssertReported matches the problems in the ContentError against the file and
 * reason an entry expects. WriteGame has to run before a fault is made, since most faults edit
 * files it wrote.
 */
using Bundler;
using scenelib;

namespace Tools.Tests.Bundler;

/// <summary>
/// A small game that builds cleanly, and the faults a developer makes in it: each is refused with its file and
/// reason while the previous build stays as it was, and all of them together are reported by one run.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose()
    {
        // No test here keeps a reference to a loaded bundle, so the static call releases whatever
        // is still open. It comes before the temp folder is disposed.
        AssetBundle.UnloadAllAssetBundles(true);
        _temp.Dispose();
    }

    /// <summary>
    /// Several faults find their target by exact text in this template, for example { "name":
    /// "Badge", with its spacing, so a change of layout here can break them. The key lauageKey must
    /// keep its spelling: one fault renames it to languageKey and expects LanguageSingle to have no
    /// such field. WriteGame adds no font to the content, so Fonts/msyh has to resolve without it.
    /// </summary>
    private const string Panel = """
        { "format": 1, "root": { "name": "Panel",
          "components": [
            { "type": "RectTransform" }, { "type": "CanvasGroup" },
            { "type": "Image", "fields": { "sprite": { "asset": "icons", "sub": "on" } } },
            { "type": "LanguageSingle", "fields": { "lauageKey": "panel.title" } } ],
          "children": [
            { "name": "Label", "components": [ { "type": "RectTransform" },
                { "type": "Text", "fields": { "font": { "resource": "Fonts/msyh" }, "fontSize": 20 } } ] },
            { "name": "Badge", "components": [ { "type": "RectTransform" }, { "type": "Image", "fields": { "color": "#FF0000" } } ] } ] } }
        """;

    /// <summary>
    /// The rects must fit the 16x8 image WriteGame encodes: "off" starts at x 8 and is 8 wide, so
    /// it ends exactly at 16. The fault that moves it to x 12 makes it end at 20, outside the
    /// image. "dot" lies within "on", so overlapping sprites are accepted while repeated names are
    /// not.
    /// </summary>
    private const string Icons = """{ "sprites": [ { "name": "on", "rect": [0, 0, 8, 8] }, { "name": "off", "rect": [8, 0, 8, 8] }, { "name": "dot", "rect": [0, 0, 4, 4] } ] }""";

    /// <summary>
    /// The one template under packaged/ rather than in a game's bundle; a fault in it shows that
    /// packaged templates are checked too.
    /// </summary>
    private const string Mask = """{ "format": 1, "root": { "name": "Mask", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } }""";

    /// <summary>
    /// First link of a chain inside the fx bundle: the Animator names the controller "glow", whose
    /// state "on" names the clip "pulse". Breaking a link gives a fault in the file that holds the
    /// broken name, so a wrong clip is reported against glow.controller.json and not against this
    /// template.
    /// </summary>
    private const string Spark = """
        { "format": 1, "root": { "name": "Spark", "components": [
            { "type": "ParticleSystem", "fields": { "main": { "duration": 2, "startSize": [0.5, 1] }, "emission": { "bursts": [ { "time": 0, "count": 8 } ] } } },
            { "type": "Animator", "fields": { "controller": { "asset": "glow" } } },
            { "type": "ParMove", "fields": { "a": { "object": "" } } } ] } }
        """;

    /// <summary>
    /// Also the source of loop.controller.json in one fault, where the clip name becomes the
    /// controller's own name. That fault copies this constant and not the file on disk, so it still
    /// works after another fault has changed "pulse" in the file.
    /// </summary>
    private const string Glow = """{ "layers": [ { "defaultState": "on", "states": [ { "name": "on", "clip": "pulse" } ] } ] }""";

    private const string Pulse = """{ "length": 1, "tracks": [ { "property": "localPosition.x", "keys": [[0, 0], [1, 1]] } ] }""";

    private string Content => _temp.Sub("content");

    private string Output => _temp.Sub("out");

    /// <summary>
    /// The result must build without a problem, because the theory below builds it once before it
    /// makes a fault. It holds games 0 and 1 only, which is why game 2 in the published overlay and
    /// game 9 on the command line count as missing.
    /// </summary>
    private void WriteGame()
    {
        _temp.Put("content/resource-version.txt", "1.0");
        _temp.Put("content/games/0/lua/Main.lua", "function Setup() print('setup') end\n");
        _temp.Put("content/games/0/bundles/ui/Panel.template.json", Panel);
        // 16 by 8 pixels at 4 bytes each, 512 bytes in all. Only the size matters to the sprite
        // checks.
        _temp.Put("content/games/0/bundles/ui/icons.png", scenelib.Rendering.PngEncoder.Encode(new byte[16 * 8 * 4], 16, 8));
        _temp.Put("content/games/0/bundles/ui/icons.sprites.json", Icons);
        _temp.Put("content/games/0/bundles/fx/Spark.template.json", Spark);
        _temp.Put("content/games/0/bundles/fx/glow.controller.json", Glow);
        _temp.Put("content/games/0/bundles/fx/pulse.anim.json", Pulse);
        _temp.Put("content/games/1/lua/Game1/Main.lua", "Game1 = {}\nfunction Game1.Install(params) end\n");
        _temp.Put("content/packaged/Prefabs/Mask.template.json", Mask);
        // Each entry ends in CR LF, the line end the checker insists on. The fault that turns both
        // into LF expects the whole table to be refused.
        _temp.Put("content/packaged/language/English.txt", "\"general.loading\",\"Loading\"\r\n\"general.ok\",\"OK\"\r\n");
        _temp.Put("content/packaged/language/ChineseTraditional.txt", "\"general.loading\",\"載入中\"\r\n\"general.ok\",\"確定\"\r\n");
        _temp.Put("content/games/0/bundles/main/language/english/English.txt", "\"panel.title\",\"Panel\"\r\n\"panel.text\",\"Two\r\nlines\"");
    }

    /// <summary>
    /// Called without arguments, cdnOnly is an empty array, so both games are packaged.
    /// </summary>
    private void Build(params int[] cdnOnly) =>
        ContentBuilder.Build(new BundlerOptions(Content, Output, CdnOnlyGames: cdnOnly), TextWriter.Null);

    /// <summary>Replaces <paramref name="from"/> by <paramref name="to"/> in a content file, which must hold it.</summary>
    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(Content, file);
        var text = File.ReadAllText(path);
        // Without this check an edit whose text no longer occurs would leave the file as it was,
        // and the test would fail later with a puzzling "no exception" instead of here. Replace
        // changes each occurrence, which the LF fault relies on to convert both line ends.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Make spoils the tree of the instance it is given. File is a path below the content folder,
    /// with ":line" added where the problem carries a line number, or an option starting with "--"
    /// when the command line is at fault. Reason needs to be only a part of the message. CdnOnly is
    /// null unless the fault lies in the list of CDN-only games.
    /// </summary>
    private sealed record Fault(Action<ContentCheckTests> Make, string File, string Reason, int[]? CdnOnly = null);

    private static readonly Dictionary<string, Fault> Faults = new()
    {
        ["a syntax error in a sub-game's script"] = new(t => t.Edit("games/1/lua/Game1/Main.lua", "Game1 = {}", "Game1 = {}\nlocal x = = 1"),
            "games/1/lua/Game1/Main.lua:2", "unexpected symbol near '='"),
        ["a precompiled script"] = new(t => t._temp.Put("content/games/0/lua/Compiled.lua", [0x1B, 0x4C, 0x4A, 0x02, 0x00]),
            "games/0/lua/Compiled.lua", "a precompiled chunk: the shell runs script text only"),
        ["a syntax error in a packaged script"] = new(t => t._temp.Put("content/packaged/Lua/Boot.lua", "return ("),
            "packaged/Lua/Boot.lua:1", "unexpected symbol near '<eof>'"),
        ["an unknown component type"] = new(t => t.Edit("games/0/bundles/ui/Panel.template.json", "\"CanvasGroup\"", "\"CanvasGruop\""),
            "games/0/bundles/ui/Panel.template.json", "unknown component type \"CanvasGruop\" on \"(root)\""),
        ["an unknown component type in a packaged template"] = new(t => t.Edit("packaged/Prefabs/Mask.template.json", "\"Image\"", "\"Imag\""),
            "packaged/Prefabs/Mask.template.json", "unknown component type \"Imag\" on \"(root)\""),
        ["a missing sprite"] = new(t => t.Edit("games/0/bundles/ui/Panel.template.json", "\"sub\": \"on\"", "\"sub\": \"of\""),
            "games/0/bundles/ui/Panel.template.json", "field \"sprite\" of Image on \"(root)\" was not set: asset \"icons\" of bundle \"ui.bytes\" sub-asset \"of\" has no Sprite"),
        ["a field the component lacks"] = new(t => t.Edit("games/0/bundles/ui/Panel.template.json", "\"fontSize\"", "\"fontSise\""),
            "games/0/bundles/ui/Panel.template.json", "Text on \"Label\" has no field \"fontSise\""),
        ["a field of a shell component the component lacks"] = new(t => t.Edit("games/0/bundles/ui/Panel.template.json", "\"lauageKey\"", "\"languageKey\""),
            "games/0/bundles/ui/Panel.template.json", "LanguageSingle on \"(root)\" has no field \"languageKey\""),
        ["a particle setting the module lacks"] = new(t => t.Edit("games/0/bundles/fx/Spark.template.json", "\"duration\"", "\"duraton\""),
            "games/0/bundles/fx/Spark.template.json", "field \"main\" of ParticleSystem on \"(root)\" was not set: MainModule has no field \"duraton\""),
        ["an animator controller naming an animation its bundle lacks"] = new(t => t.Edit("games/0/bundles/fx/glow.controller.json", "\"pulse\"", "\"puls\""),
            "games/0/bundles/fx/glow.controller.json", "state \"on\" names the unknown clip \"puls\""),
        ["an animator controller whose state names the controller itself"] = new(t => t._temp.Put("content/games/0/bundles/fx/loop.controller.json", Glow.Replace("\"pulse\"", "\"loop\"")),
            "games/0/bundles/fx/loop.controller.json", "state \"on\" names the unknown clip \"loop\""),
        ["a particle limit past the cap"] = new(t => t._temp.Put("content/games/0/bundles/fx/Storm.template.json",
                """{ "format": 1, "root": { "name": "Storm", "components": [ { "type": "ParticleSystem", "fields": { "main": { "maxParticles": 1000000 } } } ] } }"""),
            "games/0/bundles/fx/Storm.template.json", "field \"main\" of ParticleSystem on \"(root)\" was not set: maxParticles: The particle limit is a whole number from 0 to 100000."),
        ["a value that does not fit its field"] = new(t => t.Edit("games/0/bundles/ui/Panel.template.json", "\"#FF0000\"", "\"red\""),
            "games/0/bundles/ui/Panel.template.json", "field \"color\" of Image on \"Badge\" was not set: \"red\" is not #RRGGBB or #RRGGBBAA"),
        ["a packaged resource that is not there"] = new(t => t.Edit("games/0/bundles/ui/Panel.template.json", "Fonts/msyh", "Fonts/none"),
            "games/0/bundles/ui/Panel.template.json", "field \"font\" of Text on \"Label\" was not set: resource Fonts/none has no Font"),
        ["a key templates do not have"] = new(t => t.Edit("games/0/bundles/ui/Panel.template.json", "{ \"name\": \"Badge\",", "{ \"name\": \"Badge\", \"activ\": false,"),
            "games/0/bundles/ui/Panel.template.json", "root \"Panel\" child \"Badge\" has the key \"activ\", which templates do not have"),
        ["a sprite name used twice"] = new(t => t.Edit("games/0/bundles/ui/icons.sprites.json", "\"dot\"", "\"on\""),
            "games/0/bundles/ui/icons.sprites.json", "sprite name \"on\" is used twice"),
        ["a key sprite sheets do not have"] = new(t => t.Edit("games/0/bundles/ui/icons.sprites.json", "[0, 0, 4, 4]", "[0, 0, 4, 4], \"boarder\": [1, 1, 1, 1]"),
            "games/0/bundles/ui/icons.sprites.json", "has the key \"boarder\", which sprite sheets do not have"),
        ["a sprite outside its image"] = new(t => t.Edit("games/0/bundles/ui/icons.sprites.json", "[8, 0, 8, 8]", "[12, 0, 8, 8]"),
            "games/0/bundles/ui/icons.sprites.json", "sprite \"off\" rect [12, 0, 8, 8] is not inside the 16x8 image"),
        ["a game only in the published overlay"] = new(t =>
            {
                // A version above the packaged 1.0 makes this a published overlay, so the missing
                // folder games/2 is the fault to be reported.
                t._temp.Put("content/published/resource-version.txt", "1.1");
                t._temp.Put("content/published/games/2/lua/Main.lua", "-- game 2");
            },
            "published/games/2", "game 2 is only in the published overlay; a game needs its folder games/2"),
        ["a language table with LF line ends"] = new(t => t.Edit("packaged/language/English.txt", "\r\n", "\n"),
            "packaged/language/English.txt", "entries end in CR LF (Windows line ends); with LF alone it reads as empty"),
        ["a blank line in a language table"] = new(t => t.Edit("packaged/language/ChineseTraditional.txt", "確定\"\r\n", "確定\"\r\n\r\n\"general.cancel\",\"取消\"\r\n"),
            "packaged/language/ChineseTraditional.txt:3", "not an entry of the form \"key\",\"value\""),
        ["a language table whose last entry ends in LF alone"] = new(t => t.Edit("games/0/bundles/main/language/english/English.txt", "lines\"", "lines\"\n"),
            "games/0/bundles/main/language/english/English.txt:2", "the last entry does not end in its closing quote"),
        ["a key given twice in a language table"] = new(t => t.Edit("packaged/language/ChineseTraditional.txt", "general.ok", "general.loading"),
            "packaged/language/ChineseTraditional.txt:2", "the key \"general.loading\" is given again"),
        ["a CDN-only game the content does not have"] = new(_ => { }, "--cdn-only 9", "the content has no game 9", CdnOnly: [9]),
    };

    /// <summary>
    /// The theory gets names and not Fault values, since a Fault holds a delegate; a plain string
    /// lets the runner list each case under a readable name.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    /// <summary>
    /// Keys are paths relative to the folder, so they can be joined to the output folder again when
    /// the bytes are compared.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);

    private void AssertReported(ContentError error, Fault fault) =>
        Assert.True(error.Problems.Any(p => p.StartsWith(fault.File.StartsWith("--") ? fault.File : Path.Combine(Content, fault.File) + ":", StringComparison.Ordinal)
                && p.Contains(fault.Reason, StringComparison.Ordinal)),
            $"expected {fault.File}: {fault.Reason}\nin:\n{error.Message}");

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_fault_is_refused_with_its_file_and_reason_and_the_previous_build_stays(string name)
    {
        WriteGame();
        // This build must succeed: it proves the tree clean before the fault is made, and it
        // leaves the output that the failed build may not touch.
        Build();
        var before = Snapshot(Output);
        var fault = Faults[name];
        fault.Make(this);

        var error = Assert.Throws<ContentError>(() => Build(fault.CdnOnly ?? []));

        AssertReported(error, fault);
        // Comparing the names finds files added or removed; the byte comparison after it finds
        // files rewritten in place.
        Assert.Equal(before.Keys.Order(), Snapshot(Output).Keys.Order());
        Assert.All(before, f => Assert.True(f.Value.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Output, f.Key))), f.Key));
    }

    [Fact]
    public void One_run_reports_every_fault_and_writes_nothing()
    {
        WriteGame();
        // The faults pile up in one tree, and no build has run before, so an output folder could
        // come only from the failing build.
        foreach (var fault in Faults.Values) fault.Make(this);

        // Gathers the game numbers from the entries that have them, here just 9, into the one list
        // a build takes.
        var error = Assert.Throws<ContentError>(() => Build([.. Faults.Values.SelectMany(f => f.CdnOnly ?? [])]));

        Assert.All(Faults.Values, f => AssertReported(error, f));
        Assert.False(Directory.Exists(Output), "a failed build leaves no output folder behind");
    }

    [Fact]
    public void A_cdn_only_game_is_on_the_cdn_at_every_version_and_not_in_the_packaged_tree()
    {
        WriteGame();
        _temp.Put("content/published/resource-version.txt", "1.1");
        // The overlay replaces the script of game 1 for version 1.1 only, so the two CDN versions
        // of the game must differ.
        _temp.Put("content/published/games/1/lua/Game1/Main.lua", "Game1 = {}\nfunction Game1.Install(params) print('new') end\n");
        Build(1);

        var streaming = Path.Combine(Output, "packaged", "StreamingAssets");
        // Game 1 is absent from the packaged tree, while game 0 shows that the other game is still
        // packaged.
        Assert.Equal(["0"], Directory.GetDirectories(streaming).Select(Path.GetFileName));
        foreach (var version in new[] { "1.0", "1.1" })
        {
            // The first field of each line is the bundle name. The expected list is the manifest
            // bundle Android1 followed by the game's single script bundle.
            var list = File.ReadAllLines(Path.Combine(Output, "cdn", version, "1", "Android1", "files.txt")).Select(l => l.Split('|')[0]);
            Assert.Equal(["Android1", "lua/lua_game1.bytes"], list);
        }
        // The same two names are listed for both versions, so a difference here has to come from
        // the other fields, which describe the changed script.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(Output, "cdn", "1.0", "1", "Android1", "files.txt")),
            File.ReadAllBytes(Path.Combine(Output, "cdn", "1.1", "1", "Android1", "files.txt")));

        // The two options contradict each other: android_files.txt would point to game 1 in the
        // packaged tree, where a CDN-only game has no folder.
        var error = Assert.Throws<ContentError>(() => ContentBuilder.Build(
            new BundlerOptions(Content, Output, AndroidFilesGame: 1, CdnOnlyGames: [1]), TextWriter.Null));
        Assert.Contains("--android-files 1: android_files.txt must name a packaged game, and game 1 is built for the CDN only", error.Message);
    }
}
