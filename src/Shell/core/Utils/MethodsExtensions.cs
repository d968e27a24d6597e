using System.Numerics;
using scenelib;
using Object = scenelib.Object;

namespace Framework.Utils;

/// <summary>
/// The shared toolbox of small operations on engine objects and texts. Each takes the value it works on first, so the
/// script binding offers many of them as methods of engine classes. Null arguments fail; nothing here catches.
/// </summary>
public static partial class MethodsExtensions
{
    public static T Instantiate<T>(this T original) where T : Object => Object.Instantiate(original);

    /// <summary>A copy of <paramref name="original"/>, which must copy as a scene object.</summary>
    public static SceneObject InstantiateToSceneObject(this Object original) => (SceneObject)Object.Instantiate(original);

    public static SceneObject InstantiateToSceneObject(this Object original, Vector3 position, Quaternion rotation)
    {
        var copy = original.InstantiateToSceneObject();
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>Destroys at the end of the frame.</summary>
    public static void Destroy(this Object obj) => Object.Destroy(obj);

    /// <summary>Destroys now. Assets are engine objects like any other here, so <paramref name="allowDestroyingAssets"/> changes nothing.</summary>
    public static void DestroyImmediate(this Object obj, bool allowDestroyingAssets = false) => Object.DestroyImmediate(obj);

    /// <summary>Makes <paramref name="child"/> a child of <paramref name="parent"/>, keeping its world position unless told not to.</summary>
    public static SceneObject AddChild(this SceneObject parent, SceneObject child, bool worldPositionStays = true)
    {
        child.Transform.SetParent(parent.Transform, worldPositionStays);
        return child;
    }

    /// <summary>Whether <paramref name="child"/> lies below <paramref name="parent"/> at any depth (or is it).</summary>
    public static bool ContainsChild(this SceneObject parent, SceneObject child) => child.Transform.IsChildOf(parent.Transform);

    public static SceneObject? Parent(this SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        return parent == null ? null : parent.SceneObject;
    }

    /// <summary>Destroys every child, last first; with <paramref name="checkDepths"/> each child's own children go first, depth first.</summary>
    public static void RemoveChildren(this SceneObject parent, bool checkDepths)
    {
        var transform = parent.Transform;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (checkDepths) child.RemoveChildren(true);
            Object.Destroy(child);
        }
    }

    /// <summary>Moves the object to the scene root.</summary>
    public static void RemoveFromParent(this SceneObject child) => child.Transform.SetParent(null);
}
