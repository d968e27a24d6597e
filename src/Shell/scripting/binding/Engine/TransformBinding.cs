/*
 * Gives scripts the hierarchy and placement of a transform: parent, children and sibling order,
 * conversion between local and world space, and position, rotation and scale. SetParent works on
 * the raw stack because its last argument is optional; the other members bound here use typed
 * lambdas. Extension members join the same builder before it is closed.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Transform: placement in the hierarchy, local and world.</summary>
internal static class TransformBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Transform>.Class(vm, typeof(Component));
        // Shared by SetParent, IsChildOf and the parent setter, so all three convert a transform
        // argument alike.
        var transform = Arg.Object<Transform>();
        // A hot member: forms written as statements, so a call allocates no closure.
        c.Overloaded("SetParent", Forms.Method("parent: Transform, worldPositionStays: bool = true"), s =>

        {
            // The count includes the receiver: SetParent(p) arrives as 2, SetParent(p, false) as
            // 3. Returning 0 means the call was handled and has no results, while null means that
            // no form fits, so the two must not be swapped.
            switch (s.ArgCount)
            {
                case 2: Self(s).SetParent(transform(s, 2)); return 0;
                case 3: Self(s).SetParent(transform(s, 2), s.CheckBool(3)); return 0;
                default: return null;
            }
        });
        c.Method("GetChild", Arg.Int, (t, index) => t.GetChild(index));
        c.Method("Find", Arg.String, (t, path) => t.Find(path!));
        c.Method("IsChildOf", transform, (t, other) => t.IsChildOf(other));
        c.Method("GetSiblingIndex", t => t.GetSiblingIndex());
        c.Method("SetSiblingIndex", Arg.Int, (t, index) => t.SetSiblingIndex(index));
        c.Method("SetAsFirstSibling", t => t.SetAsFirstSibling());
        c.Method("SetAsLastSibling", t => t.SetAsLastSibling());
        c.Method("TransformPoint", Arg.Vector3, (t, position) => t.TransformPoint(position));
        c.Method("InverseTransformPoint", Arg.Vector3, (t, position) => t.InverseTransformPoint(position));
        c.Method("TransformDirection", Arg.Vector3, (t, direction) => t.TransformDirection(direction));
        c.Method("InverseTransformDirection", Arg.Vector3, (t, direction) => t.InverseTransformDirection(direction));
        c.Method("Translate", Arg.Vector3, (t, translation) => t.Translate(translation));
        c.Method("Rotate", Arg.Vector3, (t, eulers) => t.Rotate(eulers));
        // Assigning parent takes the same one-argument SetParent as the two-count form above, so
        // both treat the world position alike.
        c.Var("parent", t => t.Parent, transform, (t, p) => t.SetParent(p));
        c.Var("root", t => t.Root);
        c.Var("childCount", t => t.ChildCount);
        // DataVar takes no converter argument, unlike Var; the placement variables that scripts
        // can write use it.
        c.DataVar("localPosition", t => t.LocalPosition, (t, v) => t.LocalPosition = v);
        c.DataVar("position", t => t.Position, (t, v) => t.Position = v);
        c.DataVar("localRotation", t => t.LocalRotation, (t, v) => t.LocalRotation = v);
        c.DataVar("rotation", t => t.Rotation, (t, v) => t.Rotation = v);
        c.DataVar("localEulerAngles", t => t.LocalEulerAngles, (t, v) => t.LocalEulerAngles = v);
        c.DataVar("eulerAngles", t => t.EulerAngles, (t, v) => t.EulerAngles = v);
        c.DataVar("localScale", t => t.LocalScale, (t, v) => t.LocalScale = v);
        // Read-only: to change the size, scripts set localScale.
        c.Var("lossyScale", t => t.LossyScale);
        ExtensionMethods.BindTransform(c);
        c.Close();

        // Being static, it can't capture anything from Register, which keeps SetParent free of
        // closures.
        static Transform Self(LuaStack s) => ClassBuilder<Transform>.Self(s, "SetParent");
    }
}
