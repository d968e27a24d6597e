/*
 * Walks the object trees of a world and gathers, by reflection over component fields, the engine
 * objects those components hold. Collect starts Visit at each root, Visit hands each field value
 * to Add, and one set compared by identity is passed through the whole recursion.
 */
using System.Collections;
using System.Reflection;

namespace scenelib;

/// <summary>Every engine object that a live component of the world refers to through its fields, including a sprite's texture.</summary>
internal static class SceneReferences
{
    public static HashSet<Object> Collect(World world)
    {
        var found = new HashSet<Object>(ReferenceEqualityComparer.Instance);
        foreach (var root in world.Roots) Visit(root.Transform, found);
        return found;
    }

    private static void Visit(Transform t, HashSet<Object> found)
    {
        // GetFields leaves out private fields of base classes, so each type level below Component
        // is read on its own.
        foreach (var c in t.SceneObject.Components)
            for (var type = c.GetType(); type != null && type != typeof(Component); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    Add(f.GetValue(c), found);
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), found);
    }

    private static void Add(object? value, HashSet<Object> found)
    {
        switch (value)
        {
            case Object o:
                if (found.Add(o) && o is Sprite s) found.Add(s.Texture);
                break;
            // Only direct elements count: a list inside a list is not followed.
            case IEnumerable items and not string:
                foreach (var item in items)
                    if (item is Object element) Add(element, found);
                break;
        }
    }
}
