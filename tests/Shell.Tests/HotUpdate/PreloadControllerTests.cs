/*
 * Checks the preload's text rules on their own, then its version fetch, retries and shared state
 * against a local server. A failed version fetch sets isLoadFail and, outside a beta build, waits
 * behind a dialog until the player confirms or focus returns; a beta build retries by itself after
 * a growing wait. The known version, the CDN root and the handler are static on Preload, so one
 * run's values are visible to the next, and the second class therefore joins the process-state
 * collection.
 */
using System.Diagnostics;
using System.Globalization;
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.Resources.Events;
using LocalServer;
using Shell.Tests.Core;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// These rules are plain functions of their input, so the class needs neither the fixture nor the
/// server.
/// </summary>
public sealed class PreloadTextTests
{
    /// <summary>
    /// The unit follows the unrounded size: 1048575 is one byte short of a megabyte, so it stays in
    /// KB and rounds up to 1024.00.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00 KB")]
    [InlineData(1536, "1.50 KB")]
    [InlineData(1048575, "1024.00 KB")]
    [InlineData(1048576, "1.00 MB")]
    [InlineData(3407872, "3.25 MB")]
    [InlineData(1073741824, "1.00 GB")]
    [InlineData(3000000000, "2.79 GB")]
    public void The_size_text_has_two_decimals_a_blank_and_a_point_in_every_culture(long size, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a format that followed the current culture would
            // give "1,50 KB" and fail.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(expected, Preload.CountSize(size));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_stamp_reads_its_pattern_literally_minutes_where_the_month_would_be_and_a_12_hour_clock()
    {
        // 14:07:09 on 5 March becomes 2025, 07 (minutes), 05, 02 (14 on a 12-hour clock), 07, 09.
        Assert.Equal("20250705020709", CdnStamp.Format(new DateTime(2025, 3, 5, 14, 7, 9)));
    }

    /// <summary>
    /// A byte order mark and surrounding white space are trimmed. Inner blanks, line breaks,
    /// slashes, question marks and double dots refuse the whole text with null, and no usable part
    /// is cut out of it.
    /// </summary>
    [Theory]
    [InlineData(" 1.0.7\r\n", "1.0.7")]
    [InlineData("\uFEFF1.2\n", "1.2")]
    [InlineData("v2_beta-3", "v2_beta-3")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("../x", null)]
    [InlineData("1..2", null)]
    [InlineData("1.0 2", null)]
    [InlineData("1.0?x=1", null)]
    [InlineData("1.0/evil", null)]
    [InlineData("1.0\n2.0", null)]
    public void Only_a_plain_version_token_is_taken_from_the_version_file(string body, string? expected)
    {
        Assert.Equal(expected, ResourceVersionText.Accept(body));
        // Every character here is allowed, so only the length of 65 can be the reason for refusal.
        Assert.Null(ResourceVersionText.Accept(new string('1', 65)));
    }
}

/// <summary>The version fetch, the retry after a failure and the preload's own state, against the local server.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PreloadControllerTests : IDisposable
{
    private readonly UpdateFixture _f = new();

    /// <summary>
    /// The installed and published sets are equal, so the tests turn on the version fetch and not
    /// on downloads. No version file is published here; each test sets its own.
    /// </summary>
    public PreloadControllerTests()
    {
        _f.Installed(0, new Dictionary<string, byte[]> { ["lua/lua.bytes"] = UpdateFixture.Bytes("scripts") });
        _f.Publish("1.0.7", 0, new Dictionary<string, byte[]> { ["lua/lua.bytes"] = UpdateFixture.Bytes("scripts") });
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("500", "")]
    [InlineData("body", "")]
    [InlineData("body", "../1.0.7")]
    [InlineData("body", "1.0.7 but longer")]
    public void A_failed_version_fetch_is_flagged_shown_with_a_retry_and_the_retry_runs_the_update(string how, string body)
    {
        Global.isBeta = false;
        // Only the first request gets the error, so the retry reaches the version file.
        if (how == "500") _f.Server.SetFault("/cdn/res_version.txt", new LocalServer.Fault { Status = 500, Times = 1 });
        _f.PublishVersion(body);
        var tip = RecordingTip.Create(autoConfirm: false);
        var preload = _f.Start(0, tip: tip);
        var events = new List<string>();
        foreach (var type in new[] { ResourceEvent.COMPLETE, ResourceEvent.SINGLE_COMPLETE, ResourceEvent.IO_ERROR })
            preload.AddEventListener(type, e => events.Add(e.Type));

        // The dialog does not confirm itself, so the run stands still here and its failed state
        // can be examined.
        Assert.True(_f.RunUntil(() => tip.Waiting), string.Join("\n", _f.Log.Messages));
        Assert.True(preload.isLoadFail);
        Assert.Equal(("notice", PreloadTexts.VersionUnavailable, PreloadTexts.Retry), tip.Shown.Single());
        Assert.Null(tip.PendingCancel);
        Assert.Contains(_f.Log.Messages, m => m.Contains("无法连接到网络，在这里变为true"));
        // The failure is reported through isLoadFail and the dialog alone; listeners hear neither
        // an error nor a completion.
        Assert.Empty(events);
        Assert.Equal("", Preload.resouceVersion);

        // Has to precede Confirm, which runs the retry action at once.
        _f.PublishVersion("1.0.7");
        tip.Confirm();
        _f.RunToCompletion(preload);
        Assert.False(preload.isLoadFail);
        Assert.Equal("1.0.7", Preload.resouceVersion);
        Assert.Equal("1.0.7", Global.resourceVersion);
    }

    [Theory]
    [InlineData(true, true, 2)]     // focus comes back after a failed fetch: the run starts again
    [InlineData(true, false, 1)]    // focus only lost: the run keeps waiting
    [InlineData(false, true, 1)]    // focus comes back to a run that did not fail: nothing starts
    public void The_focus_watcher_restarts_a_run_whose_version_fetch_failed_when_focus_returns(bool failed, bool regained, int fetches)
    {
        Global.isBeta = false;
        _f.PublishVersion("1.0.7");
        if (failed) _f.Server.SetFault("/cdn/res_version.txt", new LocalServer.Fault { Status = 500, Times = 1 });
        new scenelib.SceneObject("Boot").AddComponent<GameReloaderIfNotNetwork>();
        // Focus starts out as present, so that the loss further down is a real change for the
        // watcher.
        _f.Scene.Loop.SetFocus(true);
        var tip = RecordingTip.Create(autoConfirm: false);
        var preload = _f.Start(0, tip: tip);
        bool completed = false;
        preload.AddEventListener(ResourceEvent.COMPLETE, _ => completed = true);
        // A failed run never completes by itself here, so each case waits for the state it is
        // bound to reach.
        Assert.True(_f.RunUntil(() => failed ? tip.Waiting : completed), string.Join("\n", _f.Log.Messages));

        _f.Scene.Loop.SetFocus(false);
        if (regained) _f.Scene.Loop.SetFocus(true);
        // The restarted run gets a long limit and ends the wait by completing. The run that only
        // lost focus uses up the short limit, which gives a wrong restart time to show.
        _f.RunUntil(() => completed, failed && regained ? 20 : 0.3);

        Assert.Equal(fetches, _f.Server.Requests.Count(r => r.Path == "/cdn/res_version.txt"));
        Assert.Equal(!failed || regained, completed);
        Assert.Equal(failed && !regained, preload.isLoadFail);
    }

    [Fact]
    public void Retries_that_confirm_themselves_wait_in_real_time_doubling_while_the_failure_repeats_and_from_2_s_after_a_success()
    {
        // A beta build shows no dialog: each retry follows the last failure by itself, on a frame clock racing ahead.
        _f.PublishVersion("1.0.7");
        // Two failures and then a success make three requests, with two waits between them.
        _f.Server.SetFault("/cdn/res_version.txt", new LocalServer.Fault { Status = 503, Times = 2 });
        var tip = RecordingTip.Create(autoConfirm: false);
        var preload = _f.Start(0, tip: tip);
        // Measures real time, because the frame clock runs ahead and would make the waits look
        // longer than they are.
        var clock = Stopwatch.StartNew();
        var seen = new List<TimeSpan>();
        bool completed = false;
        preload.AddEventListener(ResourceEvent.COMPLETE, _ => completed = true);
        // Serves as both the stop condition and the probe: each newly seen request gets the time
        // of the check that first noticed it.
        bool Done()
        {
            var count = _f.Server.Requests.Count(r => r.Path == "/cdn/res_version.txt");
            while (seen.Count < count) seen.Add(clock.Elapsed);
            return completed;
        }
        Assert.True(_f.RunUntil(Done, 30), string.Join("\n", _f.Log.Messages));
        Assert.Equal(3, seen.Count);
        Assert.True(seen[1] - seen[0] >= RetryBackoff.First, $"first retry after {seen[1] - seen[0]}");
        Assert.True(seen[2] - seen[1] >= 2 * RetryBackoff.First, $"second retry after {seen[2] - seen[1]}");
        Assert.Empty(tip.Shown);

        // The run succeeded: a failure after it waits the first spacing again.
        _f.Server.SetFault("/cdn/res_version.txt", new LocalServer.Fault { Status = 503, Times = 1 });
        // Done reads this variable, so without the reset the second wait would end at once on the
        // first run's completion.
        completed = false;
        preload.Reload();
        Assert.True(_f.RunUntil(Done, 30), string.Join("\n", _f.Log.Messages));
        const string Waits = "Preload of game 0: the next try waits ";
        // The first two waits belong to the two failures in a row; the third is back at 2 s
        // because a success came between.
        Assert.Equal(["2 s at least", "4 s at least", "2 s at least"],
            _f.Log.Messages.Where(m => m.StartsWith(Waits, StringComparison.Ordinal)).Select(m => m[Waits.Length..]));
    }

    [Fact]
    public void The_back_off_doubles_from_2_s_to_at_most_60_s_and_starts_over_after_a_success()
    {
        var backoff = new RetryBackoff();
        // Each call to Failed moves the back-off on; the sixth would be 64 s and is held at 60.
        Assert.Equal([2, 4, 8, 16, 32, 60, 60], Enumerable.Range(0, 7).Select(_ => backoff.Failed().TotalSeconds));
        backoff.Succeeded();
        Assert.Equal(2, backoff.Failed().TotalSeconds);
    }

    [Fact]
    public void An_empty_version_file_keeps_a_version_already_known()
    {
        // A known version makes the difference: with none, an unusable version file fails the run,
        // as tested above.
        Preload.resouceVersion = "1.0.7";
        _f.PublishVersion("\n");
        var preload = _f.Start(0);
        _f.RunToCompletion(preload);
        Assert.False(preload.isLoadFail);
        Assert.Equal("1.0.7", Preload.resouceVersion);
    }

    [Fact]
    public void The_version_file_has_a_stamp_of_its_own_and_a_root_without_a_slash_gets_one()
    {
        _f.PublishVersion("1.0.7");
        _f.CdnUrl = _f.Server.CdnUrl.TrimEnd('/');
        _f.RunToCompletion(_f.Start(0));
        // The fixture's address lost its slash, yet the root in use equals the server's address
        // with it.
        Assert.Equal(_f.Server.CdnUrl, Preload.cdnPath);
        var version = _f.Server.Requests.Single(r => r.Path == "/cdn/res_version.txt");
        // Fourteen digits, the length of the stamp that CdnStamp formats.
        Assert.Matches("^\\?v=[0-9]{14}$", version.Query);
    }

    [Fact]
    public void Disposing_an_older_preload_leaves_the_host_of_the_running_one()
    {
        _f.PublishVersion("1.0.7");
        var older = _f.Start(0);
        _f.RunToCompletion(older);
        var running = _f.Start(0);
        // The handler is shared and by now belongs to the newer preload, so the older one may
        // clear it only while it is still its own.
        older.Dispose();
        Assert.NotNull(Preload.handler);
        _f.RunToCompletion(running);
        running.Dispose();
        Assert.Null(Preload.handler);
        PreloadManager.DisposePreload();
        // A second call finds nothing left to dispose and must not throw.
        PreloadManager.DisposePreload();
    }
}
