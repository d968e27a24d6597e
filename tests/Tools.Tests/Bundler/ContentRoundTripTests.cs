/*
 * Builds the repository's own content and reads the result back to compare it with its sources.
 * BuildContent runs the builder into a named temp folder, and FileList parses the files.txt of a
 * game. The main test goes from that list to the manifest bundle, then to each bundle the manifest
 * names, and lets CompareWithSources check the assets inside. The other tests cover the packaged
 * tree, the published version, repeated builds and the line ends of the language tables. Version
 * numbers, game ids and bundle counts of the content are written into the assertions, so a change
 * of content can call for a change here.
 */
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Bundler;
using scenelib;

namespace Tools.Tests.Bundler;

public sealed class ContentRoundTripTests : IDisposable
{
    private readonly TempFolder _temp = new();

    /// <summary>
    /// A failed assertion skips the Unload calls of the main test, so this picks up the bundles
    /// left loaded.
    /// </summary>
    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        _temp.Dispose();
    }

    /// <summary>
    /// Collects the progress text of each build in a test, so only its end belongs to the latest
    /// one.
    /// </summary>
    private readonly StringWriter _progress = new();

    private string BuildContent(string name)
    {
        var output = _temp.Sub(name);
        ContentBuilder.Build(new BundlerOptions(RepoPaths.Content, output, AndroidFilesGame: 0), _progress);
        return output;
    }

    /// <summary>
    /// Maps a bundle name to its whole line split at "|": field 0 is the name, 1 the MD5 in hex, 2
    /// the CRC-32 and 3 the length in bytes. A name listed twice makes ToDictionary throw, which
    /// fails the test.
    /// </summary>
    private static Dictionary<string, string[]> FileList(string gameFolder) =>
        File.ReadAllText(Path.Combine(gameFolder, "files.txt")).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('|')).ToDictionary(f => f[0]);

    [Fact]
    public void Every_source_file_reads_back_through_the_engine_and_the_file_list_matches_the_files()
    {
        var output = BuildContent("out");
        var cdn = Path.Combine(output, "cdn");
        // The CDN publishes a newer version than the packaged one, so a fresh install has an update to fetch.
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(cdn, "res_version.txt")));
        Assert.EndsWith("done: resource version 1.0.0, published as 1.0.1, 2 games", _progress.ToString().TrimEnd());

        // expectedBase is the number of listed names that start with "lua/lua" and do not contain
        // "game": ten script bundles for game 0, none for game 1. A script folder added to game 0
        // can change the ten.
        foreach (var (id, expectedBase) in new[] { (0, 10), (1, 0) })
        {
            var folder = Path.Combine(cdn, "1.0.0", id.ToString(), "Android" + id);
            var list = FileList(folder);
            Assert.Contains("Android" + id, list.Keys);
            foreach (var (name, fields) in list)
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, name));
                Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), fields[1]);
                Assert.Equal(Crc32.HashToUInt32(bytes).ToString(), fields[2]);
                Assert.Equal(bytes.Length.ToString(), fields[3]);
                Assert.True(BundleNames.IsValidListedName(name), name);
            }
            Assert.Equal(expectedBase, list.Keys.Count(k => k.StartsWith("lua/lua", StringComparison.Ordinal) && !k.Contains("game")));
            // The CDN copy of the packaged version and the packaged tree must carry the same list,
            // byte for byte.
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "files.txt")),
                File.ReadAllBytes(Path.Combine(output, "packaged", "StreamingAssets", id.ToString(), "Android" + id, "files.txt")));

            // The CRC from the list goes in as the expected checksum, so the loader is tried with
            // the very value the list gives.
            var manifestBundle = AssetBundle.LoadFromFile(Path.Combine(folder, "Android" + id), uint.Parse(list["Android" + id][2]))!;
            var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(BundleFormat.ManifestAssetName)!;
            // The manifest bundle is in the file list but does not name itself, so it is left out.
            // The ordinal sort also fixes the order in which the manifest returns its names.
            Assert.Equal(list.Keys.Where(k => k != "Android" + id).Order(StringComparer.Ordinal), manifest.GetAllAssetBundles());

            foreach (var bundleName in manifest.GetAllAssetBundles())
            {
                // The hash in the manifest is the MD5 of the bundle file, the same text as field 1
                // of the list.
                Assert.Equal(list[bundleName][1], manifest.GetAssetBundleHash(bundleName).ToString());
                var bundle = AssetBundle.LoadFromFile(Path.Combine(folder, bundleName), uint.Parse(list[bundleName][2]))!;
                Assert.True(bundle != null, bundleName);
                CompareWithSources(id, bundleName, bundle);
                bundle.Unload(true);
            }
            manifestBundle.Unload(true);
        }
        // BuildContent asks for game 0 as the Android files game, and the file holds just that
        // folder, without a line end.
        Assert.Equal("0/Android0", File.ReadAllText(Path.Combine(output, "packaged", "StreamingAssets", "android_files.txt")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(RepoPaths.Content, "packaged", "language", "English.txt")),
            File.ReadAllBytes(Path.Combine(output, "packaged", "language", "English.txt")));
    }

    /// <summary>Each asset of the bundle equals its source file under content/games/&lt;id&gt;/.</summary>
    private static void CompareWithSources(int id, string bundleName, AssetBundle bundle)
    {
        var game = Path.Combine(RepoPaths.Content, "games", id.ToString());
        string[] sources;
        if (bundleName.StartsWith("lua/", StringComparison.Ordinal))
        {
            var root = Path.Combine(game, "lua");
            // Works backwards from the bundle name: each script folder, the root included as "",
            // is turned into its listed name, and Single fails if no folder or more than one gives
            // this name.
            var folders = new[] { root }.Concat(Directory.GetDirectories(root, "*", SearchOption.AllDirectories));
            var folder = folders.Single(f => ScriptBundleNames.ListedNameOf(f == root ? "" : Path.GetRelativePath(root, f)) == bundleName);
            // Only files directly in the folder, because a subfolder has a bundle name of its own.
            sources = Directory.GetFiles(folder);
            foreach (var file in sources)
                Assert.Equal(File.ReadAllBytes(file), bundle.LoadAsset<TextAsset>(Path.GetFileName(file))!.Bytes);
        }
        else
        {
            // The path of a bundle is its folder plus ".bytes": "main/language/english.bytes"
            // comes from bundles/main/language/english.
            var folder = Path.Combine(game, "bundles", bundleName[..^".bytes".Length]);
            // Sprite sheets describe an image and are no assets themselves; counting them would
            // upset the comparison of totals at the end.
            sources = Directory.GetFiles(folder).Where(f => !AssetFileNames.IsSpriteSheet(f)).ToArray();
            foreach (var file in sources)
            {
                // A file that Classify does not recognise has no value, so the test fails on it
                // instead of passing over it.
                var (kind, name) = AssetFileNames.Classify(Path.GetFileName(file))!.Value;
                switch (kind)
                {
                    case AssetKind.Text:
                        Assert.Equal(File.ReadAllBytes(file), bundle.LoadAsset<TextAsset>(name)!.Bytes);
                        // Holds each text asset of the content to a final CR LF.
                        Assert.EndsWith("\r\n", bundle.LoadAsset<TextAsset>(name)!.Text);
                        break;
                    case AssetKind.Image:
                        var texture = bundle.LoadAsset<Texture2D>(name)!;
                        // Decodes the source image on its own to RGBA, so pixels are compared and
                        // the stored encoding does not matter.
                        var expected = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                        Assert.Equal(expected.Data, texture.RawPixels.ToArray());
                        var sheet = AssetFileNames.SpriteSheetFor(file);
                        // An image without a sheet is expected to hold one sprite.
                        int sprites = File.Exists(sheet) ? SpriteSheet.Parse(File.ReadAllBytes(sheet), out _)!.Sprites.Count : 1;
                        Assert.Equal(sprites, bundle.LoadAssetWithSubAssets<Sprite>(name).Length);
                        break;
                    case AssetKind.Template:
                        Assert.Equal(Path.GetFileName(file).Split('.')[0], bundle.LoadAsset<SceneTemplate>(name)!.RootName);
                        break;
                    case AssetKind.Audio:
                        Assert.Equal(File.ReadAllBytes(file), bundle.LoadAsset<AudioClip>(name)!.EncodedData);
                        break;
                    default:
                        // A new asset kind in the content fails here until a comparison is written
                        // for it.
                        throw new InvalidOperationException($"no comparison for {kind} ({file})");
                }
            }
        }
        // The loop proves that each source is in the bundle; equal totals prove that nothing else
        // is.
        Assert.Equal(sources.Length, bundle.GetAllAssetNames().Length);
    }

    [Fact]
    public void The_packaged_tree_serves_the_shell_templates_language_tables_and_placeholder()
    {
        var output = BuildContent("out");
        // The path is static and outlives this test, so the old value is put back in the finally
        // block even when an assertion fails.
        var previous = Application.PackagedDataPath;
        Application.PackagedDataPath = Path.Combine(output, "packaged");
        try
        {
            World.Reset();
            foreach (var path in new[] { "Prefabs/Global/PopPanelMask", "Prefabs/PreloaderUI", "Prefabs/UpdateAlert", "Prefabs/SubloaderUI" })
            {
                var template = PackagedResources.Load<SceneTemplate>(path);
                Assert.True(template != null, path);
                Assert.Equal(path.Split('/')[^1], template!.RootName);
                // An instance takes the name of the template root with "(Clone)" added, so
                // PreloaderUI gives "PreloaderUI(Clone)".
                Assert.Equal(path.Split('/')[^1] + "(Clone)", template.Instantiate().Name);
            }
            Assert.StartsWith("\"general.loading\",", PackagedResources.Load<TextAsset>("language/English")!.Text);
            Assert.StartsWith("\"general.loading\",", PackagedResources.Load<TextAsset>("language/ChineseTraditional")!.Text);
            Assert.Single(PackagedResources.LoadAll<Sprite>("avatar/Common/noPic"));
        }
        finally
        {
            Application.PackagedDataPath = previous;
            PackagedResources.Reset();
        }
    }

    [Fact]
    public void The_published_version_changes_only_the_files_its_overlay_touches()
    {
        var cdn = Path.Combine(BuildContent("published"), "cdn");
        // Lists the bundles whose MD5 differs between the two versions. The names must agree
        // first, or the lookup by key could throw and an added or dropped bundle would go unnamed.
        string[] Changed(int id)
        {
            var packaged = FileList(Path.Combine(cdn, "1.0.0", id.ToString(), "Android" + id));
            var published = FileList(Path.Combine(cdn, "1.0.1", id.ToString(), "Android" + id));
            Assert.Equal(packaged.Keys.Order(), published.Keys.Order());
            return published.Where(p => p.Value[1] != packaged[p.Key][1]).Select(p => p.Key).Order(StringComparer.Ordinal).ToArray();
        }
        // Android0 changes along with the three touched bundles because it holds the manifest,
        // which records their hashes.
        Assert.Equal(["Android0", "lua/lua_global.bytes", "main/language/chinesetraditional.bytes", "main/language/english.bytes"], Changed(0));
        Assert.Empty(Changed(1));
    }

    [Fact]
    public void Building_twice_gives_identical_bytes()
    {
        var first = BuildContent("a");
        var second = BuildContent("b");
        // Directory.GetFiles promises no order, so both lists are sorted before they are compared.
        var files = Directory.GetFiles(first, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(first, f)).Order().ToArray();
        Assert.Equal(files, Directory.GetFiles(second, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(second, f)).Order());
        foreach (var f in files)
            Assert.True(File.ReadAllBytes(Path.Combine(first, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, f))), f);
    }

    [Fact]
    public void A_second_build_replaces_the_trees_but_a_foreign_folder_is_refused()
    {
        var output = BuildContent("out");
        // Stands in for a file left by an older build: the second build must replace the cdn tree
        // and not write over it.
        File.WriteAllText(Path.Combine(output, "cdn", "stale.txt"), "old");
        BuildContent("out");
        Assert.False(File.Exists(Path.Combine(output, "cdn", "stale.txt")));

        // A folder holding something other than a build must be refused and keep its file, so a
        // mistyped --out cannot wipe it.
        var foreign = _temp.Put("mine/notes.txt", "keep me");
        var error = Assert.Throws<ContentError>(() =>
            ContentBuilder.Build(new BundlerOptions(RepoPaths.Content, Path.GetDirectoryName(foreign)!), TextWriter.Null));
        Assert.Contains("not an output folder", error.Message);
        Assert.Equal("keep me", File.ReadAllText(foreign));
    }

    [Fact]
    public void The_language_tables_keep_their_crlf_line_ends_in_the_repository()
    {
        foreach (var file in Directory.GetFiles(RepoPaths.Content, "*.txt", SearchOption.AllDirectories).Where(f => f.Contains("language")))
        {
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(file));
            // With the CR LF pairs removed, any LF still there stood alone. The bundler refuses
            // such a table, so a checkout or editor that converts line ends is caught here first.
            Assert.DoesNotContain("\n", text.Replace("\r\n", ""));
            Assert.EndsWith("\"\r\n", text);
        }
    }
}
