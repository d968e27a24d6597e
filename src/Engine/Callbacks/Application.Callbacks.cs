namespace scenelib;

public static partial class Application
{
    /// <summary>A log line: its text, a stack trace ("" unless the line carries one) and its level.</summary>
    public delegate void LogCallback(string condition, string stackTrace, LogLevel type);

    public delegate void LowMemoryCallback();

    /// <summary>The answer to <see cref="RequestAdvertisingIdentifierAsync"/>.</summary>
    public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg);

    private static LogCallback? _logMessageReceived;
    private static LowMemoryCallback? _lowMemory;
    private static LogForwarder? _logForwarder;
    private static LowMemoryWatch? _lowMemoryWatch;

    /// <summary>
    /// Raised for every line written to the engine log, on the thread that wrote it. A line logged by a handler
    /// itself is not raised again, so a handler that logs cannot loop.
    /// </summary>
    public static event LogCallback LogMessageReceived
    {
        add
        {
            lock (CallbackGate)
            {
                _logMessageReceived += value;
                if (_logForwarder == null) Log.AddSink(_logForwarder = new LogForwarder());
            }
        }
        remove
        {
            lock (CallbackGate) _logMessageReceived -= value;
        }
    }

    /// <summary>Raised on the main thread when the process runs short of memory (after a full collection finds the load high).</summary>
    public static event LowMemoryCallback LowMemory
    {
        add
        {
            lock (CallbackGate)
            {
                _lowMemory += value;
                _lowMemoryWatch ??= LowMemoryWatch.Start();
            }
        }
        remove
        {
            lock (CallbackGate) _lowMemory -= value;
        }
    }

    private static readonly object CallbackGate = new();

    /// <summary>
    /// Asks for the advertising identifier. This desktop has none: the callback is answered in the next frame with
    /// no identifier, tracking off and the reason, and the result is false.
    /// </summary>
    public static bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback delegateMethod)
    {
        ArgumentNullException.ThrowIfNull(delegateMethod);
        World.Current.MainThread.Post(() => delegateMethod("", false, "no advertising identifier on this platform"));
        return false;
    }

    /// <summary>Raises <see cref="LowMemory"/> on the main thread in the next frame; callable from any thread.</summary>
    internal static void NotifyLowMemory() =>
        World.Current.MainThread.Post(() => EngineCallbacks.Raise(_lowMemory, static h => h(), "Application.LowMemory"));

    private sealed class LogForwarder : ILogSink
    {
        [ThreadStatic] private static bool _raising;

        public void Write(DateTime time, LogLevel level, string message)
        {
            var handlers = _logMessageReceived;
            if (handlers == null || _raising) return;
            _raising = true;
            try { EngineCallbacks.Raise(handlers, h => h(message, "", level), "Application.LogMessageReceived"); }
            finally { _raising = false; }
        }
    }
}
