/*
 * Runs whole preloads over a packaged set for game 0 that the constructor also publishes as 1.0.7,
 * so after extraction nothing is left to download unless a test changes one side. Between runs the
 * tests alter the application version, the marker file, the packaged list or the extracted files,
 * and then look at what the next run copies. Copies are counted from log lines, and the marker's
 * text tells how the last extraction ended.
 */
using Framework.GameCore.HotfixLoad;
using Framework.GameCore.Utils;
using scenelib;
using ScriptHost;
using Shell.Tests.Core;

namespace Shell.Tests.HotUpdate;

/// <summary>Copying the packaged files into the data root before the update, as part of a whole preload.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PackagedExtractionTests : IDisposable
{
    private readonly UpdateFixture _f = new();

    private static readonly Dictionary<string, byte[]> Packaged = new()
    {
        ["lua/lua.bytes"] = UpdateFixture.Bytes("packaged scripts"),
        ["ui/a.bytes"] = UpdateFixture.Bytes("a"),
        ["ui/b.bytes"] = UpdateFixture.Bytes("b"),
    };

    public PackagedExtractionTests()
    {
        _f.Package(0, Packaged);
        _f.Publish("1.0.7", 0, Packaged);
        _f.PublishVersion("1.0.7");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Holds the application version after a complete extraction, and the version followed by "
    /// copies failed" when a copy failed.
    /// </summary>
    private static string Marker => Path.Combine(UpdateFixture.DataPath, PreloadLuaResource.ExtractionMarker);

    /// <summary>
    /// The count runs over the whole log, across all runs of a test, so a test with two runs must
    /// take the value before the second and compare.
    /// </summary>
    private int Copies() => _f.Log.Messages.Count(m => m.StartsWith("正在解包文件:>"));

    private void Run(RecordingView? view = null) => _f.RunToCompletion(_f.Start(0, view));

    [Fact]
    public void A_first_run_copies_every_packaged_file_then_finds_nothing_to_download()
    {
        Run();
        foreach (var (name, bytes) in Packaged) Assert.Equal(bytes, File.ReadAllBytes(UpdateFixture.Local(0, name)));
        // One more than the three entries of Packaged: game 0's packaged folder counts four listed
        // files, which is also why its progress moves in quarters below.
        Assert.Equal(4, Copies());
        Assert.Equal("1.0.0", GameCookie.GetKeyAsString(PreloadLuaResource.AppVersionKey));
        Assert.Equal("1.0.0", File.ReadAllText(Marker));
        Assert.Contains("跟CDN一样不需要更新", _f.Log.Messages);
        Assert.Empty(_f.Leftovers());
    }

    /// <summary>
    /// The start text selects the set-up: its ending decides about the missing file and the cut,
    /// and the whole text decides about the new version. The flag says whether the second run must
    /// copy anything.
    /// </summary>
    [Theory]
    [InlineData("same version, finished", false)]
    [InlineData("same version, cut short", true)]
    [InlineData("application updated", true)]
    [InlineData("same version, a copy failed", true)]
    public void Extraction_runs_again_only_after_an_application_update_or_one_that_did_not_finish(string start, bool copies)
    {
        // Must come before the first run, so that this run already ends with a failed copy and
        // marks itself so.
        if (start.EndsWith("failed")) ListMissingPackagedFile();
        Run();
        if (start.EndsWith("cut short"))
        {
            // Without the marker the first run looks as if it stopped midway, although the stored
            // application version already matches.
            File.Delete(Marker);
            File.Delete(UpdateFixture.Local(0, "ui/b.bytes"));      // the copy the run did not get to
        }
        if (start == "application updated") Application.Version = "1.1.0";
        int before = Copies();
        Run();
        Assert.Equal(copies, Copies() > before);
        // The first run always extracts, so this message can only come from the second one.
        Assert.Equal(!copies, _f.Log.Messages.Contains("文件已经解压过了，自己可添加检查文件列表逻辑"));
        // The listed file is still missing in the second run, so that case ends with the failure
        // text again; the others end with the plain version.
        Assert.Equal(Application.Version + (start.EndsWith("failed") ? " copies failed" : ""), File.ReadAllText(Marker));
    }

    [Fact]
    public void After_a_copy_failed_the_next_start_copies_only_what_is_missing_or_damaged_and_keeps_what_the_update_brought()
    {
        ListMissingPackagedFile();
        // ui/a.bytes differs from its packaged copy under the same version 1.0.7, so the first run
        // extracts "a" and then downloads "a, updated" over it.
        var updated = new Dictionary<string, byte[]>(Packaged) { ["ui/a.bytes"] = UpdateFixture.Bytes("a, updated") };
        var list = _f.Publish("1.0.7", 0, updated);
        Run();
        // From here b matches neither the packaged nor the published content, while a differs only
        // from the packaged one. The next start must repair b and leave a alone.
        File.WriteAllBytes(UpdateFixture.Local(0, "ui/b.bytes"), UpdateFixture.Bytes("damaged since"));
        int before = Copies();

        Run();
        // Skips the first run's lines; each line ends in a path, so GetFileName leaves the bare
        // file name.
        var copied = _f.Log.Messages.Where(m => m.StartsWith("正在解包文件:>")).Skip(before).Select(Path.GetFileName);
        // The missing file appears too, because the line is logged for a copy that then fails.
        Assert.Equal(["b.bytes", "missing.bytes"], copied.Order(StringComparer.Ordinal));
        Assert.Equal(updated["ui/a.bytes"], File.ReadAllBytes(UpdateFixture.Local(0, "ui/a.bytes")));
        Assert.Equal(Packaged["ui/b.bytes"], File.ReadAllBytes(UpdateFixture.Local(0, "ui/b.bytes")));
        // The published list must survive as well: with the packaged one in its place, the
        // downloaded a would no longer match its entry.
        Assert.Equal(list, File.ReadAllBytes(UpdateFixture.Local(0, "files.txt")));
        Assert.Single(_f.Log.Messages, m => m == "跟CDN一样不需要更新");       // the second start had nothing to fetch again
    }

    [Fact]
    public void A_folder_that_cannot_be_prepared_counts_as_a_failed_copy()
    {
        Directory.CreateDirectory(UpdateFixture.Local(0, "files.txt"));   // its list cannot be removed
        _f.Start(0);
        // Waits for the marker only and not for the end of the preload, since the marker is all
        // this test needs.
        Assert.True(_f.RunUntil(() => File.Exists(Marker)), string.Join("\n", _f.Log.Messages));
        Assert.Equal(Application.Version + " copies failed", File.ReadAllText(Marker));
        Assert.Contains(_f.Log.Messages, m => m.StartsWith("Cannot prepare the extraction of"));
    }

    [Fact]
    public void An_application_update_cut_short_extracts_every_file_again_on_the_next_start()
    {
        Run();
        int firstRun = Copies();
        // Only b changes in the new package, yet the count below expects every file again,
        // including those whose content is still right.
        _f.Package(0, new Dictionary<string, byte[]>(Packaged) { ["ui/b.bytes"] = UpdateFixture.Bytes("b of 1.1.0") });
        Application.Version = "1.1.0";
        // The first start of 1.1.0 was killed inside game 0's folder: the version stored, its list removed, b still old.
        GameCookie.SetKeyAsString(PreloadLuaResource.AppVersionKey, "1.1.0", true);
        // The marker still reads 1.0.0 from the first run while the stored version reads 1.1.0, so
        // the stored version alone would make the extraction look done.
        File.Delete(UpdateFixture.Local(0, "files.txt"));

        Run();
        Assert.Equal(2 * firstRun, Copies());
        Assert.Equal("1.1.0", File.ReadAllText(Marker));
    }

    /// <summary>
    /// Appends an entry to game 0's packaged list for a file that does not exist, so its copy fails
    /// in each run. The entry carries the MD5 and the length of a one-byte file. The list must
    /// already have been written by a call to Package.
    /// </summary>
    private static void ListMissingPackagedFile() =>
        File.AppendAllText(Path.Combine(LuaGlobal.SteamingBundleRootPath, "0", "Android0", "files.txt"), $"missing.bytes|{UpdateFixture.Md5([1])}|1|1\n");

    [Fact]
    public void The_android_index_names_one_folder_even_with_a_line_break_and_progress_counts_its_files()
    {
        Application.Platform = RuntimePlatform.Android;
        // The line break at the end must become neither part of the folder name nor a second,
        // empty entry.
        File.WriteAllText(Path.Combine(LuaGlobal.SteamingBundleRootPath, PackagedFileExtractor.AndroidIndexFile), "0/Android0\n");
        var view = RecordingView.Create();
        Run(view);

        var extraction = view.Tags.Where(t => t.IsExtract).ToArray();
        // One folder with four listed files: each copy adds a quarter.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], extraction.Select(t => t.Rate));
        Assert.All(extraction, t => Assert.Equal(-1, t.CrtSize));
        // After the extraction nothing is left to download, so the rate must not fall back below
        // 1.
        Assert.All(view.Tags.SkipWhile(t => t.IsExtract), t => Assert.Equal(1f, t.Rate));
        Assert.Equal(Packaged["ui/a.bytes"], File.ReadAllBytes(UpdateFixture.Local(0, "ui/a.bytes")));
    }

    [Fact]
    public void Each_top_folder_takes_an_equal_share_of_the_progress_split_among_its_sub_folders()
    {
        // Top folder 0 holds one sub-folder of 4 listed files; top folder 5 two sub-folders of one file each.
        foreach (var sub in new[] { "A", "B" })
        {
            var folder = Path.Combine(LuaGlobal.SteamingBundleRootPath, "5", sub);
            Directory.CreateDirectory(folder);
            var bytes = UpdateFixture.Bytes(sub);
            File.WriteAllBytes(Path.Combine(folder, sub + ".bytes"), bytes);
            File.WriteAllText(Path.Combine(folder, "files.txt"), $"{sub}.bytes|{UpdateFixture.Md5(bytes)}|1|{bytes.Length}\n");
        }
        var view = RecordingView.Create();
        Run(view);

        // Two top folders take 0.5 each. The four files of folder 0 add 0.125 apiece; folder 5
        // splits its half into 0.25 per sub-folder, each reached with a single file.
        Assert.Equal([0.125f, 0.25f, 0.375f, 0.5f, 0.75f, 1f], view.Tags.Where(t => t.IsExtract).Select(t => t.Rate));
        Assert.True(File.Exists(UpdateFixture.Local(5, "B.bytes")));
    }

    [Fact]
    public void Many_files_are_copied_within_a_frame_budget_and_an_unreadable_one_is_skipped()
    {
        var many = Enumerable.Range(0, 300).ToDictionary(i => $"many/f{i:000}.bytes", i => UpdateFixture.Bytes("file " + i));
        _f.Package(0, many);
        ListMissingPackagedFile();
        _f.Publish("1.0.7", 0, many);

        int frames = 0;
        var preload = _f.Start(0);
        // The condition doubles as the frame counter, as it is evaluated again while the preload
        // runs.
        Assert.True(_f.RunUntil(() => { frames++; return _f.Log.Messages.Contains("解包完成!!!"); }), string.Join("\n", _f.Log.Messages));
        // Fewer frames than files proves that several small files share one frame.
        Assert.True(frames < 100, $"{frames} frames for 300 files");
        // The 300 files, the extra one that the packaged folder lists, and the missing one, whose
        // attempt is logged too.
        Assert.Equal(302, Copies());
        Assert.Contains(_f.Log.Messages, m => m.StartsWith("Cannot extract") && m.Contains("missing.bytes"));
        Assert.Equal(many["many/f299.bytes"], File.ReadAllBytes(UpdateFixture.Local(0, "many/f299.bytes")));
        _f.RunToCompletion(preload);
    }
}
