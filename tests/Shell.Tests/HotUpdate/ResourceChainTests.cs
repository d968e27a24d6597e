/*
 * Pins down how a ResManager chain runs its tasks one after another and which events its owner
 * sees. Build turns words such as "sync fail" into scripted tasks and adds them to the chain, and
 * Initialize starts the first. Listeners from the constructor store each event twice, as text for
 * comparing whole sequences and as the object itself for checking identity, target and payload. A
 * test then drives tasks from outside by completing them or dispatching events on them.
 */
using System.Globalization;
using Framework.Events;
using Framework.Resources;
using Framework.Resources.Events;
using Shell.Tests.Core;

namespace Shell.Tests.HotUpdate;

[Collection(ProcessStateCollection.Name)]
public sealed class ResourceChainTests
{
    /// <summary>A task that does in its start what its behaviour says: "sync" completes, "async" waits for the test, "fail" reports an error, "throw" throws.</summary>
    private sealed class ScriptedTask(string behaviour) : ResourceBase
    {
        public bool Disposed;
        public bool Started;

        public override void Initialize()
        {
            // Set before the switch so that a task that throws still counts as started.
            Started = true;
            // The word "async" matches no case, so the task simply stays current until the test
            // completes it.
            switch (behaviour)
            {
                case "sync": CompleteThisResource(); break;
                case "fail": IOError(); break;
                case "throw": throw new InvalidOperationException("no CDN address");
            }
        }

        public override void Dispose()
        {
            Disposed = true;
            base.Dispose();
        }
    }

    private static readonly string[] AllTypes =
    [
        ResourceEvent.RESOURCE_PROGRESS, ResourceEvent.COMPLETE, ResourceEvent.IO_ERROR,
        ResourceEvent.SINGLE_COMPLETE, ResourceEvent.DOWNLOAD_REQUEST,
    ];

    private readonly ResManager _chain = new();
    private readonly List<string> _events = new();
    private readonly List<ResourceEvent> _received = new();

    public ResourceChainTests()
    {
        foreach (var type in AllTypes)
            _chain.AddEventListener(type, e =>
            {
                // Progress is written with its rate, in invariant culture so that fractions use a
                // point everywhere; the other events show just index and total.
                var r = (ResourceEvent)e;
                _received.Add(r);
                _events.Add(r.Type == ResourceEvent.RESOURCE_PROGRESS
                    ? string.Format(CultureInfo.InvariantCulture, "{0}({1},{2},{3})", r.Type, r.loadIndex, r.totalNumber, r.rate)
                    : $"{r.Type}({r.loadIndex},{r.totalNumber})");
            });
    }

    /// <summary>
    /// An empty string produces no tasks, which gives the empty chain.
    /// </summary>
    private ScriptedTask[] Build(string behaviours)
    {
        var tasks = behaviours.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(b => new ScriptedTask(b)).ToArray();
        _chain.resources.AddRange(tasks);
        return tasks;
    }

    /// <summary>
    /// Progress carries the zero-based index of the running task, singleComplete the number
    /// finished so far. Only the first task is announced with rate 0; later ones first appear with
    /// rate 1 on completion. In "sync fail sync" the first task finishes as 1 of 3, then ioError
    /// ends the sequence and the third task never shows up. The final event carries -1 for both
    /// numbers.
    /// </summary>
    public static TheoryData<string, string> Chains => new()
    {
        { "", "complete(-1,-1)" },
        { "sync sync", "resourceProgress(0,2,0) resourceProgress(0,2,1) singleComplete(1,2) resourceProgress(1,2,1) singleComplete(2,2) complete(-1,-1)" },
        { "async async", "resourceProgress(0,2,0) resourceProgress(0,2,1) singleComplete(1,2) resourceProgress(1,2,1) singleComplete(2,2) complete(-1,-1)" },
        { "sync async", "resourceProgress(0,2,0) resourceProgress(0,2,1) singleComplete(1,2) resourceProgress(1,2,1) singleComplete(2,2) complete(-1,-1)" },
        { "sync fail sync", "resourceProgress(0,3,0) resourceProgress(0,3,1) singleComplete(1,3) ioError(-1,-1)" },
        { "fail", "resourceProgress(0,1,0) ioError(-1,-1)" },
        { "sync throw", "resourceProgress(0,2,0) resourceProgress(0,2,1) singleComplete(1,2) ioError(-1,-1)" },
    };

