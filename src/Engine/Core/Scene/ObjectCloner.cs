/*
 * Copies a scene object's subtree in passes whose order matters. CopyObject first builds detached
 * copies and fills a map from each original to its copy; RedirectReferences then needs that map
 * complete, because a field may point at an object copied later. After that the root joins the
 * world or the parent, Wake runs Awake over the tree, and RefreshAfterClone runs the enable hooks.
 * A component is cloned by cloning its whole object.
 */
using System.Reflection;

namespace scenelib;

/// <summary>
/// Copies a live scene object tree: every component is copied member by member, references that point into the copied
/// tree are redirected to the copies, then creation and enable hooks run on the new tree.
/// </summary>
internal static class ObjectCloner
{
    public static T Clone<T>(T original, Transform? parent) where T : Object
    {
        switch (original)
        {
            case SceneObject so: return (T)(Object)CloneTree(so, parent);
            // A template instantiates into the tree it describes, as scripts expect of a bundle's prefab.
            case SceneTemplate template when typeof(T).IsAssignableFrom(typeof(SceneObject)): return (T)(Object)template.Instantiate(parent);
            case Component c:
            {
                var copy = CloneTree(c.SceneObject, parent);
                int index = IndexOf(c.SceneObject, c);
                return (T)(Object)copy.Components[index];
            }
            default:
                throw new NotSupportedException($"Only scene objects and components can be instantiated, not {original.GetType().Name}.");
        }
    }

    private static int IndexOf(SceneObject so, Component c)
    {
        for (int i = 0; i < so.Components.Count; i++)
            if (ReferenceEquals(so.Components[i], c)) return i;
        throw new InvalidOperationException("Component not found on its own object.");
    }

    private static SceneObject CloneTree(SceneObject original, Transform? parent)
    {
        // Keys are compared by reference because Object's own equality makes any two destroyed
        // objects equal.
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var world = World.Current;
        var root = CopyObject(original, world, map, isRoot: true);
        root.Name = original.Name + "(Clone)";
        foreach (var copy in map.Values)
            if (copy is Component c) RedirectReferences(c, map);

        // The overloaded == also sends a clone whose parent is destroyed to the roots. Local
        // values are kept: local x 1 under an unrotated, unscaled parent at x 10 lands at world x
        // 11.
        if (parent == null) world.AddRoot(root);
        else parent.AdoptClone(root.Transform);

        Wake(root.Transform);
        root.RefreshAfterClone();
        return root;
    }

    private static SceneObject CopyObject(SceneObject original, World world, Dictionary<Object, Object> map, bool isRoot)
    {
        var copy = SceneObject.CreateDetached(original, world);
        map[original] = copy;
        // The source's transform is at index 0 and so is copied first, which SceneObject.Transform
        // relies on.
        foreach (var component in original.Components)
        {
            if (!component.IsAlive) continue;
            var c = (Component)CloneMemberwise(component);
            c.ResetIdentityForClone();
            c.Attach(copy);
            // Until OnCloned runs, the memberwise copy shares lists and arrays with its source, so
            // it must come before children are adopted.
            c.OnCloned();
            copy.AttachClonedComponent(c);
            map[component] = c;
        }
        var t = original.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = CopyObject(t.GetChild(i).SceneObject, world, map, isRoot: false);
            copy.Transform.AdoptClone(child.Transform);
        }
        return copy;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object CloneMemberwise(object o) => MemberwiseCloneMethod.Invoke(o, null)!;

    private static void RedirectReferences(Component copy, Dictionary<Object, Object> map)
    {
        // Private fields of a base class are not returned for a derived type, so each level is
        // visited up to, but not including, Component.
        for (var type = copy.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!typeof(Object).IsAssignableFrom(field.FieldType)) continue;
                // References to objects outside the copied tree have no map entry and keep their
                // target.
                if (field.GetValue(copy) is Object target && map.TryGetValue(target, out var replacement)
                    && field.FieldType.IsInstanceOfType(replacement))
                    field.SetValue(copy, replacement);
            }
        }
    }

    private static void Wake(Transform t)
    {
        // The copies still count as inactive here, so a component added by an Awake gets its
        // enable hook later, from RefreshAfterClone.
        foreach (var c in t.SceneObject.Components.ToArray()) c.RunAwake();
        for (int i = 0; i < t.ChildCount; i++) Wake(t.GetChild(i));
    }
}
