using Framework.GameCore;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>
/// Framework.SceneSingleton_{service}: the scene-singleton base of one service class, named after the service's full
/// host name with its dots as underscores. The service's own class names it as its base, so <c>Instance</c> and the
/// creation functions resolve through it.
/// </summary>
internal static class SceneSingletonBinding
{
    public static void Register<T>(LuaVm vm) where T : SceneSingleton<T>
    {
        var c = ClassBuilder<SceneSingleton<T>>.Class(vm, typeof(ScriptBehaviour), "SceneSingleton_" + typeof(T).FullName!.Replace('.', '_'));
        c.Function("CreateInstance", SceneSingleton<T>.CreateInstance);
        c.Function("DestroyInstance", SceneSingleton<T>.DestroyInstance);
        c.Function("HasInstance", SceneSingleton<T>.HasInstance);
        c.StaticVar("Instance", () => SceneSingleton<T>.Instance);
        c.Close();
    }
}
