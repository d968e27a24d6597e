/*
 * Runs ThreadLoadManager against a local server and checks the notices its worker thread hands to
 * a receiver: progress while bytes arrive, then one completion or failure for a job. A test serves
 * its files and sets the server's faults first, then queues jobs with AddTask and blocks in
 * WaitForEnds until enough ending notices have come in. The transfers run in real time on another
 * thread, so tests that must catch one midway slow the server down rather than step frames. The
 * later tests destroy managers at awkward moments and check that the worker is gone and silent.
 */
using Framework.GameCore.HotfixLoad;
using LocalServer;
using scenelib;
using Shell.Tests.Core;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// xUnit runs test classes of one collection one after another, which keeps process-wide state from
/// being changed by two of them at once.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ThreadLoadManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so server, files and notices
    /// are not shared between cases.
    /// </summary>
    private readonly DownloaderFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Two_files_complete_in_order_with_running_sizes_and_their_md5()
    {
        var first = _f.Serve("a.bytes", 300_000);
        var second = _f.Serve("b.bytes", 5_000);
        var manager = _f.Started();
        manager.ClearAndStart();

        manager.AddTask(_f.Download("a.bytes"), _f.Receive);
        manager.AddTask(_f.Download("b.bytes"), _f.Receive);
        var notices = _f.WaitForEnds(2);

        var ends = notices.Where(n => n.evName == ThreadNotiData.Complete).ToArray();
        Assert.Equal([_f.Local("a.bytes"), _f.Local("b.bytes")], ends.Select(n => n.evParam));
        // The size runs on over the queue instead of starting again with each file: 300,000 after
        // the first, then 300,000 + 5,000 = 305,000.
        Assert.Equal([300_000L, 305_000L], ends.Select(n => n.crtSize));
        Assert.Equal([DownloaderFixture.Md5(first), DownloaderFixture.Md5(second)], ends.Select(n => n.md5));
        Assert.All(ends, n => Assert.Equal(1f, n.rate));
        Assert.Equal(first, File.ReadAllBytes(_f.Local("a.bytes")));
        Assert.Equal(second, File.ReadAllBytes(_f.Local("b.bytes")));
        // Each file's last progress notice has rate 1 and comes right before its completion; sizes only grow.
        foreach (var end in ends)
        {
            // A completion at index 0 would make this index -1 and throw, so the test also demands
            // at least one progress notice ahead of each completion.
            var before = notices[Array.IndexOf(notices, end) - 1];
            Assert.Equal((ThreadNotiData.Progress, 1f, end.crtSize), (before.evName, before.rate, before.crtSize));
        }
        // Comparing the sizes with their own sorted copy proves that they never fall, while still
        // allowing equal neighbours such as the last progress and its completion.
        Assert.Equal(notices.Select(n => n.crtSize).Order(), notices.Select(n => n.crtSize));
        Assert.DoesNotContain(notices, n => n.evName == ThreadNotiData.Failed);
        Assert.Empty(Directory.GetFiles(Path.Combine(_f.Root, "local"), "*.part"));
    }

    [Fact]
    public void A_job_queued_before_the_first_start_step_runs_once_the_worker_starts()
    {
        _f.Serve("early.bytes", 10);
        var manager = _f.Created();
        manager.AddTask(_f.Download("early.bytes"), _f.Receive);
        // Gives a worker that had wrongly started 50 ms to send a request; it is the frame stepped
        // below that starts it, and the job queued earlier must still be there.
        Thread.Sleep(50);
        Assert.Empty(_f.Server.Requests);

        _f.Scene.Frame();

        Assert.Equal(_f.Local("early.bytes"), _f.WaitForEnds(1).Last().evParam);
    }

    [Fact]
    public void Two_downloaders_each_run_their_jobs_and_their_receivers_never_overlap()
    {
        foreach (var name in new[] { "left.bytes", "right.bytes" })
        {
            _f.Serve(name, 60_000);
            // 60,000 bytes at 60,000 bytes a second keep each transfer busy for about a second, so
            // the two downloads run side by side and have many chances to collide.
            _f.Server.SetFault("/cdn/" + name, new Fault { BytesPerSecond = 60_000 });
        }
        int inside = 0, overlaps = 0;
        void Slow(ThreadNotiData data)
        {
            // A count above 1 means that the other worker is inside the receiver too. The counters
            // are interlocked because both workers call this, and the sleep widens the window in
            // which an overlap would show.
            if (Interlocked.Increment(ref inside) > 1) Interlocked.Increment(ref overlaps);
            Thread.Sleep(15);
            Interlocked.Decrement(ref inside);
            _f.Receive(data);
        }
        var left = _f.Started();
        var right = _f.Started();

        left.AddTask(_f.Download("left.bytes"), Slow);
        right.AddTask(_f.Download("right.bytes"), Slow);
        var ends = _f.WaitForEnds(2).Where(n => n.evName == ThreadNotiData.Complete).Select(n => n.evParam);

        // Either download may finish first, so the paths are sorted before they are compared.
        Assert.Equal([_f.Local("left.bytes"), _f.Local("right.bytes")], ends.Order());
        Assert.Equal(0, overlaps);
    }

    [Fact]
    public void A_job_with_one_item_is_dropped_with_an_error_line_and_the_next_job_runs()
    {
        _f.Serve("next.bytes", 10);
        var manager = _f.Started();

        // This task carries the URL but no local path. It must not stop the worker, or the valid
        // job queued behind it would never end.
        manager.AddTask(new ThreadLoadTask(TaskType.Download, _f.Url("next.bytes")), _f.Receive);
        manager.AddTask(_f.Download("next.bytes"), _f.Receive);
        var notices = _f.WaitForEnds(1);

        Assert.Single(notices, n => n.evName == ThreadNotiData.Complete);
        Assert.Contains(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("a download needs a URL and a local path"));
    }

    [Fact]
    public void An_extract_job_sends_one_completion_without_a_parameter()
    {
        var manager = _f.Started();

        manager.AddTask(new ThreadLoadTask { type = TaskType.Extract }, _f.Receive);

        var notice = Assert.Single(_f.WaitForEnds(1));
        // An extraction has no target path to report, so the parameter is null where a download's
        // completion carries its local path.
        Assert.Equal((ThreadNotiData.Complete, (object?)null), (notice.evName, notice.evParam));
    }

    [Fact]
    public void An_empty_file_completes()
    {
        _f.Serve("empty.bytes", 0);
        var manager = _f.Started();

        manager.AddTask(_f.Download("empty.bytes"), _f.Receive);

        var end = _f.WaitForEnds(1).Last();
        // With zero bytes expected, the rate must come out as 1 and not as a division of zero by
        // zero; the digest is the MD5 of no input.
        Assert.Equal((ThreadNotiData.Complete, 1f, 0L, "d41d8cd98f00b204e9800998ecf8427e"), (end.evName, end.rate, end.crtSize, end.md5));
        Assert.Empty(File.ReadAllBytes(_f.Local("empty.bytes")));
    }

    /// <summary>
    /// The first value picks the fault set up in the test, the second is a fragment that the
    /// failure's reason must contain.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "404", "HTTP 404" },
        { "500", "HTTP 500" },
        { "drop", "the connection ended" },
        { "silent", "no data arrived" },
        { "limit", "limit of 1000" },
        { "limit-unannounced", "exceeds the limit of 1000" },
    };

    [Theory, MemberData(nameof(Failures))]
    public void A_failed_transfer_sends_a_failure_with_its_reason_and_leaves_the_old_file(string fault, string reason)
    {
        _f.Serve("f.bytes", 50_000);
        string path = "/cdn/f.bytes";
        // "limit" has no case here because the server answers normally: the 50,000 byte file fails
        // on the task's maxBytes of 1000. "limit-unannounced" also hides the length, so the excess
        // can only be noticed while the body is being read.
        switch (fault)
        {
            case "404": path = "/cdn/missing.bytes"; break;
            case "500": _f.Server.SetFault(path, new Fault { Status = 500 }); break;
            case "drop": _f.Server.SetFault(path, new Fault { DropAfterBytes = 20_000 }); break;
            case "silent": _f.Server.SetFault(path, new Fault { Delay = TimeSpan.FromSeconds(5) }); break;
            case "limit-unannounced": _f.Server.SetFault(path, new Fault { NoContentLength = true }); break;
        }
        var manager = _f.Started();
        // Must be well below the 5 second delay of the "silent" case, so that the timeout ends
        // that transfer before the server speaks.
        manager.InactivityTimeout = TimeSpan.FromMilliseconds(300);
        // Cuts the prefix off: "/cdn/missing.bytes" gives "missing.bytes", so the 404 case looks
        // at the name it really asked for.
        string name = path["/cdn/".Length..];
        Directory.CreateDirectory(Path.GetDirectoryName(_f.Local(name))!);
        // A file already in place shows that a failed transfer neither truncates nor replaces its
        // target.
        File.WriteAllText(_f.Local(name), "old");
        var task = _f.Download(name);
        if (fault.StartsWith("limit")) task.maxBytes = 1000;

        manager.AddTask(task, _f.Receive);

        var end = _f.WaitForEnds(1).Last();
        Assert.Equal((ThreadNotiData.Failed, (object?)_f.Local(name)), (end.evName, end.evParam));
        Assert.Contains(reason, end.reason);
        Assert.Equal("old", File.ReadAllText(_f.Local(name)));
        Assert.False(File.Exists(_f.Local(name) + ".part"));
    }

    [Fact]
    public void A_body_without_a_stated_length_completes_when_it_ends()
    {
        var bytes = _f.Serve("chunked.bytes", 70_000);
        // Without a length the total is unknown in advance, so the end of the body has to count as
        // success and the size comes from the bytes received.
        _f.Server.SetFault("/cdn/chunked.bytes", new Fault { NoContentLength = true });
        var manager = _f.Started();

        manager.AddTask(_f.Download("chunked.bytes"), _f.Receive);

        var end = _f.WaitForEnds(1).Last();
        Assert.Equal((ThreadNotiData.Complete, 70_000L, DownloaderFixture.Md5(bytes)), (end.evName, end.crtSize, end.md5));
    }

    /// <summary>The first reading of the clock starts the file; every later one is half a second on.</summary>
    private sealed class HalfSecondClock : TimeProvider
    {
        private int _readings;

        /// <summary>
        /// A thousand ticks a second makes one tick a millisecond, so the 500 returned below reads
        /// as half a second.
        /// </summary>
        public override long TimestampFrequency => 1000;

        /// <summary>
        /// Readings after the first all return 500 and do not add up, so the elapsed time is the
        /// same however often the worker looks at the clock.
        /// </summary>
        public override long GetTimestamp() => Interlocked.Increment(ref _readings) == 1 ? 0 : 500;
    }

    [Fact]
    public void Speed_is_the_average_over_the_file_on_the_injected_clock()
    {
        _f.Serve("speed.bytes", 2048);
        var manager = _f.Started();
        manager.Clock = new HalfSecondClock();

        manager.AddTask(_f.Download("speed.bytes"), _f.Receive);

        // 2048 bytes in 0.5 seconds are 4096 bytes a second, which is 4 KB of 1024 bytes.
        Assert.Equal("4 KB/s", _f.WaitForEnds(1).Last().speedDesc);
    }

    /// <summary>
    /// The second row shows rounding down: 1,573,273 / 1024 is about 1536.4. The last row has no
    /// elapsed time and must give zero instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(2048, 500, "4 KB/s")]
    [InlineData(1_573_273, 1000, "1536 KB/s")]
    [InlineData(1536, 1000, "2 KB/s")]      // 1.5 rounds away from zero
    [InlineData(5000, 0, "0 KB/s")]         // no time has passed yet
    public void Speed_text(long bytes, int milliseconds, string expected) =>
        Assert.Equal(expected, TransferSpeed.Describe(bytes, TimeSpan.FromMilliseconds(milliseconds)));

    [Fact]
    public void Destroying_during_a_throttled_transfer_stops_the_worker_and_every_notice()
    {
        _f.Serve("slow.bytes", 200_000);
        // 200,000 bytes at 40,000 a second take about five seconds, so the destruction below falls
        // in the middle of the transfer.
        _f.Server.SetFault("/cdn/slow.bytes", new Fault { BytesPerSecond = 40_000 });
        var manager = _f.Started();
        manager.AddTask(_f.Download("slow.bytes"), _f.Receive);
        _f.WaitFor(n => n.Length > 0);

        scenelib.Object.DestroyImmediate(manager.SceneObject);
        // Counted once DestroyImmediate has returned: from then on no notice may arrive, not even
        // a failure for the job that was cut off.
        int count = _f.Notices.Length;
        Thread.Sleep(300);

        Assert.False(manager.IsWorkerAlive);
        Assert.Equal(count, _f.Notices.Length);
        Assert.All(_f.Notices, n => Assert.Equal(ThreadNotiData.Progress, n.evName));
        Assert.False(File.Exists(_f.Local("slow.bytes")));
        Assert.False(File.Exists(_f.Local("slow.bytes") + ".part"));
    }

    [Fact]
    public void Two_hundred_create_queue_destroy_cycles_never_hang()
    {
        _f.Serve("cycle.bytes", 100_000);
        _f.Server.SetFault("/cdn/cycle.bytes", new Fault { BytesPerSecond = 100_000 });
        var managers = new List<ThreadLoadManager>();

        for (int i = 0; i < 200; i++)
        {
            // Even rounds have a started worker and odd rounds one that has not seen its first
            // frame; with the pause in every third round, the destruction hits different stages of
            // start and transfer.
            var manager = i % 2 == 0 ? _f.Started() : _f.Created();
            manager.AddTask(_f.Download("cycle.bytes"), _f.Receive);
            if (i % 3 == 0) Thread.Sleep(1);
            scenelib.Object.DestroyImmediate(manager.SceneObject);
            managers.Add(manager);
        }

        Assert.All(managers, m => Assert.False(m.IsWorkerAlive));
        // Each transfer would need about a second at this speed, so a completion would mean that a
        // worker outlived its manager.
        Assert.DoesNotContain(_f.Notices, n => n.evName == ThreadNotiData.Complete);
    }
}
