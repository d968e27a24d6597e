using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using scenelib;
using scenelib.Hosting;

namespace App.Session;

/// <summary>
/// Plays a session file against the running app, through the host's scripted input: before each frame it takes the
/// steps that are due, so a run can be driven (and photographed) as a person would click through it. The run quits
/// when the last step is done; a wait that sees nothing within its time-out (<see cref="DefaultWaitLimit"/> unless a
/// "timeout" step changed it) fails it.
/// </summary>
public sealed class InputSession : ILogSink, IDisposable
{
    public static readonly TimeSpan DefaultWaitLimit = TimeSpan.FromSeconds(30);

    private const int LeftButton = 0;

    /// <summary>What a step asks of the coming frame.</summary>
    private enum Progress { RunFrame, Done, DoneAfterFrame }

    private readonly IReadOnlyList<SessionStep> _steps;
    private readonly ConcurrentQueue<string> _logged = new();
    private readonly List<string> _lines = new();
    private int _searchFrom;
    private readonly Stopwatch _waiting = new();
    private TimeSpan _waitLimit = DefaultWaitLimit;
    private int _next;
    private int _frame;

    public InputSession(IReadOnlyList<SessionStep> steps, ScriptedInputSource input)
    {
        _steps = steps;
        Input = input;
        Log.AddSink(this);
    }

    public ScriptedInputSource Input { get; }

    /// <summary>Set, with the reason logged, when a wait ran out.</summary>
    public bool Failed { get; private set; }

    /// <summary>The line of the step the session is at; null once every step is done.</summary>
    public int? PendingLine => _next < _steps.Count ? _steps[_next].Line : null;

    public bool KeepsStackTraces => false;

    public void Write(DateTime time, LogLevel level, string message) => _logged.Enqueue(message);

    public void Dispose() => Log.RemoveSink(this);

    /// <summary>Queues the input of the coming frame; asks the app to quit once the session is over.</summary>
    public void BeforeFrame(IFrameHost host)
    {
        while (_next < _steps.Count)
        {
            var progress = Take(_steps[_next], host);
            if (progress == Progress.RunFrame) return;
            _next++;
            _frame = 0;
            if (progress == Progress.DoneAfterFrame) return;
        }
        if (Application.IsQuitRequested) return;
        Log.Info(Failed ? "Session failed" : "Session finished");
        Application.Quit();
    }

    private Progress Take(SessionStep step, IFrameHost host)
    {
        var frame = _frame++;
        switch (step)
        {
            case SessionStep.Wait wait:
                while (_logged.TryDequeue(out var logged)) _lines.Add(logged);
                for (; _searchFrom < _lines.Count; _searchFrom++)
                    if (_lines[_searchFrom].Contains(wait.Text, StringComparison.Ordinal))
                    {
                        _searchFrom++;
                        _waiting.Reset();
                        return Progress.Done;
                    }
                if (!_waiting.IsRunning) _waiting.Start();
                if (_waiting.Elapsed < _waitLimit) return Progress.RunFrame;
                Log.Error($"Session line {wait.Line}: no log line with \"{wait.Text}\" within {_waitLimit.TotalSeconds:0} s");
                Failed = true;
                _next = _steps.Count;
                return Progress.Done;
            case SessionStep.Timeout timeout:
                _waitLimit = TimeSpan.FromSeconds(timeout.Seconds);
                return Progress.Done;
            case SessionStep.Frames frames:
                return frame + 1 < frames.Count ? Progress.RunFrame : Progress.DoneAfterFrame;
            case SessionStep.Click click:
                if (frame == 0) Press(click.At, host);
                else Input.ReleaseMouse(LeftButton);
                return frame == 0 ? Progress.RunFrame : Progress.DoneAfterFrame;
            case SessionStep.Drag drag:
                if (frame == 0) Press(drag.From, host);
                else if (frame <= drag.Count) Input.MoveMouse(ToScreen(Vector2.Lerp(drag.From, drag.To, frame / (float)drag.Count), host));
                else Input.ReleaseMouse(LeftButton);
                return frame <= drag.Count ? Progress.RunFrame : Progress.DoneAfterFrame;
            case SessionStep.Screenshot shot:
                host.RequestScreenshot(shot.Path);
                return Progress.DoneAfterFrame;
            default:
                throw new UnreachableException(step.GetType().Name);
        }
    }

    private void Press(Vector2 at, IFrameHost host)
    {
        Input.MoveMouse(ToScreen(at, host));
        Input.PressMouse(LeftButton);
    }

    private static Vector2 ToScreen(Vector2 topLeft, IFrameHost host) => new(topLeft.X, host.Device.Height - topLeft.Y);
}
