namespace scenelib;

/// <summary>
/// Runs frames of one world in a fixed order, the same in the window and headless:
/// 1 input and focus; 2 due fixed steps (fixed hooks, then routines waiting for a fixed step); 3 pending starts, per-frame
/// hooks, then routines waiting for the frame; 4 after-frame hooks; 5 layout and mesh rebuilds; 6 draw; 7 routines waiting
/// for the end of the frame; 8 deferred destructions; 9 present. An exception in any of them is logged and the frame goes on.
/// </summary>
public sealed class EngineLoop
{
    private readonly IClock _clock;
    private double _lastClock;
    private double _fixedAccumulator;
    private bool _started;
    private bool? _focus;

    public EngineLoop(World world, IClock clock)
    {
        World = world;
        _clock = clock;
        World.Current = world;
        world.MainThread.BindToCurrentThread();
    }

    public World World { get; }

    /// <summary>Stage 1: polls input; the host reports focus through <see cref="SetFocus"/> from here.</summary>
    public FrameStage InputStage { get; } = new("input");

    /// <summary>Stage 5: layout and mesh rebuilds of dirty UI.</summary>
    public FrameStage LayoutStage { get; } = new("layout");

    /// <summary>Stage 6: draws canvases, then the immediate-mode pass.</summary>
    public FrameStage DrawStage { get; } = new("draw");

    /// <summary>Stage 9: shows the finished frame.</summary>
    public FrameStage PresentStage { get; } = new("present");

    /// <summary>Reports the window's focus; a change calls every active behaviour's focus hook.</summary>
    public void SetFocus(bool focused)
    {
        if (_focus == focused) return;
        bool first = _focus == null;
        _focus = focused;
        if (first && focused) return;
        World.Hooks.Focus.ForEach(static (b, f) => b.RunFocus(f), focused);
    }

    public bool HasFocus => _focus ?? true;

    public void RunFrame()
    {
        var world = World;
        World.Current = world;
        var time = world.Time;
        double now = _clock.Now;
        if (!_started) { _lastClock = now; _started = true; }
        float unscaled = (float)Math.Clamp(now - _lastClock, 0, time.MaximumDeltaTime);
        _lastClock = now;

        time.FrameCount++;
        time.UnscaledDeltaTime = unscaled;
        time.DeltaTime = unscaled * time.TimeScale;
        time.UnscaledTime += unscaled;
        time.RealtimeSinceStartup = now;
        double frameEnd = time.TimeSinceStart + time.DeltaTime;

        world.MainThread.Drain();
        InputStage.Run();

        world.RunPendingStarts();
        _fixedAccumulator += time.DeltaTime;
        while (_fixedAccumulator >= time.FixedDeltaTime)
        {
            _fixedAccumulator -= time.FixedDeltaTime;
            time.FixedTime += time.FixedDeltaTime;
            time.InFixedStep = true;
            try { world.Hooks.FixedUpdate.ForEach(static b => b.RunFixedUpdate()); }
            finally { time.InFixedStep = false; }
            world.Routines.RunFixedStep();
        }

        time.TimeSinceStart = frameEnd;
        world.RunPendingStarts();
        world.Hooks.Update.ForEach(static b => b.RunUpdate());
        world.Routines.RunFrame();
        world.Hooks.LateUpdate.ForEach(static b => b.RunLateUpdate());

        LayoutStage.Run();
        DrawStage.Run();
        world.Routines.RunEndOfFrame();
        world.RunDeferredDestruction();
        PresentStage.Run();
    }

    /// <summary>Runs every active behaviour's quit hook (the host calls this once, on an orderly quit).</summary>
    public void Quit() => World.Hooks.Quit.ForEach(static b => b.RunQuit());
}
