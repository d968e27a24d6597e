using Framework.GameCore;
using scenelib;
using ScriptRuntime;
using static ScriptBinding.StackResults;
using Object = scenelib.Object;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.GameResources: one game's asset-bundle store, and loads from the packaged resources.</summary>
internal static class GameResourcesBinding
{
    /// <summary>
    /// Takes the names as an array even for a single name, so that one delegate type serves both
    /// the one-name and the many-names forms in Loader.
    /// </summary>
    private delegate void HostLoad(GameResources store, string abName, string[] names, Action<Object?[]>? callback);

    private delegate void ScriptLoad(GameResources store, string abName, string[] names, LuaFunctionRef? func);

    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GameResources>.Class(vm, typeof(ScriptBehaviour));
        c.Method("Dispose", r => r.Dispose());
        c.Method("ResourcesLoad", Arg.String, (r, path) => r.ResourcesLoad(path!));
        c.Method("ResourcesLoadAudioClip", Arg.String, (r, path) => r.ResourcesLoadAudioClip(path!));
        c.Overloaded("ResourcesLoadSprArr", Forms.Method("path: string, func: function = nil"), s => s.ArgCount switch
        {
            2 => NoResult(() => Self(s, "ResourcesLoadSprArr").ResourcesLoadSprArr(s.CheckString(2)!)),
            3 => NoResult(() => Self(s, "ResourcesLoadSprArr").ResourcesLoadSprArr(s.CheckString(2)!, s.CheckFunction(3))),
            _ => null,
        });
        PathsWithFunction(c, "ResourcesLoadSpriteArr", (r, paths, func) => r.ResourcesLoadSpriteArr(paths, func));
        PathsWithFunction(c, "ResourcesLoadTextureArr", (r, paths, func) => r.ResourcesLoadTextureArr(paths, func));
        Loader(c, "LoadPrefab", (r, b, n, f) => r.LoadPrefab(b, n, f), (r, b, n, f) => r.LoadPrefab(b, n, f));
        Loader(c, "LoadText", (r, b, n, f) => r.LoadText(b, n, f), (r, b, n, f) => r.LoadText(b, n, f));
        Loader(c, "LoadTextures", (r, b, n, f) => r.LoadTextures(b, n, f), (r, b, n, f) => r.LoadTextures(b, n, f));
        c.Overloaded("LoadSubSprites", Forms.Method("abName: string, name: string, callback: System.Action_scenelib_Objects|function"), s => s.ArgCount != 4 || !s.IsString(3) ? null
            : s.IsType<Action<Object?[]>>(4)
                ? NoResult(() => Self(s, "LoadSubSprites").LoadSubSprites(s.CheckString(2)!, s.CheckString(3)!, s.CheckDelegate<Action<Object?[]>>(4)))
            : s.IsFunction(4)
                ? NoResult(() => Self(s, "LoadSubSprites").LoadSubSprites(s.CheckString(2)!, s.CheckString(3)!, s.CheckFunction(4)))
            : null);
        c.Method("LoadSubSpritesArr", Arg.String, Arg.Array<string>(), Arg.Delegate<Action<Object?[]>>(),
            (r, abName, names, callback) => r.LoadSubSpritesArr(abName!, names!, callback));
        Loader(c, "LoadAudioClip", (r, b, n, f) => r.LoadAudioClip(b, n, f), (r, b, n, f) => r.LoadAudioClip(b, n, f));
        Loader(c, "LoadRuntimeAnimatorController", (r, b, n, f) => r.LoadRuntimeAnimatorController(b, n, f),
            (r, b, n, f) => r.LoadRuntimeAnimatorController(b, n, f));
        Loader(c, "LoadAnimation", (r, b, n, f) => r.LoadAnimation(b, n, f), (r, b, n, f) => r.LoadAnimation(b, n, f));
        c.Overloaded("UnloadAssetBundle", Forms.Method("abName: string, isThorough: bool = false"), s => s.ArgCount switch
        {
            2 => NoResult(() => Self(s, "UnloadAssetBundle").UnloadAssetBundle(s.CheckString(2)!)),
            3 => NoResult(() => Self(s, "UnloadAssetBundle").UnloadAssetBundle(s.CheckString(2)!, s.CheckBool(3))),
            _ => null,
        });
        c.Var("crcInfos", r => r.crcInfos, Arg.Object<Dictionary<string, string>>(), (r, table) => r.crcInfos = table);
        c.Close();
    }

    /// <summary>
    /// (abName, name or names, callback), tried as: one name with a host callback, names with a host callback, one
    /// name with a function, names with a function. Nil picks a host-callback form.
    /// </summary>
    private static void Loader(ClassBuilder<GameResources> c, string name, HostLoad host, ScriptLoad script) =>
        c.Overloaded(name, Forms.Method("abName: string, names: string|string[], callback: System.Action_scenelib_Objects|function"), s =>
        {
            if (s.ArgCount != 4) return null;
            bool one = s.IsString(3), many = !one && s.IsType<string[]>(3);
            if (!one && !many) return null;
            var store = Self(s, name);
            var abName = s.CheckString(2)!;
            var names = one ? [s.CheckString(3)!] : s.CheckArray<string>(3)!;
            if (s.IsType<Action<Object?[]>>(4)) return NoResult(() => host(store, abName, names, s.CheckDelegate<Action<Object?[]>>(4)));
            if (s.IsFunction(4)) return NoResult(() => script(store, abName, names, s.CheckFunction(4)));
            return null;
        });

    /// <summary>(paths) or (paths, func).</summary>
    private static void PathsWithFunction(ClassBuilder<GameResources> c, string name, Action<GameResources, string[], LuaFunctionRef?> load) =>
        c.Overloaded(name, Forms.Method("paths: string[], func: function = nil"), s => s.ArgCount switch
        {
            2 => NoResult(() => load(Self(s, name), s.CheckArray<string>(2)!, null)),

            3 => NoResult(() => load(Self(s, name), s.CheckArray<string>(2)!, s.CheckFunction(3))),
            _ => null,
        });

    private static GameResources Self(LuaStack s, string member) => ClassBuilder<GameResources>.Self(s, member);
}
