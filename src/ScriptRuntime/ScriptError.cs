namespace ScriptRuntime;

/// <summary>
/// A script error, or a failure of the binding itself. When a host exception inside a binding function ended a
/// protected call, that exception is the <see cref="Exception.InnerException"/>.
/// </summary>
public class ScriptError : Exception
{
    public ScriptError(string message) : base(message) { }

    public ScriptError(string message, Exception? cause) : base(message, cause) { }

    /// <summary>True when the script sees the message followed by the script stack trace.</summary>
    public bool WithTrace { get; init; }
}
