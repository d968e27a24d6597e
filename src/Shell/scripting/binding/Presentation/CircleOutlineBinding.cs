using System.Numerics;
using Framework.Utils;
using scenelib;
using scenelib.UI;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Presentation;

/// <summary>CircleOutline: copies on concentric circles, with five shared extension operations taking the outline first.</summary>
internal static class CircleOutlineBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<CircleOutline>.Class(vm, typeof(ModifiedShadow));
        c.Method("ModifyVertices", Arg.Object<List<UIVertex>>(), (o, verts) => o.ModifyVertices(verts ?? throw new ArgumentNullException(nameof(verts))));
        c.Overloaded("DestroyImmediate", Forms.Method("allowDestroyingAssets: bool = false"), s => s.ArgCount switch
        {
            1 => NoResult(() => Self(s, "DestroyImmediate").DestroyImmediate()),
            2 => NoResult(() => Self(s, "DestroyImmediate").DestroyImmediate(s.CheckBool(2))),
            _ => null,
        });
        c.Method("Destroy", o => o.Destroy());
        c.Overloaded("InstantiateToSceneObject", Forms.Method(" -> SceneObject", "position: Vector3, rotation: Quaternion -> SceneObject"), s =>
 s.ArgCount switch
        {
            1 => s.Return(Self(s, "InstantiateToSceneObject").InstantiateToSceneObject()),
            3 => s.Return(Self(s, "InstantiateToSceneObject").InstantiateToSceneObject(s.CheckVector3(2), s.CheckQuaternion(3))),
            _ => null,
        });
        c.Method("Instantiate", o => scenelib.Object.Instantiate(o));
        c.Method("SetCircleOutlineColor", Arg.Color, (o, color) => o.SetCircleOutlineColor(color));
        c.Var("circleCount", o => o.circleCount, Arg.Int, (o, v) => o.circleCount = v);
        c.Var("firstSample", o => o.firstSample, Arg.Int, (o, v) => o.firstSample = v);
        c.Var("sampleIncrement", o => o.sampleIncrement, Arg.Int, (o, v) => o.sampleIncrement = v);
        c.Close();
    }

    /// <summary>
    /// Takes the member name because two overloaded methods share it, each passing its own.
    /// </summary>
    private static CircleOutline Self(LuaStack s, string member) => ClassBuilder<CircleOutline>.Self(s, member);
}
