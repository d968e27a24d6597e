using scenelib;

namespace ScriptRuntime;

/// <summary>The runtime's logger: writes to the engine log, whose sinks stamp each line with the time of day.</summary>
public static class ScriptLogger
{
    public static void Log(string message) => scenelib.Log.Info(message ?? "");

    public static void LogWarning(string message) => scenelib.Log.Warning(message ?? "");

    public static void LogError(string message) => scenelib.Log.Error(message ?? "");
}
