namespace ScriptRuntime;

/// <summary>
/// A script error, or a failure of the binding itself. When a host exception inside a binding function ended a
/// protected call, that exception is the <see cref="Exception.InnerException"/>.
/// </summary>
public class ScriptError : Exception
{
    public ScriptError(string message) : base(message) => ScriptMessage = message;

    public ScriptError(string message, Exception? cause) : base(message, cause) => ScriptMessage = message;

    /// <summary>An error that ended a protected call: the script's message and the traceback taken where it was raised.</summary>
    internal ScriptError(string scriptMessage, string? traceback, Exception? cause, int valueId)
        : base(traceback == null ? scriptMessage : scriptMessage + "\n" + traceback, cause)
    {
        ScriptMessage = scriptMessage;
        Traceback = traceback;
        FromScript = true;
        ValueId = valueId;
    }

    /// <summary>True when the script sees the message followed by the script stack trace.</summary>
    public bool WithTrace { get; init; }

    /// <summary>The error as the script raised it, without the traceback.</summary>
    public string ScriptMessage { get; }

    /// <summary>The script stack where the error was raised ("stack traceback:" and its lines), when known.</summary>
    public string? Traceback { get; }

    /// <summary>True for an error raised by script code; crossing a host frame back into a script it stays the same value.</summary>
    internal bool FromScript { get; }

    /// <summary>Non-zero when the script raised a value other than a string; the state keeps the most recent one.</summary>
    internal int ValueId { get; }
}
