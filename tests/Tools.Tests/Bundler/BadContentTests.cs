/*
 * Checks that the content builder rejects faulty input with a ContentError whose message points to
 * the problem. The theory writes a small valid content tree, applies the file changes of one table
 * row, builds, and looks for the row's text in the error. A separate test covers include prefixes,
 * once refused and once accepted. Files live in a temporary folder that is removed after each
 * test.
 */
using Bundler;
using scenelib;

namespace Tools.Tests.Bundler;

public sealed class BadContentTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose()
    {
        // Bundles are unloaded before their folder is deleted, and because the registry is shared
        // by the process, none are left for the next test.
        AssetBundle.UnloadAllAssetBundles(true);
        _temp.Dispose();
    }

    /// <summary>
    /// A valid 4x4 image at four bytes per pixel. The sprite case relies on this size: its 9x9
    /// rectangle cannot fit.
    /// </summary>
    private static readonly byte[] Png = scenelib.Rendering.PngEncoder.Encode(new byte[4 * 4 * 4], 4, 4);

    /// <summary>
    /// A row holds a label, the file changes and a part of the expected message. A change of the
    /// form "-path" deletes a file, "path=body" writes that body, "path=PNG" writes the valid
    /// image, and a bare path writes the word "text". In the shared key case, the folders a/b and
    /// a_b both flatten to lua_a_b.
    /// </summary>
    public static TheoryData<string, string[], string> Cases() => new()
    {
        { "no version file", ["-resource-version.txt"], "resource-version.txt: missing" },
        { "game folder not an id", ["games/main/lua/Main.lua"], "named by their id" },
        { "unsupported file", ["games/0/bundles/ui/clip.mp4"], "unsupported file type (a bundle takes .template.json .anim.json" },
        { "bundle path outside the name rules", ["games/0/bundles/UI Stuff/a.txt"], "bad bundle name \"ui stuff.bytes\"" },
        { "files at the top of bundles", ["games/0/bundles/a.txt"], "bad bundle name" },
        { "reference to a missing bundle", ["games/0/bundles/ui/p.template.json={\"format\":1,\"root\":{\"name\":\"p\",\"x\":{\"bundle\":\"nope.bytes\",\"asset\":\"a\"}}}"], "refers to the bundle \"nope.bytes\"" },
        { "sprite sheet without image", ["games/0/bundles/ui/b.sprites.json={\"sprites\":[]}"], "sprite sheet without its image" },
        { "image the engine cannot read", ["games/0/bundles/ui/b.png=not a png"], "the engine cannot read it" },
        { "template the engine cannot read", ["games/0/bundles/ui/t.template.json={\"format\":1}"], "bad template" },
        { "template that is not JSON", ["games/0/bundles/ui/t.template.json={"], "not valid JSON (line 1, byte 2)" },
        { "animation with a field it does not take", ["games/0/bundles/ui/a.anim.json={\"curves\":[]}"], "has no field \"curves\"" },
        { "sprite outside its image", ["games/0/bundles/ui/b.png=PNG", "games/0/bundles/ui/b.sprites.json={\"sprites\":[{\"name\":\"s\",\"rect\":[0,0,9,9]}]}"], "not inside the 4x4 image" },
        { "non-script in the script tree", ["games/0/lua/readme.txt"], "only .lua files" },
        { "script folders with one key", ["games/0/lua/a/b/x.lua", "games/0/lua/a_b/y.lua"], "two folders make the bundle \"lua/lua_a_b.bytes\"" },
        { "asset name used twice", ["games/0/bundles/ui/hero.png=PNG", "games/0/bundles/ui/hero.txt"], "\"hero\" is taken in this bundle by hero." },
        { "unexpected folder in a game", ["games/0/art/a.png=PNG"], "holds only \"lua\" and \"bundles\"" },
        { "bad script file name", ["games/0/lua/my script.lua"], "letters, digits" },
        { "unsupported packaged file", ["packaged/Prefabs/x.psd"], "unsupported file type for a packaged resource" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_content_fails_with_a_clear_error(string what, string[] files, string message)
    {
        // The base tree has a version file and a main script, so the error comes from the row's
        // own change.
        var content = _temp.Sub("content");
        _temp.Put("content/resource-version.txt", "2.0");
        _temp.Put("content/games/0/lua/Main.lua", "-- main");
        foreach (var item in files)
        {
            // Used to remove a base file: "-resource-version.txt" deletes the one written above.
            if (item.StartsWith('-')) { File.Delete(Path.Combine(content, item[1..])); continue; }
            // Only the first equals sign separates path from body, so a body may contain more of
            // them. For example, "games/0/bundles/ui/t.template.json={" writes a file holding a
            // single brace.
            var (path, body) = item.Contains('=') ? (item[..item.IndexOf('=')], item[(item.IndexOf('=') + 1)..]) : (item, "text");
            if (body == "PNG") _temp.Put("content/" + path, Png);
            else _temp.Put("content/" + path, body);
        }
        var error = Assert.Throws<ContentError>(() => ContentBuilder.Build(new BundlerOptions(content, _temp.Sub("out")), TextWriter.Null));
        // The label and the actual message are shown on failure, so the row can be recognised.
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void Include_prefixes_stay_inside_the_packaged_tree()
    {
        _temp.Put("content/resource-version.txt", "2.0");
        _temp.Put("content/games/0/lua/Main.lua", "-- main");
        _temp.Put("extra/x.lua", "-- x");
        // The prefix "../escape" would place the included files beside the packaged folder instead
        // of in it.
        var error = Assert.Throws<ContentError>(() => ContentBuilder.Build(
            new BundlerOptions(_temp.Sub("content"), _temp.Sub("out"), Includes: [(_temp.Sub("extra"), "../escape")]), TextWriter.Null));
        Assert.Contains("must be a folder inside the packaged tree", error.Message);

        // The same content builds once the prefix is "Lua", which shows that the prefix alone
        // caused the failure. The file extra/x.lua ends up as packaged/Lua/x.lua.
        ContentBuilder.Build(new BundlerOptions(_temp.Sub("content"), _temp.Sub("out"), Includes: [(_temp.Sub("extra"), "Lua")]), TextWriter.Null);
        Assert.True(File.Exists(_temp.Sub("out/packaged/Lua/x.lua")));
    }
}
