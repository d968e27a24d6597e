/*
 * Lets scripts create and find scene objects, switch them on or off, and add or look up components
 * by type. The type is known only at run time, so the searches through children and parents go
 * through the helpers below Register, which compare each candidate with a Type. Members common to
 * engine objects come from EngineObjectMembers, added to the same builder before it is closed.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.SceneObject: an object of the scene hierarchy with its components.</summary>
internal static class SceneObjectBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<SceneObject>.Class(vm, typeof(scenelib.Object));
        c.Method("SetActive", Arg.Bool, (o, value) => o.SetActive(value));
        c.Method("AddComponent", Arg.ComponentType, (o, type) => o.AddComponent(type));
        c.Method("GetComponent", Arg.ComponentType, (o, type) => o.GetComponent(type));
        // The receiver is argument 1 and the type argument 2. Without the third argument inactive
        // objects are left out, the same as passing false.
        c.Overloaded("GetComponentInChildren", Forms.Method("type: string, includeInactive: bool = false -> Component"), s => s.ArgCount switch
        {
            2 => s.Return(InChildren(Self(s), Arg.ComponentType(s, 2), false)),
            3 => s.Return(InChildren(Self(s), Arg.ComponentType(s, 2), s.CheckBool(3))),
            _ => null,
        });
        c.Overloaded("GetComponentsInChildren", Forms.Method("type: string, includeInactive: bool = false -> Component[]"), s => s.ArgCount switch
        {
            2 => s.Return(AllInChildren(Self(s), Arg.ComponentType(s, 2), false)),
            3 => s.Return(AllInChildren(Self(s), Arg.ComponentType(s, 2), s.CheckBool(3))),
            _ => null,
        });
        c.Method("GetComponentInParent", Arg.ComponentType, (o, type) => InParent(o, type));
        c.Function("Find", Arg.String, name => SceneObject.Find(name!));
        EngineObjectMembers.Bind(c);
        c.Overloaded("New", Forms.Static(" -> SceneObject", "name: string -> SceneObject"), s =>
 s.ArgCount switch
        {
            0 => s.Return(new SceneObject()),
            1 when s.IsString(1) => s.Return(new SceneObject(s.CheckString(1)!)),
            _ => throw ScriptErrors.InvalidConstructorArguments(c.FullName),
        });
        c.Var("transform", o => o.Transform);
        c.Var("layer", o => o.Layer, Arg.Int, (o, v) => o.Layer = v);
        // Assigning nil from a script stores "Untagged", so the setter never passes null on.
        c.Var("tag", o => o.Tag, Arg.String, (o, v) => o.Tag = v ?? "Untagged");
        c.Var("activeSelf", o => o.ActiveSelf);
        c.Var("activeInHierarchy", o => o.ActiveInHierarchy);
        c.Close();

        SceneObject Self(LuaStack s) => ClassBuilder<SceneObject>.Self(s, "GetComponent");
    }

    /// <summary>
    /// Returns the first match in the order GetComponentsInChildren yields, or null if there is
    /// none. IsInstanceOfType also accepts derived types, so asking for Renderer can return a
    /// LineRenderer.
    /// </summary>
    internal static Component? InChildren(SceneObject o, Type wanted, bool includeInactive)
    {
        foreach (var component in o.GetComponentsInChildren<Component>(includeInactive))
            if (wanted.IsInstanceOfType(component)) return component;
        return null;
    }

    /// <summary>
    /// Same test as InChildren, but keeps every match in order; without a match the result is an
    /// empty array, not null.
    /// </summary>
    internal static Component[] AllInChildren(SceneObject o, Type wanted, bool includeInactive)
    {
        return o.GetComponentsInChildren<Component>(includeInactive).Where(wanted.IsInstanceOfType).ToArray();
    }

    /// <summary>
    /// The walk starts at the object's own transform, so a component on the object itself wins over
    /// one on a parent. It then climbs one parent at a time and gives null once past the root.
    /// </summary>
    internal static Component? InParent(SceneObject o, Type wanted)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent(wanted) is { } found) return found;
        return null;
    }
}
