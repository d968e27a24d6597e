using ScriptHost;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>ScriptHost.LuaFacadeManager: the static front of the script host.</summary>
internal static class LuaFacadeManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<LuaFacadeManager>.Class(vm, null);
        c.Function("AddBundles", Arg.Array<string>(), Arg.Int, LuaFacadeManager.AddBundles);
        c.Function("UnloadBundles", Arg.Int, LuaFacadeManager.UnloadBundles);
        c.Function("DoString", Arg.String, code => LuaFacadeManager.DoString(code!));
        c.Function("DoFile", Arg.String, name => LuaFacadeManager.DoFile(name!));
        c.Overloaded("CallFunction", Forms.Static("methodName: string", "tableName: string, methodName: string", "tableName: string, methodName: string, ...: any"), s => s.ArgCount switch
        {
            1 when s.IsString(1) => StackResults.NoResult(() => LuaFacadeManager.CallFunction(s.CheckString(1)!)),
            2 when s.IsString(1) && s.IsString(2) => StackResults.NoResult(() => LuaFacadeManager.CallFunction(s.CheckString(1)!, s.CheckString(2)!)),
            >= 3 when s.IsString(1) && s.IsString(2) =>
                StackResults.NoResult(() => LuaFacadeManager.CallFunction(s.CheckString(1)!, s.CheckString(2)!, s.CheckVariadic(3))),
            _ => null,
        });
        c.Raw("CallFunctionWithArgs", Forms.Static("methodName: string, ...: any"), s =>
 s.ArgCount >= 1
            ? StackResults.NoResult(() => LuaFacadeManager.CallFunctionWithArgs(s.CheckString(1)!, s.CheckVariadic(2)))
            : throw ScriptErrors.ArgumentCount(s.ArgCount));
        c.Function("AddSearchPath", Arg.String, path => LuaFacadeManager.AddSearchPath(path!));
        c.Function("RemoveSearchPath", Arg.String, path => LuaFacadeManager.RemoveSearchPath(path!));
        c.Constructor(() => new LuaFacadeManager());
        c.Close();
    }
}
