using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Runtime;

/// <summary>ScriptProfiler: named, nested samples with counts, totals and a report.</summary>
internal static class ScriptProfilerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(ScriptProfiler));
        c.Function("BeginSample", Arg.String, name => ScriptProfiler.BeginSample(name!));
        c.Overloaded("EndSample", Forms.Static("name: string = nil"), s =>
 s.ArgCount switch
        {
            0 => NoResult(() => ScriptProfiler.EndSample()),
            1 => NoResult(() => ScriptProfiler.EndSample(s.CheckString(1))),
            _ => null,
        });
        c.Function("GetCount", Arg.String, name => ScriptProfiler.GetCount(name!));
        c.Function("GetTotalMilliseconds", Arg.String, name => ScriptProfiler.GetTotalMilliseconds(name!));
        c.Function("Report", ScriptProfiler.Report);
        c.Function("Reset", ScriptProfiler.Reset);
        c.Close();
    }
}
