using Framework.GameCore;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>A scene-singleton instantiation ("SceneSingleton_" and the class's full name with "_"): instance access and lifetime.</summary>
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
