/*
 * Gives scripts access to Preload: they can construct one, drive it through its methods, and set
 * the static settings that Preload holds for the whole process.
 */
using Framework.Events;
using Framework.GameCore.HotfixLoad;
using ScriptRuntime;

namespace ScriptBinding.HotfixLoad;

/// <summary>Framework.GameCore.HotfixLoad.Preload: one preload run; its listener functions come from EventDispatcher.</summary>
internal static class PreloadBinding
{
    /// <summary>
    /// BindFramework runs this before EventDispatcherBinding.Register, so the base class is handed
    /// over as a Type ahead of its own registration.
    /// </summary>
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Preload>.Class(vm, typeof(EventDispatcher));
        c.Method("Dispose", p => p.Dispose());
        c.Method("Reload", p => p.Reload());
        c.Method("AgreeDownload", p => p.AgreeDownload());
        c.Function("CountSize", Arg.Long, Preload.CountSize);
        c.Constructor(() => new Preload());
        // A null string is stored as "", here and in resouceVersion; handler is stored as given,
        // null included.
        c.StaticVar("cdnPath", () => Preload.cdnPath, Arg.String, v => Preload.cdnPath = v ?? "");
        c.StaticVar("resouceVersion", () => Preload.resouceVersion, Arg.String, v => Preload.resouceVersion = v ?? "");
        c.StaticVar("gameID", () => Preload.gameID, Arg.Int, v => Preload.gameID = v);
        c.StaticVar("handler", () => Preload.handler, Arg.Object<PreloadHandler>(), v => Preload.handler = v);
        c.Var("isLoadFail", p => p.isLoadFail, Arg.Bool, (p, v) => p.isLoadFail = v);
        c.Close();
    }
}
