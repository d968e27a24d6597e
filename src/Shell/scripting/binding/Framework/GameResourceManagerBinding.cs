/*
 * Registers the store registry with the script VM as a class with no base: Class opens the entry,
 * static functions and a constructor go in, and Close ends it.
 */
using Framework.GameCore;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.GameResourceManager: the registry of the asset-bundle stores by game ID.</summary>
internal static class GameResourceManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GameResourceManager>.Class(vm, null);
        c.Function("Dispose", GameResourceManager.Dispose);
        // Scripts must call the function by this exact key. The `!` is no run-time check on the
        // store.
        c.Function("Regitser", Arg.Int, Arg.Object<GameResources>(), (id, res) => GameResourceManager.Regitser(id, res!));
        c.Function("Unregister", Arg.Int, GameResourceManager.Unregister);
        c.Function("GetResource", Arg.Int, GameResourceManager.GetResource);
        c.Constructor(() => new GameResourceManager());
        c.Close();
    }
}
