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
        c.Overloaded("Destroy", s => s.ArgCount switch
        {
            1 => NoResult(() => scenelib.Object.Destroy(obj(s, 1))),
            2 => NoResult(() => scenelib.Object.Destroy(obj(s, 1), s.CheckFloat(2))),
            _ => null,
        });
        c.Overloaded("DestroyImmediate", s => s.ArgCount switch
        {
            1 => NoResult(() => scenelib.Object.DestroyImmediate(obj(s, 1))),
            2 => NoResult(() => global::Framework.Utils.MethodsExtensions.DestroyImmediate(obj(s, 1)!, s.CheckBool(2))),
            _ => null,
        });
        c.Function("DontDestroyOnLoad", obj, o => scenelib.Object.DontDestroyOnLoad(o));
        c.Overloaded("Instantiate", s => s.ArgCount switch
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
