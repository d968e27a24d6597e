using ScriptRuntime;

namespace ScriptBinding.Runtime;

/// <summary>ScriptLogger: lines from scripts into the engine log.</summary>
internal static class ScriptLoggerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(ScriptLogger));
        c.Function("Log", Arg.String, message => ScriptLogger.Log(message!));
        c.Function("LogWarning", Arg.String, message => ScriptLogger.LogWarning(message!));
        c.Function("LogError", Arg.String, message => ScriptLogger.LogError(message!));
        c.Close();
    }
}
