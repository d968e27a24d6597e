/*
 * Exposes PackagedResources to Lua as a static class: the builder's type argument is plain object,
 * and scripts call both functions without an instance.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.PackagedResources: assets shipped with the program.</summary>
internal static class PackagedResourcesBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(PackagedResources));
        c.Function("Load", Arg.String, path => PackagedResources.Load(path!));
        c.Function("UnloadUnusedAssets", PackagedResources.UnloadUnusedAssets);
        c.Close();
    }
}