    [Theory, MemberData(nameof(Chains))]
    public void Events_arrive_in_chain_order(string behaviours, string expected)
    {
        using var log = new LogCapture();
        var tasks = Build(behaviours);

        _chain.Initialize();
        // Asynchronous tasks finish later, one at a time, from outside the chain.
        while (_chain.CurrentResource is { } running && behaviours.Contains("async")) running.CompleteThisResource();

        Assert.Equal(expected, string.Join(' ', _events));
        // The index stays on the task that failed: in "sync fail sync" it is 1, so two tasks count
        // as started and the third must be untouched. Min keeps the count within the list once the
        // chain has run through.
        int started = tasks.Length == 0 ? 0 : Math.Min(tasks.Length, _chain.resourceIndex + 1);
        Assert.All(tasks.Take(started), t => Assert.True(t.Disposed));
        Assert.All(tasks.Skip(started), t => Assert.False(t.Disposed));
        Assert.Null(_chain.CurrentResource);
        Assert.Equal(behaviours.Contains("throw"), log.Messages.Any(m => m.Contains("no CDN address")));
    }

    /// <summary>
    /// The error is passed on as the same object, with the chain as its new target. The failed task
    /// is disposed and loses its manager and listeners, while the second task is neither started
    /// nor disposed.
    /// </summary>
    [Fact]
    public void A_task_error_reaches_the_owner_as_the_same_object_and_ends_the_chain()
    {
        var tasks = Build("async async");
        _chain.Initialize();
        var error = new ResourceEvent(ResourceEvent.IO_ERROR, -1, -1, "disk full");

        tasks[0].DispatchEvent(error);

        Assert.Same(error, _received[^1]);
        Assert.Same(_chain, error.Target);
        Assert.True(tasks[0].Disposed);
        Assert.Null(tasks[0].Manager);
        Assert.False(tasks[0].HasEventListener(ResourceEvent.COMPLETE));
        Assert.Null(_chain.CurrentResource);
        Assert.False(tasks[1].Disposed);
    }

    [Fact]
    public void A_start_that_throws_fails_that_task_with_the_reason()
    {
        Build("throw");
        using var log = new LogCapture();

        _chain.Initialize();

        Assert.Equal(ResourceEvent.IO_ERROR, _received[^1].Type);
        // The exception's message becomes the event's data, so the owner can show the reason.
        Assert.Equal("no CDN address", _received[^1].Data);
    }

    /// <summary>
    /// The task supplies just rate and payload; the chain adds the index 0 and the total 2.
    /// </summary>
    [Fact]
    public void Task_progress_passes_its_rate_and_payload_on()
    {
        var tasks = Build("async async");
        _chain.Initialize();
        var payload = new object();

        tasks[0].Progress(0.25f, payload);

        Assert.Equal(0.25f, _received[^1].rate);
        Assert.Equal(0, _received[^1].loadIndex);
        Assert.Equal(2, _received[^1].totalNumber);
        Assert.Same(payload, _received[^1].Data);
    }

    [Fact]
    public void A_download_request_reaches_the_owner_unchanged()
    {
        var tasks = Build("async");
        _chain.Initialize();
        // The size exceeds the 32-bit range, so it must be carried as a 64-bit value.
        var request = new ResourceEvent(ResourceEvent.DOWNLOAD_REQUEST, -1, -1) { totalDownloadSize = 5_000_000_000 };

        tasks[0].DispatchEvent(request);

        Assert.Same(request, _received[^1]);
        Assert.Equal(5_000_000_000, request.totalDownloadSize);
        Assert.Same(_chain, request.Target);
        // Unlike an error or a completion, a request leaves the task current and the chain
        // waiting.
        Assert.Same(tasks[0], _chain.CurrentResource);
    }

    [Fact]
    public void Listeners_of_a_task_disposed_during_its_own_dispatch_are_skipped_without_error()
    {
        var tasks = Build("async async");
        _chain.Initialize();
        int observed = 0;
        // Added after Initialize, so the chain's own listener comes first. That one disposes the
        // task and moves on, and the rest of the dispatch must then skip this listener.
        tasks[0].AddEventListener(ResourceEvent.COMPLETE, _ => observed++);

        tasks[0].CompleteThisResource();

        Assert.Equal(0, observed);
        Assert.Same(tasks[1], _chain.CurrentResource);
    }

    /// <summary>
    /// The first progress event is raised before the task starts, so disposing the chain there
    /// prevents the start. The waiting task is disposed along with the chain, whereas after an
    /// error the remaining tasks are left as they are.
    /// </summary>
    [Fact]
    public void An_owner_that_disposes_the_chain_on_its_first_progress_starts_no_task()
    {
        var tasks = Build("sync");
        _chain.AddEventListener(ResourceEvent.RESOURCE_PROGRESS, _ => _chain.Dispose(), 5);

        _chain.Initialize();

        Assert.False(tasks[0].Started);
        Assert.True(tasks[0].Disposed);
    }
}
