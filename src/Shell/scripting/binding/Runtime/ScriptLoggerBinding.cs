/*
 * Exposes the static ScriptLogger to scripts, one function per severity, each forwarding a single
 * string and returning nothing that the binding adds.
 */
using ScriptRuntime;

namespace ScriptBinding.Runtime;

/// <summary>ScriptLogger: lines from scripts into the engine log.</summary>
internal static class ScriptLoggerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(ScriptLogger));
        c.Function("Log", Arg.String, m => ScriptLogger.Log(m!));
        c.Function("LogWarning", Arg.String, m => ScriptLogger.LogWarning(m!));
        c.Function("LogError", Arg.String, m => ScriptLogger.LogError(m!));
        c.Close();
    }
}
