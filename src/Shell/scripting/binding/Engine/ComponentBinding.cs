/*
 * Gives scripts the component base: lookups by component type, the owning scene object and its
 * transform. The child and parent lookups go through SceneObjectBinding, starting from the
 * component's own scene object.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Component: a part of a scene object, with lookups of its siblings.</summary>
internal static class ComponentBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Component>.Class(vm, typeof(scenelib.Object));
        c.Method("GetComponent", Arg.ComponentType, (o, type) => o.GetComponent(type));
        // The type sits in slot 2; with a count of 2, inactive children are left out.
        c.Overloaded("GetComponentInChildren", Forms.Method("type: string, includeInactive: bool = false -> Component"), s =>
 s.ArgCount switch
        {
            2 => s.Return(SceneObjectBinding.InChildren(Self(s).SceneObject, Arg.ComponentType(s, 2), false)),
            3 => s.Return(SceneObjectBinding.InChildren(Self(s).SceneObject, Arg.ComponentType(s, 2), s.CheckBool(3))),
            _ => null,
        });
        c.Method("GetComponentInParent", Arg.ComponentType, (o, type) => SceneObjectBinding.InParent(o.SceneObject, type));
        // Needed here because the script base, the engine's object class, has no table to take
        // these members from.
        EngineObjectMembers.Bind(c);
        c.Var("sceneObject", o => o.SceneObject);
        c.Var("transform", o => o.Transform);
        c.Close();

        static Component Self(LuaStack s) => ClassBuilder<Component>.Self(s, "GetComponentInChildren");
    }
}
