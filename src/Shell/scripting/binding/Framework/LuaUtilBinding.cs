using Framework.Utils;
using scenelib;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Framework;

/// <summary>Framework.Utils.LuaUtil: the script utility library, all static.</summary>
internal static class LuaUtilBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<LuaUtil>.Class(vm, null);
        c.Function("Log", Arg.String, LuaUtil.Log);
        c.Function("LogWarning", Arg.String, LuaUtil.LogWarning);
        c.Function("LogError", Arg.String, LuaUtil.LogError);
        c.Function("Destroy", Arg.Object<scenelib.Object>(), LuaUtil.Destroy);
        c.Function("GetRaycastResultList", LuaUtil.GetRaycastResultList);
        c.Overloaded("AddChild", Forms.Static(
            "container: SceneObject|Transform, child: SceneObject|Transform, position: Vector3, scale: Vector3",
            "container: SceneObject|Transform, child: SceneObject|Transform, worldPositionStays: bool"), AddChild);
        c.Function("Int", Arg.Any, LuaUtil.Int);
        c.Function("Float", Arg.Any, LuaUtil.Float);
        c.Function("Long", Arg.Any, LuaUtil.Long);
        c.Function("Random", Arg.Int, Arg.Int, LuaUtil.Random);
        c.Function("RandomF", Arg.Float, Arg.Float, LuaUtil.RandomF);
        c.Function("GetTime", LuaUtil.GetTime);
        c.Raw("StringFormat", Forms.Static("str: string, ...: any -> string"), s =>
 s.ArgCount >= 1
            ? s.Return(LuaUtil.StringFormat(s.CheckString(1)!, s.CheckVariadic(2)))
            : throw ScriptErrors.ArgumentCount(s.ArgCount));
        c.Function("MD5", Arg.String, source => LuaUtil.MD5(source!));
        c.Function("DeviceCopy", Arg.String, LuaUtil.DeviceCopy);
        c.Function("GetDeviceCopy", LuaUtil.GetDeviceCopy);
        c.Constructor(() => new LuaUtil());
        c.Close();
    }

    /// <summary>Container and child are each a scene object or a transform; then a position and a scale, or a flag read as a truth value.</summary>
    private static int? AddChild(LuaStack s)
    {
        // Four arguments whose last two are not both vectors skip this block and the next, which
        // needs exactly 3, and end in the null at the bottom.
        if (s.ArgCount == 4 && s.IsType<System.Numerics.Vector3>(3) && s.IsType<System.Numerics.Vector3>(4))
        {
            // Both vectors are read once, ahead of the switch, and captured by whichever lambda
            // runs.
            var position = s.CheckVector3(3);
            var scale = s.CheckVector3(4);
            // C# picks an overload by static type, so each mix needs its own arm even though the
            // calls look the same. A null in either place matches no type pattern and drops to the
            // last arm.
            return Pair(s) switch
            {
                (SceneObject a, SceneObject b) => NoResult(() => LuaUtil.AddChild(a, b, position, scale)),
                (SceneObject a, Transform b) => NoResult(() => LuaUtil.AddChild(a, b, position, scale)),
                (Transform a, SceneObject b) => NoResult(() => LuaUtil.AddChild(a, b, position, scale)),
                (Transform a, Transform b) => NoResult(() => LuaUtil.AddChild(a, b, position, scale)),
                _ => null,
            };
        }
        if (s.ArgCount == 3)
        {
            // Only nil and false count as false, as in Lua itself: 0 and an empty string both give
            // true.
            bool stays = s.ToObject(3) is not (null or false);
            return Pair(s) switch
            {
                (SceneObject a, SceneObject b) => NoResult(() => LuaUtil.AddChild(a, b, stays)),
                (SceneObject a, Transform b) => NoResult(() => LuaUtil.AddChild(a, b, stays)),
                (Transform a, SceneObject b) => NoResult(() => LuaUtil.AddChild(a, b, stays)),
                (Transform a, Transform b) => NoResult(() => LuaUtil.AddChild(a, b, stays)),
                _ => null,
            };
        }
        return null;
    }

    /// <summary>The first two arguments when each is a scene object or a transform; a nil one cannot be reparented.</summary>
    private static (object?, object?) Pair(LuaStack s)
    {
        // Gives the typed object, or null for a value that is neither kind, which makes the
        // caller's switch return null.
        static object? Read(LuaStack s, int pos, string name)
        {
            // A nil throws here instead of returning null, so it is reported by argument name and
            // not as an unmatched overload.
            if (s.IsNil(pos)) throw new ArgumentNullException(name);
            return s.IsType<SceneObject>(pos) ? s.CheckObject<SceneObject>(pos) : s.IsType<Transform>(pos) ? s.CheckObject<Transform>(pos) : null;
        }
        // The container is read first, so when both are nil the exception names the container.
        return (Read(s, 1, "container"), Read(s, 2, "child"));
    }
}
