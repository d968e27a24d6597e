/*
 * Lets scripts start a preload for a game ID and reach the current one through PreloadManager.
 */
using Framework.GameCore.HotfixLoad;
using ScriptRuntime;

namespace ScriptBinding.HotfixLoad;

/// <summary>Framework.GameCore.HotfixLoad.PreloadManager: sub-game preloads started from scripts, and the current preload.</summary>
internal static class PreloadManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<PreloadManager>.Class(vm, null);
        c.Function("DisposePreload", PreloadManager.DisposePreload);
        // Null jsonParams becomes "" before the call, while gameID and view pass through
        // unchanged.
        c.Function("AddPreload", Arg.Int, Arg.String, Arg.Object<IPreloadUI>(),
            (gameID, jsonParams, view) => PreloadManager.AddPreload(gameID, jsonParams ?? "", view));
        c.Constructor(() => new PreloadManager());
        // Registered with a getter alone, so this binding offers scripts no way to assign it.
        c.StaticVar("Preload", () => PreloadManager.Preload);
        c.Close();
    }
}
