using System.Diagnostics;
using System.Globalization;

namespace Framework.Logging;

/// <summary>
/// The framework's developer log: time-stamped lines on the engine log while <see cref="enable"/> is on.
/// <c>Assert(text)</c> is the ordinary way to write a developer line. Logging never raises.
/// </summary>
public static class DebugHelper
{
    public static bool enable = true;

    public static void Assert() => Assert(false, null, null);

    /// <summary>Writes the object's text; an object whose text cannot be had writes nothing, and while disabled it is not asked.</summary>
    public static void Assert(object? obj)
    {
        if (!enable) return;
        string? text;
        try { text = obj?.ToString(); }
        catch (Exception) { return; }
        Assert(false, text, null);
    }

    public static void Assert(string? formatString) => Assert(false, formatString, null);

    public static void Assert(string? formatString, params object?[]? parameters) => Assert(false, formatString, parameters);

    public static void Assert(bool condition) => Assert(condition, null, null);

    public static void Assert(bool condition, string? formatString) => Assert(condition, formatString, null);

    public static void Assert(bool condition, string? formatString, params object?[]? parameters)
    {
        if (!enable || condition) return;
        try
        {
            string text;
            if (string.IsNullOrEmpty(formatString))
            {
                text = string.Format("<color=#cc0000>no assert detail, stacktrace is:\n{0}</color>", new StackTrace(1, true));
            }
            else
            {
                try { text = HasParameters(parameters) ? string.Format(formatString, parameters!) : formatString; }
                catch (FormatException)
                {
                    scenelib.Log.Error("Assert failed!");
                    return;
                }
            }
            CustomLog("Assert: " + text);
        }
        catch (Exception)
        {
            // A developer line must never take its caller down.
        }
    }

    public static void CustomLog(string str) => CustomLog(str, null);

    public static void CustomLog(string str, params object?[]? parameters)
    {
        if (!enable) return;
        try
        {
            var text = HasParameters(parameters) ? string.Format(str, parameters!) : str;
            scenelib.Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0:HH:mm:ss}] {1}", DateTime.Now, text));
        }
        catch (Exception)
        {
            // A broken format text writes nothing.
        }
    }

    /// <summary>A null or empty parameter array means "no parameters": the text is written as it stands, braces and all.</summary>
    private static bool HasParameters(object?[]? parameters) => parameters is { Length: > 0 };
}
