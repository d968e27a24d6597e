using scenelib;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Engine;

/// <summary>
/// The members every engine object has. The object base has no table of its own in the module tree, so each
/// engine class whose script base is not another registered engine class binds them itself.
/// </summary>
internal static class EngineObjectMembers
{
    public static void Bind<T>(ClassBuilder<T> c) where T : scenelib.Object
    {
        var obj = Arg.Object<scenelib.Object>();
        c.Overloaded("Destroy", Forms.Static("obj: Object, delaySeconds: float = 0"), s => s.ArgCount switch
        {
            1 => NoResult(() => scenelib.Object.Destroy(obj(s, 1))),
            2 => NoResult(() => scenelib.Object.Destroy(obj(s, 1), s.CheckFloat(2))),
            _ => null,
        });
        c.Overloaded("DestroyImmediate", Forms.Static("obj: Object, allowDestroyingAssets: bool = false"), s => s.ArgCount switch
        {
            1 => NoResult(() => scenelib.Object.DestroyImmediate(obj(s, 1))),
            2 => NoResult(() => global::Framework.Utils.MethodsExtensions.DestroyImmediate(obj(s, 1)!, s.CheckBool(2))),
            _ => null,
        });
        c.Function("DontDestroyOnLoad", obj, target => scenelib.Object.DontDestroyOnLoad(target));
        c.Overloaded("Instantiate", Forms.Static("original: Object, parent: Transform = nil -> Object"), s =>
 s.ArgCount switch
        {
            1 => s.Return(scenelib.Object.Instantiate(obj(s, 1)!)),
            2 => s.Return(scenelib.Object.Instantiate(obj(s, 1)!, s.CheckObject<Transform>(2))),
            _ => null,
        });
        c.Method("GetInstanceID", o => o.InstanceId);
        c.Var("name", o => o.Name, Arg.String, (o, v) => o.Name = v ?? "");
        ExtensionMethods.BindObject(c);
    }
}
