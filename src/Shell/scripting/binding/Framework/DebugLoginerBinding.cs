/*
 * Exposes the login panel on two levels: functions and the disposed flag belong to the type and
 * need no instance, while the remembered texts, the callback and Hide act on the panel object.
 */
using Framework.GameCore;
using Framework.GameCore.Utils;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.Utils.DebugLoginer: the developer login panel and the values it remembers.</summary>
internal static class DebugLoginerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<DebugLoginer>.Class(vm, typeof(SceneSingleton<DebugLoginer>));
        c.Function("DestroyStatic", DebugLoginer.DestroyStatic);
        c.Function("GetIP", DebugLoginer.GetIP);
        c.Function("GetPort", DebugLoginer.GetPort);
        c.Function("GetAccount", DebugLoginer.GetAccount);
        c.Function("GetPassword", DebugLoginer.GetPassword);
        // The delegate is passed on without a null check.
        c.Method("SetCallack", Arg.Delegate<Action>(), (p, action) => p.SetCallack(action));
        c.Method("Hide", p => p.Hide());
        // This flag is static and writable, so a script's change applies to the type and not to
        // one panel.
        c.StaticVar("disposed", () => DebugLoginer.disposed, Arg.Bool, value => DebugLoginer.disposed = value);
        // This setter and the four below replace a null before storing it.
        c.Var("cdnPath", p => p.cdnPath, Arg.String, (p, v) => p.cdnPath = v ?? "");
        c.Var("ipPath", p => p.ipPath, Arg.String, (p, v) => p.ipPath = v ?? "");
        c.Var("port", p => p.port, Arg.String, (p, v) => p.port = v ?? "");
        c.Var("account", p => p.account, Arg.String, (p, v) => p.account = v ?? "");
        c.Var("psw", p => p.psw, Arg.String, (p, v) => p.psw = v ?? "");
        c.Close();
    }
}
