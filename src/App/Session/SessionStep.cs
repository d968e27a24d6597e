using System.Numerics;

namespace App.Session;

/// <summary>One line of a session file. Points are window pixels from the top-left corner, as a screenshot shows them.</summary>
public abstract record SessionStep(int Line)
{
    /// <summary>Waits for a log line containing <paramref name="Text"/>, written after the line the previous wait matched.</summary>
    public sealed record Wait(int Line, string Text) : SessionStep(Line);

    /// <summary>How long the waits after it may take.</summary>
    public sealed record Timeout(int Line, int Seconds) : SessionStep(Line);

    /// <summary>Lets <paramref name="Count"/> frames run.</summary>
    public sealed record Frames(int Line, int Count) : SessionStep(Line);

    /// <summary>Presses the left button at the point for one frame.</summary>
    public sealed record Click(int Line, Vector2 At) : SessionStep(Line);

    /// <summary>Presses at <paramref name="From"/>, moves to <paramref name="To"/> over <paramref name="Count"/> frames, releases.</summary>
    public sealed record Drag(int Line, Vector2 From, Vector2 To, int Count) : SessionStep(Line);

    /// <summary>Saves the next frame as a PNG.</summary>
    public sealed record Screenshot(int Line, string Path) : SessionStep(Line);
}
