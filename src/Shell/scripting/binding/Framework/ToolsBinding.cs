using scenelib;
using ScriptRuntime;
using Stagecraft.Pooling;
using Stagecraft.UIEffects;

namespace ScriptBinding.Framework;

/// <summary>Tools (global): screenshots, image downloads, enumeration conversions, spawn pools and tweens.</summary>
internal static class ToolsBinding
{
    /// <summary>
    /// Reads an argument as a boxed enum for all the conversion functions below. Both a nil and a
    /// value that is not an enum come out of `as` as null and throw.
    /// </summary>
    private static readonly ArgReader<Enum> EnumValue = static (s, p) =>
        s.CheckObject(p, typeof(Enum)) as Enum ?? throw new ArgumentNullException("value", "an enumeration value is needed");

    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Tools>.Class(vm, typeof(ScriptBehaviour));
        c.Function("RefreshTransform", Arg.Object<SceneObject>(), obj => Tools.RefreshTransform(obj!));
        c.Raw("ScreenShot", Forms.Method("x: float, y: float, x2: float, y2: float, path: string"), s =>
        {
            if (s.ArgCount != 6) throw ScriptErrors.ArgumentCount(s.ArgCount);
            ClassBuilder<Tools>.Self(s, "ScreenShot").ScreenShot(s.CheckFloat(2), s.CheckFloat(3), s.CheckFloat(4), s.CheckFloat(5), s.CheckString(6)!);
            return 0;
        });
        c.Raw("loadImage", Forms.Method("url: string, call: function|System.Action_scenelib_Texture2D"), s =>
        {
            if (s.ArgCount != 3) throw ScriptErrors.ArgumentCount(s.ArgCount);
            var tools = ClassBuilder<Tools>.Self(s, "loadImage");
            var url = s.CheckString(2);
            if (!s.IsFunction(3))
            {
                tools.loadImage(url!, s.CheckDelegate<Action<Texture2D?>>(3));
                return 0;
            }
            // A script function is called once: its handle goes right after that call, or now when there will be none.
            var func = s.CheckFunction(3)!;
            try
            {
                tools.loadImage(url!, texture =>
                {
                    try { func.Call(texture); }
                    finally { func.Dispose(); }
                });
            }
            catch
            {
                func.Dispose();
                throw;
            }
            if (url!.Length == 0) func.Dispose();
            return 0;
        });
        c.Function("GetDescriptionFromEnum", EnumValue, Tools.GetDescriptionFromEnum);
        c.Function("GetEnumFormStr", EnumValue, Arg.String, (t, name) => Tools.GetEnumFormStr(t, name!));
        c.Function("GetEnumFromInt", EnumValue, Arg.Int, Tools.GetEnumFromInt);
        c.Function("GetStrFromInt", EnumValue, Arg.Int, Tools.GetStrFromInt);
        c.Function("GetStrFromEnum", EnumValue, Tools.GetStrFromEnum);
        c.Function("GetIntFromStr", EnumValue, Arg.String, (t, value) => Tools.GetIntFromStr(t, value!));
        c.Function("GetIntFromEnum", EnumValue, Tools.GetIntFromEnum);
        c.Overloaded("CreateObjectPool", Forms.Static("poolName: string, trans: Transform, parent: Transform, number: int = 10 -> SpawnPool"), s => s.ArgCount switch
        {
            3 => s.Return(Tools.CreateObjectPool(s.CheckString(1)!, s.CheckObject<Transform>(2)!, s.CheckObject<Transform>(3)!)),
            4 => s.Return(Tools.CreateObjectPool(s.CheckString(1)!, s.CheckObject<Transform>(2)!, s.CheckObject<Transform>(3)!, s.CheckInt(4))),
            _ => null,
        });
        c.Function("DespawnAllInto", Arg.Object<SpawnPool>(), Arg.Object<Transform>(), (pool, parent) => Tools.DespawnAllInto(pool!, parent!));
        c.Function("DespawnOne", Arg.Object<SpawnPool>(), Arg.Object<Transform>(), (pool, instance) => Tools.DespawnOne(pool!, instance!));
        c.Raw("TweenUiEffect", Forms.Static("ui: ColorEffect, endValue: float, time: float -> Tweener"), s =>

        {
            if (s.ArgCount != 3) throw ScriptErrors.ArgumentCount(s.ArgCount);
            return s.Return(Tools.TweenUiEffect(s.CheckObject<ColorEffect>(1)!, s.CheckFloat(2), s.CheckFloat(3)));
        });
        c.Function("TweenFloat", Arg.Float, Arg.Function, Arg.Float, Arg.Float, (start, func, end, time) => Tools.TweenFloat(start, func!, end, time));
        c.Close();
    }
}
