/*
 * Lets scripts load bundles, find loaded ones, and read or unload their contents. Members bound
 * with Function are called without a bundle, while those bound with Method take one as receiver.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.AssetBundle: a loaded bundle of assets.</summary>
internal static class AssetBundleBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<AssetBundle>.Class(vm, typeof(scenelib.Object));
        c.Function("LoadFromFile", Arg.String, path => AssetBundle.LoadFromFile(path!));
        c.Function("FindLoaded", Arg.String, name => AssetBundle.FindLoaded(name!));
        c.Function("UnloadAllAssetBundles", Arg.Bool, AssetBundle.UnloadAllAssetBundles);
        c.Method("Contains", Arg.String, (b, name) => b.Contains(name!));
        c.Method("GetAllAssetNames", b => b.GetAllAssetNames());
        // The requested type is fixed to scenelib.Object, so scripts choose an asset by name
        // alone.
        c.Method("LoadAsset", Arg.String, (b, name) => b.LoadAsset(name!, typeof(scenelib.Object)));
        c.Method("Unload", Arg.Bool, (b, all) => b.Unload(all));
        EngineObjectMembers.Bind(c);
        c.Close();
    }
}
