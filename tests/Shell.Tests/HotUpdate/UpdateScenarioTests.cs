/*
 * Runs updates from start to finish and checks the local files, the requests the server saw, the
 * log and the registered store. A test lays down a local set and a published one, sets any faults
 * and then starts a preload, which fetches files.txt, compares it with the local files, asks for
 * consent, downloads the changes into a staging folder and moves them into place under a journal.
 * Game 0 reads its version from the CDN, while sub-games take it from Preload.resouceVersion. The
 * recurring rule is all or nothing: a refused or failed update leaves the old set whole and the
 * game still starts.
 */
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.Resources.Events;
using LocalServer;
using scenelib;
using Shell.Tests.Core;

namespace Shell.Tests.HotUpdate;

/// <summary>Whole updates of one game against the local server, from the version fetch to the registered store.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class UpdateScenarioTests : IDisposable
{
    /// <summary>
    /// A new fixture for each test case; it also resets the static settings that tests change, such
    /// as the public key and the timeout.
    /// </summary>
    private readonly UpdateFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Against New, two.bytes is the same and the other two files differ, so an update fetches
    /// a/one.bytes and lua/lua.bytes, 100 + 200 = 300 bytes.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Old = new()
    {
        ["a/one.bytes"] = UpdateFixture.Bytes("one, old"),
        ["two.bytes"] = UpdateFixture.Bytes("two, the same in both"),
        ["lua/lua.bytes"] = UpdateFixture.Bytes("scripts, old"),
    };

    /// <summary>
    /// These sets are static and shared by the tests, so a test that needs more files copies one
    /// into a new dictionary instead of adding to it.
    /// </summary>
    private static readonly Dictionary<string, byte[]> New = new()
    {
        ["a/one.bytes"] = new byte[100],
        ["two.bytes"] = UpdateFixture.Bytes("two, the same in both"),
        ["lua/lua.bytes"] = Enumerable.Repeat((byte)7, 200).ToArray(),
    };

    private Preload StartGame0(RecordingView? view = null, RecordingTip? tip = null)
    {
        // The space and the line break around the number are deliberate: the version has to be
        // trimmed, or the CDN folder "1.0.7" would not be found.
        _f.PublishVersion(" 1.0.7\r\n");
        return _f.Start(0, view, tip);
    }

    private static void AssertFiles(int gameID, IReadOnlyDictionary<string, byte[]> files)
    {
        // Looks at the listed names alone; a surplus file in the game's folder goes unnoticed here
        // and needs a check of its own.
        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(UpdateFixture.Local(gameID, name)));
    }

    [Fact]
    public void A_list_that_matches_every_local_file_asks_nothing_and_downloads_nothing()
    {
        _f.Installed(0, New);
        _f.Publish("1.0.7", 0, New);
        var view = RecordingView.Create();
        var preload = StartGame0(view, RecordingTip.Create());
        _f.RunToCompletion(preload);

        Assert.Contains("跟CDN一样不需要更新", _f.Log.Messages);
        Assert.Empty(view.Totals);
        // The list itself is the one request allowed; the query is cut off before the file name is
        // taken.
        Assert.Equal(["files.txt"], _f.FileRequests(0).Select(r => Path.GetFileName(r.Split('?')[0])));
        Assert.NotNull(GameResourceManager.GetResource(0));
        Assert.Equal("1.0.7", Preload.resouceVersion);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
    }

    [Fact]
    public void Changed_files_wait_for_consent_with_their_total_then_download_one_after_another_under_one_stamp()
    {
        _f.Installed(0, Old);
        // A missing file must count as changed just like one whose content differs.
        File.Delete(UpdateFixture.Local(0, "lua/lua.bytes"));
        // What a run killed mid-download leaves: staged files, a transfer's own side file, a journal cut short.
        var staging = UpdateFixture.Local(0, StagingFolder.Name);
        Directory.CreateDirectory(staging);
        // None of this may be taken for a finished download or survive the run; the checks on the
        // file contents and on Leftovers at the end cover both.
        foreach (var name in new[] { "0", "1.part", CommitJournal.FileName + ".tmp" }) File.WriteAllText(Path.Combine(staging, name), "stale");
        _f.Publish("1.0.7", 0, New);
        var view = RecordingView.Create();
        var tip = RecordingTip.Create(autoConfirm: false);
        var preload = StartGame0(view, tip);

        Assert.True(_f.RunUntil(() => tip.Pending != null), string.Join("\n", _f.Log.Messages));
        // 100 bytes for a/one.bytes and 200 for lua/lua.bytes; the unchanged two.bytes is not
        // counted.
        Assert.Equal([300L], view.Totals);
        Assert.Equal(("consent", Preload.CountSize(300), "更新"), tip.Shown.Single());
        // Keeps frames running for 0.3 seconds with the question open, to show that nothing beyond
        // the list is requested and no file is touched before the answer.
        _f.RunUntil(() => false, 0.3);
        Assert.Single(_f.FileRequests(0));
        Assert.Equal(Old["a/one.bytes"], File.ReadAllBytes(UpdateFixture.Local(0, "a/one.bytes")));

        tip.Confirm();
        _f.RunToCompletion(preload);
        AssertFiles(0, New);
        var requests = _f.FileRequests(0);
        // Cuts "/cdn/1.0.7/0/Android0/a/one.bytes?..." down to "a/one.bytes". The server logs
        // requests as they come, so this also fixes the download order as that of the list.
        Assert.Equal(["files.txt", "a/one.bytes", "lua/lua.bytes"], requests.Select(r => r.Split('?')[0].Split("/Android0/")[1]));
        // All requests of a run must carry the same query; one without a query would fail on the
        // index.
        Assert.Single(requests.Select(r => r.Split('?')[1]).Distinct());
        // The published list becomes the local one byte for byte.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_f.CdnFolder("1.0.7", 0), "files.txt")), File.ReadAllBytes(UpdateFixture.Local(0, "files.txt")));
        Assert.Contains("更新完成!!", _f.Log.Messages);
        Assert.Equal((false, 1f, -1L), view.Tags[^1]);
        Assert.Empty(_f.Leftovers());
    }

    [Theory]
    [InlineData(404)]   // not found, once
    [InlineData(0)]     // wrong bytes, once
    public void A_file_fetched_again_is_fetched_before_the_next_one_of_the_list(int status)
    {
        _f.Installed(0, Old);
        _f.Publish("1.0.7", 0, New);
        // Times = 1 spends the fault on the first request, so the repeated one gets the right
        // bytes. A status of 0 selects the wrong-bytes fault and is not sent as a status.
        _f.Server.SetFault("/cdn/1.0.7/0/Android0/a/one.bytes", status > 0 ? new Fault { Status = status, Times = 1 } : new Fault { WrongBytes = true, Times = 1 });
        _f.RunToCompletion(StartGame0());

        AssertFiles(0, New);
        // The repeat stands directly behind the failed request; putting it at the end of the queue
        // would place lua/lua.bytes between the two.
        Assert.Equal(["files.txt", "a/one.bytes", "a/one.bytes", "lua/lua.bytes"],
            _f.FileRequests(0).Select(r => r.Split('?')[0].Split("/Android0/")[1]));
        Assert.Contains(_f.Log.Messages, m => m.StartsWith("Fetching ") && m.Contains("a/one.bytes") && m.Contains(" again (1 of 2)"));
        Assert.Contains("更新完成!!", _f.Log.Messages);
    }

    [Fact]
    public void A_list_with_carriage_returns_and_uppercase_digests_still_matches_the_local_files()
    {
        _f.Installed(0, New);
        // The digest has to be compared without regard to case, and the carriage return must not
        // stick to the size field, or every file would look changed and be fetched.
        _f.Publish("1.0.7", 0, New, line: (name, bytes) =>
            $"{name}|{UpdateFixture.Md5(bytes).ToUpperInvariant()}|{System.IO.Hashing.Crc32.HashToUInt32(bytes)}|{bytes.Length}\r\n");
        _f.RunToCompletion(StartGame0());
        Assert.Contains("跟CDN一样不需要更新", _f.Log.Messages);
        Assert.Single(_f.FileRequests(0));
    }

    /// <summary>
    /// The last three rows leave the body intact and falsify the listed size instead: the file has
    /// 200 bytes, so 150 makes it too long and 250 too short.
    /// </summary>
    public static TheoryData<string, Fault, int> FailedFiles => new()
    {
        // what fails, the fault on lua/lua.bytes (200 bytes), the size the list gives it
        { "wrong bytes", new Fault { WrongBytes = true }, 200 },
        { "not found", new Fault { Status = 404 }, 200 },
        { "connection dropped", new Fault { DropAfterBytes = 50 }, 200 },
        { "stalled", new Fault { Delay = TimeSpan.FromSeconds(30) }, 200 },
        { "a Content-Length above the listed size", new Fault(), 150 },
        { "a body longer than listed, without a length", new Fault { NoContentLength = true }, 150 },
        { "a Content-Length below the listed size", new Fault(), 250 },
    };

    [Theory]
    [MemberData(nameof(FailedFiles))]
    public void A_file_that_cannot_be_fetched_fails_the_update_and_leaves_every_old_file_and_nothing_staged(string what, Fault fault, int listedSize)
    {
        _f.Installed(0, Old);
        _f.Publish("1.0.7", 0, New);
        var list = Path.Combine(_f.CdnFolder("1.0.7", 0), "files.txt");
        // The size is the last field of a line, so "|200\n" becomes for instance "|150\n" while
        // the digest stays right. With 200 the text is unchanged.
        File.WriteAllText(list, File.ReadAllText(list).Replace("|200\n", $"|{listedSize}\n"));
        // The stalled case waits 30 seconds on the server; one second per attempt keeps the first
        // try and its two repeats within the 15 seconds allowed below.
        HotUpdateSettings.InactivityTimeout = TimeSpan.FromSeconds(1);
        _f.Server.SetFault("/cdn/1.0.7/0/Android0/lua/lua.bytes", fault);
        Global.isBeta = false;
        // Consent is given; the failure's notice is left unanswered, and the game starts all the same.
        var tip = RecordingTip.Create(autoConfirm: false);
        var started = DateTime.UtcNow;
        var preload = StartGame0(tip: tip);
        Assert.True(_f.RunUntil(() => tip.Waiting), string.Join("\n", _f.Log.Messages));
        tip.Confirm();
        _f.RunToCompletion(preload);

        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(15), what + " took too long");
        // By list order a/one.bytes had already arrived intact when lua/lua.bytes failed, yet its
        // old content must still be there: nothing is put in place until the whole set is ready.
        AssertFiles(0, Old);
        // The log has one such line for each repeat and none for the first attempt, hence Retries
        // and not Retries + 1.
        Assert.Equal(HotUpdateSettings.Retries, _f.Log.Messages.Count(m => m.StartsWith("Fetching ") && m.Contains("lua/lua.bytes")));
        Assert.Empty(_f.Leftovers());
        Assert.Contains(_f.Log.Messages, m => m.StartsWith("更新失败!>") && m.Contains("lua/lua.bytes"));
        Assert.DoesNotContain("更新完成!!", _f.Log.Messages);
        Assert.Equal(("notice", PreloadTexts.UpdateFailed, PreloadTexts.Ok), tip.Shown[^1]);
        Assert.True(tip.Waiting);
        Assert.NotNull(GameResourceManager.GetResource(0));
    }

    [Theory]
    [InlineData("../escape.bytes")]
    [InlineData("a/../../escape.bytes")]
    [InlineData("/tmp/escape.bytes")]
    [InlineData(".staging/0")]
    public void A_list_naming_a_path_outside_the_game_folder_or_in_its_staging_folder_changes_nothing_and_requests_nothing(string name)
    {
        _f.Installed(0, Old);
        _f.Publish("1.0.7", 0, New);
        var list = Path.Combine(_f.CdnFolder("1.0.7", 0), "files.txt");
        // The line has its four fields, so the refusal comes from the name and not from the field
        // count. The valid lines ahead of it must not be acted on either.
        File.AppendAllText(list, $"{name}|{UpdateFixture.Md5([1])}|1|1\n");
        _f.RunToCompletion(StartGame0());

        AssertFiles(0, Old);
        Assert.Single(_f.FileRequests(0));
        // From the game's folder, both "../escape.bytes" and "a/../../escape.bytes" lead here, one
        // level up in the data root.
        Assert.False(File.Exists(Path.Combine(UpdateFixture.DataPath, "escape.bytes")));
        Assert.False(File.Exists(Path.Combine(_f.Root, "escape.bytes")));
        Assert.Contains(_f.Log.Messages, m => m.StartsWith("更新失败!>") && m.Contains("bad"));
    }

    [Fact]
    public void A_failed_list_fetch_completes_with_the_local_files_registers_the_store_and_restores_the_sleep_setting()
    {
        _f.Installed(0, Old);
        // With a full local set, losing the list is no reason to stop: the run logs the failure,
        // completes and registers a store over the old files.
        _f.Server.SetFault("/cdn/1.0.7/0/Android0/files.txt", new Fault { Status = 404 });
        var preload = StartGame0();
        _f.RunToCompletion(preload);
        AssertFiles(0, Old);
        Assert.NotNull(GameResourceManager.GetResource(0));
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
        Assert.Contains("更新失败!> (HTTP/1.1 404 Not Found)", _f.Log.Messages);
    }

    [Fact]
    public void Empty_and_zero_byte_files_complete()
    {
        _f.Installed(0, Old);
        // The one difference from the installed set is a file of zero bytes, so there is something
        // to fetch but the total is 0.
        var newer = new Dictionary<string, byte[]>(Old) { ["empty.bytes"] = [] };
        _f.Publish("1.0.7", 0, newer);
        var tip = RecordingTip.Create();
        _f.RunToCompletion(StartGame0(tip: tip));
        Assert.Empty(File.ReadAllBytes(UpdateFixture.Local(0, "empty.bytes")));
        // The tip would have confirmed by itself, so an empty record means that consent was never
        // asked for a download of 0 bytes.
        Assert.Empty(tip.Shown);
    }

    [Fact]
    public void A_bad_line_fails_the_update_before_any_file_is_touched()
    {
        _f.Installed(0, Old);
        _f.Publish("1.0.7", 0, New);
        var list = Path.Combine(_f.CdnFolder("1.0.7", 0), "files.txt");
        // Stands behind valid lines that name changed files; that none of them is requested shows
        // that the whole list is read before the first download.
        File.AppendAllText(list, "broken line\n");
        _f.RunToCompletion(StartGame0());
        AssertFiles(0, Old);
        Assert.Single(_f.FileRequests(0));
        Assert.Contains(_f.Log.Messages, m => m.Contains("fields where 4 are needed"));
    }

    [Fact]
    public void A_signed_list_is_taken_and_a_tampered_unsigned_or_older_one_refused_when_a_key_is_set()
    {
        var (privateKey, publicKey) = FileListSignature.CreateKeyPair();
        // Once a key is set, a list without a matching signature is refused; the fixture clears it
        // again on dispose.
        HotUpdateSettings.FileListPublicKeyPem = publicKey;
        _f.Installed(0, Old);
        // Keeps the list bytes of 1.0.6 to prove further down that the list of 1.0.8 is identical
        // to them.
        var older = _f.Publish("1.0.6", 0, Old, privateKey);
        _f.Publish("1.0.7", 0, New, privateKey);
        _f.RunToCompletion(StartGame0());
        AssertFiles(0, New);
        // The list accepted in the signed update; each refused one below must leave these bytes in
        // place.
        var newList = File.ReadAllBytes(UpdateFixture.Local(0, "files.txt"));

        foreach (var (spoil, refusal) in new (Action<string>, string)[]
                 {
                     (folder => File.AppendAllText(Path.Combine(folder, "files.txt"), $"x.bytes|{UpdateFixture.Md5([1])}|1|1\n"), "does not match"),
                     (folder => File.Delete(Path.Combine(folder, FileListSignature.FileName)), "unsigned"),
                     // A CDN rolled back: 1.0.6's list and signature, served as 1.0.8.
                     (folder => File.Copy(Path.Combine(_f.CdnFolder("1.0.6", 0), FileListSignature.FileName), Path.Combine(folder, FileListSignature.FileName), true),
                         "signed for resource version 1.0.6, not 1.0.8"),
                 })
        {
            // Publishing again in each round rewrites the list and signature that the round before
            // spoiled. The equality matters for the rollback case: with identical lists, only the
            // version bound into the signature can tell 1.0.6 from 1.0.8.
            Assert.Equal(older, _f.Publish("1.0.8", 0, Old, privateKey));
            spoil(_f.CdnFolder("1.0.8", 0));
            _f.PublishVersion("1.0.8");
            // Calls Start directly, because StartGame0 would publish version 1.0.7 again.
            _f.RunToCompletion(_f.Start(0));
            AssertFiles(0, New);
            Assert.Equal(newList, File.ReadAllBytes(UpdateFixture.Local(0, "files.txt")));
            Assert.Contains(_f.Log.Messages, m => m.StartsWith("更新失败!>") && m.Contains(refusal));
        }
    }

    [Fact]
    public void A_name_and_the_same_name_with_part_are_both_applied_and_the_next_start_fetches_nothing()
    {
        _f.Installed(0, Old);
        // A download's side file is its name plus ".part", so a listed x.bytes.part could clash
        // with the transfer of x.bytes if both were written under their own names.
        var newer = new Dictionary<string, byte[]>(New) { ["x.bytes"] = UpdateFixture.Bytes("x"), ["x.bytes.part"] = UpdateFixture.Bytes("a listed file of its own") };
        _f.Publish("1.0.7", 0, newer);
        _f.RunToCompletion(StartGame0());
        AssertFiles(0, newer);

        int requests = _f.FileRequests(0).Length;
        _f.RunToCompletion(_f.Start(0));
        // The second start adds one request, the list; a file lost or overwritten in a clash would
        // have to be fetched again and raise the count.
        Assert.Equal(requests + 1, _f.FileRequests(0).Length);
        Assert.Contains("跟CDN一样不需要更新", _f.Log.Messages);
        AssertFiles(0, newer);
        // Leftovers is no use here, since its "*.part*" pattern would also match the listed
        // x.bytes.part.
        Assert.False(Directory.Exists(UpdateFixture.Local(0, StagingFolder.Name)));
    }

    [Fact]
    public void A_list_whose_file_is_a_local_folder_fails_before_the_commit_begins_and_keeps_the_old_set()
    {
        _f.Installed(0, Old);
        // The old set has a/one.bytes, so "a" exists locally as a folder and no file can be moved
        // there. The second entry is harmless alone and must stay old as well, which shows that
        // the clash is found before any move.
        var newer = new Dictionary<string, byte[]> { ["a"] = UpdateFixture.Bytes("a file where the old set has a folder"), ["lua/lua.bytes"] = New["lua/lua.bytes"] };
        _f.Publish("1.0.7", 0, newer);
        _f.RunToCompletion(StartGame0());
        AssertFiles(0, Old);
        Assert.Contains(_f.Log.Messages, m => m.StartsWith("更新失败!>files.txt") && m.Contains("\"a\" is a folder in the game's folder"));
        Assert.Empty(_f.Leftovers());
    }

    [Fact]
    public void A_commit_cut_short_is_finished_before_the_list_is_compared_so_nothing_is_fetched_again()
    {
        _f.Installed(0, Old);
        // The journal below takes these bytes too, so that finishing the commit can also bring the
        // local list up to date.
        var list = _f.Publish("1.0.7", 0, New);
        // What a kill after the first rename leaves behind: the journal, one file in place, the other still staged.
        var staging = new StagingFolder(Path.Combine(UpdateFixture.DataPath, "0"));
        // Pairs each staged name with its target in list order, the same layout that an update's
        // own downloads have.
        var moves = new[] { "a/one.bytes", "lua/lua.bytes" }.Select((name, i) => new CommitMove(StagingFolder.StagedName(i), name)).ToArray();
        Directory.CreateDirectory(staging.Path);
        foreach (var move in moves) File.WriteAllBytes(staging.Full(move.Staged), New[move.Target]);
        var journal = CommitJournal.Write(staging, moves, list);
        // The fault raises partway through the moves, and the exception leaves the journal and the
        // remaining staged file on disk, as a killed process would.
        Assert.ThrowsAny<OperationCanceledException>(() => journal.Apply(new CommitFault(1, false, () => throw new OperationCanceledException())));

        _f.RunToCompletion(StartGame0());
        AssertFiles(0, New);
        // If the list were compared before the commit was finished, the file still staged would
        // look outdated and cost a second request.
        Assert.Single(_f.FileRequests(0));
        Assert.Contains("跟CDN一样不需要更新", _f.Log.Messages);
        Assert.Empty(_f.Leftovers());
    }

    [Fact]
    public void A_commit_that_cannot_be_finished_stops_the_run_with_the_reason_and_is_finished_by_the_retry()
    {
        _f.Installed(0, Old);
        var list = _f.Publish("1.0.7", 0, New);
        var staging = new StagingFolder(Path.Combine(UpdateFixture.DataPath, "0"));
        Directory.CreateDirectory(staging.Path);
        File.WriteAllBytes(staging.Full(StagingFolder.StagedName(0)), New["a/one.bytes"]);
        // Journals one move only, for a/one.bytes; lua/lua.bytes stays old, so after the commit is
        // finished the retry still has that file to update.
        CommitJournal.Write(staging, [new CommitMove(StagingFolder.StagedName(0), "a/one.bytes")], list);
        // A file where the target's folder has to be: the roll-forward cannot put the staged file in place.
        Directory.Move(UpdateFixture.Local(0, "a"), UpdateFixture.Local(0, "a-moved"));
        // With a plain file named "a" there, the folder for a/one.bytes can neither exist nor be
        // created.
        File.WriteAllText(UpdateFixture.Local(0, "a"), "in the way");

        string? reason = null;
        var preload = StartGame0();
        preload.AddEventListener(ResourceEvent.IO_ERROR, e => reason = e.Data as string);
        Assert.True(_f.RunUntil(() => reason != null, 5), string.Join("\n", _f.Log.Messages));
        Assert.Contains("cut short cannot be finished", reason);
        // Finishing the old commit comes before the list is fetched, so a run that stops there has
        // asked for nothing in the game's folder.
        Assert.Empty(_f.FileRequests(0));
        Assert.True(File.Exists(Path.Combine(staging.Path, CommitJournal.FileName)), "the journal is kept for the next attempt");

        // Clears the obstacle and restarts the same preload; it finds the kept journal and carries
        // the move out this time.
        File.Delete(UpdateFixture.Local(0, "a"));
        preload.Reload();
        _f.RunToCompletion(preload);
        Assert.Equal(New["a/one.bytes"], File.ReadAllBytes(UpdateFixture.Local(0, "a/one.bytes")));
        Assert.Equal(list, File.ReadAllBytes(UpdateFixture.Local(0, "files.txt")));
        Assert.Empty(_f.Leftovers());
    }

    [Fact]
    public void A_sub_game_updated_twice_in_one_run_gets_a_new_store_with_the_new_crc_table_and_leaves_one_store()
    {
        // Game 1 gets no installed files, so its first update starts from nothing; this only keeps
        // an extraction from running.
        _f.MarkExtracted();
        // Loads one text from the "words" bundle and steps frames until the callback has answered;
        // an asset that is missing or not a text comes back as "".
        string[] Texts(GameResources store, string asset)
        {
            string[]? got = null;
            store.LoadText("words", [asset], r => got = r.Select(o => (o as TextAsset)?.Text ?? "").ToArray());
            Assert.True(_f.RunUntil(() => got != null, 5), "the load never answered:\n" + string.Join("\n", _f.Log.Messages));
            return got!;
        }
        // Publishes a bundle holding one text, updates game 1 to it and returns the new store. The
        // wait asks for a store other than before whose manifest has been read, since the old one
        // may stay registered while the update runs.
        GameResources Update(string version, string words, GameResources? before)
        {
            var built = new GameFolder(Path.Combine(_f.Root, "build-" + version), 1).Texts("ui/words.bytes", [words]).Manifest();
            // Publish begins with an empty manifest; passing the built Android1 along overwrites
            // it, and without that the store could not find "words".
            _f.Publish(version, 1, new[] { "ui/words.bytes", "Android1" }.ToDictionary(n => n, n => File.ReadAllBytes(built.File(n))));
            Preload.resouceVersion = version;
            _f.Start(1);
            // No script host runs here, so the completion ends in the sub-game start's error; the store shows the finish.
            Assert.True(_f.RunUntil(() => GameResourceManager.GetResource(1) is { } s && s != before && s.GetRealAssetPath("words") != null),
                string.Join("\n", _f.Log.Messages));
            return GameResourceManager.GetResource(1)!;
        }

        var first = Update("1.0.7", "first_words", null);
        Assert.Equal(["first_words"], Texts(first, "first_words"));
        var second = Update("1.0.8", "second_words", first);
        // The table must come from the new list: the CRC of the first bundle would not fit the
        // file that replaced it.
        Assert.Equal(GameFolder.Crc(UpdateFixture.Local(1, "ui/words.bytes")).ToString(), second.crcInfos!["ui/words.bytes"]);
        Assert.Equal(["second_words"], Texts(second, "second_words"));

        // A run that goes no further than consent leaves no store behind either.
        _f.Publish("1.0.9", 1, new Dictionary<string, byte[]> { ["more.bytes"] = [1, 2, 3] });
        Preload.resouceVersion = "1.0.9";
        var tip = RecordingTip.Create(autoConfirm: false);
        _f.Start(1, tip: tip);
        Assert.True(_f.RunUntil(() => tip.Pending != null));
        // Disposes the run while its question is still open; the frames that follow give any
        // pending removal time to happen before stores are counted.
        PreloadManager.DisposePreload();
        _f.RunUntil(() => false, 0.1);

        Assert.True(first == null, "the replaced store is still alive");
        Assert.Same(second, GameResourceManager.GetResource(1));
        // Counts the components on the handler's object, so a store that was created but never
        // registered would show up too.
        Assert.Single(PreloadHandler.Instance!.SceneObject.GetComponents<GameResources>());
    }

    [Fact]
    public void Two_overlapping_sub_game_preloads_each_update_only_their_own_folder()
    {
        _f.MarkExtracted();
        Preload.resouceVersion = "1.0.7";
        var one = new Dictionary<string, byte[]> { ["lua/lua_game1.bytes"] = UpdateFixture.Bytes("game one") };
        var two = new Dictionary<string, byte[]> { ["lua/lua_game2.bytes"] = UpdateFixture.Bytes("game two") };
        _f.Publish("1.0.7", 1, one);
        _f.Publish("1.0.7", 2, two);
        // Holds game 1's list back by 300 ms, so game 2 starts and moves on while game 1 is still
        // waiting. A folder or id taken from state that the later start overwrites would then send
        // game 1's files to the wrong place.
        _f.Server.SetFault("/cdn/1.0.7/1/Android1/files.txt", new Fault { Delay = TimeSpan.FromMilliseconds(300) });

        _f.Start(1);
        _f.Start(2);
        // No script host runs here, so each completion ends in the sub-game start's error; the stores show the finish.
        Assert.True(_f.RunUntil(() => GameResourceManager.GetResource(1) != null && GameResourceManager.GetResource(2) != null),
            string.Join("\n", _f.Log.Messages));

        // Lists files in subfolders too, so a stray file of the other game or a staged remnant
        // would break the exact comparison below.
        string[] Names(int id) => Directory.GetFiles(Path.Combine(UpdateFixture.DataPath, id.ToString()), "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Path.Combine(UpdateFixture.DataPath, id.ToString()), p)).Order().ToArray();
        Assert.Equal(["Android1", "files.txt", "lua/lua_game1.bytes"], Names(1));
        Assert.Equal(["Android2", "files.txt", "lua/lua_game2.bytes"], Names(2));
        Assert.Equal(1, GameResourceManager.GetResource(1)!.GameID);
        Assert.Equal(2, GameResourceManager.GetResource(2)!.GameID);
        // The version was set by hand, and a sub-game's run uses it without fetching the version
        // file.
        Assert.DoesNotContain(_f.Server.Requests, r => r.Path.EndsWith("res_version.txt"));
    }
}
