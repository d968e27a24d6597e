using System.Numerics;
using Framework.GameCore.Utils;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.Utils.GameCookie: typed preferences, a setter and a getter per value type.</summary>
internal static class GameCookieBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GameCookie>.Class(vm, null);
        c.Function("Save", GameCookie.Save);
        Single(c, "String", "string", Arg.String, (k, v, a) => GameCookie.SetKeyAsString(k, v!, a), GameCookie.GetKeyAsString, (k, d, a) => GameCookie.GetKeyAsString(k, d!, a));
        Single(c, "Int", "int", Arg.Int, GameCookie.SetKeyAsInt, GameCookie.GetKeyAsInt, GameCookie.GetKeyAsInt);
        Single(c, "UInt", "int", Arg.UInt, GameCookie.SetKeyAsUInt, GameCookie.GetKeyAsUInt, GameCookie.GetKeyAsUInt);
        Single(c, "Bool", "bool", Arg.Bool, GameCookie.SetKeyAsBool, GameCookie.GetKeyAsBool, GameCookie.GetKeyAsBool);
        Single(c, "Float", "float", Arg.Float, GameCookie.SetKeyAsFloat, GameCookie.GetKeyAsFloat, GameCookie.GetKeyAsFloat);
        Single(c, "Long", "int", Arg.Long, GameCookie.SetKeyAsLong, GameCookie.GetKeyAsLong, GameCookie.GetKeyAsLong);
        Single(c, "Double", "number", Arg.Double, GameCookie.SetKeyAsDouble, GameCookie.GetKeyAsDouble, GameCookie.GetKeyAsDouble);
        Setter(c, "SetKeyAsByteArray", "byte string", Arg.ByteString, (k, v, a) => GameCookie.SetKeyAsByteArray(k, v!, a));
        c.Overloaded("GetKeyAsByteArray", Forms.Static("key: string -> byte string", "key: string, defaultValue: int, defaultLength: int, autoSave: bool = false -> byte string"), s => s.ArgCount switch
        {
            1 => s.Return(GameCookie.GetKeyAsByteArray(Key(s))),
            3 => s.Return(GameCookie.GetKeyAsByteArray(Key(s), s.CheckByte(2), s.CheckInt(3))),
            4 => s.Return(GameCookie.GetKeyAsByteArray(Key(s), s.CheckByte(2), s.CheckInt(3), s.CheckBool(4))),
            _ => null,
        });
        Single(c, "Rect", "Rect", Arg.Rect, GameCookie.SetKeyAsRect, GameCookie.GetKeyAsRect, GameCookie.GetKeyAsRect);
        Single(c, "Vector3", "Vector3", Arg.Vector3, GameCookie.SetKeyAsVector3, GameCookie.GetKeyAsVector3, GameCookie.GetKeyAsVector3);
        Array(c, "Bool", "bool", Arg.Bool, GameCookie.SetKeyAsBoolArray, GameCookie.GetKeyAsBoolArray, GameCookie.GetKeyAsBoolArray, GameCookie.GetKeyAsBoolArray);
        List(c, "Bool", "bool list", GameCookie.SetKeyAsBoolList, GameCookie.GetKeyAsBoolList, GameCookie.GetKeyAsBoolList);
        Array(c, "Int", "int", Arg.Int, GameCookie.SetKeyAsIntArray, GameCookie.GetKeyAsIntArray, GameCookie.GetKeyAsIntArray, GameCookie.GetKeyAsIntArray);
        List(c, "Int", "int list", GameCookie.SetKeyAsIntList, GameCookie.GetKeyAsIntList, GameCookie.GetKeyAsIntList);
        Array(c, "Float", "float", Arg.Float, GameCookie.SetKeyAsFloatArray, GameCookie.GetKeyAsFloatArray, GameCookie.GetKeyAsFloatArray, GameCookie.GetKeyAsFloatArray);
        List(c, "Float", "float list", GameCookie.SetKeyAsFloatList, GameCookie.GetKeyAsFloatList, GameCookie.GetKeyAsFloatList);
        Array(c, "String", "string", static (s, p) => s.CheckString(p)!, GameCookie.SetKeyAsStringArray, GameCookie.GetKeyAsStringArray, GameCookie.GetKeyAsStringArray,
            (k, d, n, a) => GameCookie.GetKeyAsStringArray(k, d!, n, a));
        List(c, "String", "string list", GameCookie.SetKeyAsStringList, GameCookie.GetKeyAsStringList, GameCookie.GetKeyAsStringList);
        c.Function("DeleteKey", Arg.String, key => GameCookie.DeleteKey(key!));
        c.Function("DeleteAll", GameCookie.DeleteAll);
        c.Function("HasKey", Arg.String, key => GameCookie.HasKey(key!));
        c.Constructor(() => new GameCookie());
        c.Close();
    }

    /// <summary>
    /// Each call that uses this reads the key before the value, so a null key is reported first and
    /// the store is not reached.
    /// </summary>
    private static string Key(LuaStack s) => s.CheckString(1) ?? throw new ArgumentNullException("key");

    /// <summary>(key, value) or (key, value, autoSave).</summary>
    private static void Setter<V>(ClassBuilder<GameCookie> c, string name, string kind, ArgReader<V> value, Func<string, V, bool, bool> set) =>
        c.Overloaded(name, Forms.Static($"key: string, value: {kind}, autoSave: bool = false -> bool"), s => s.ArgCount switch
        {
            2 => s.Return(set(Key(s), value(s, 2), false)),
            3 => s.Return(set(Key(s), value(s, 2), s.CheckBool(3))),
            _ => null,
        });

    /// <summary>A setter and a getter taking (key), (key, default) or (key, default, autoSave).</summary>
    private static void Single<V>(ClassBuilder<GameCookie> c, string type, string kind, ArgReader<V> value, Func<string, V, bool, bool> set, Func<string, V> get, Func<string, V, bool, V> getOr)
    {
        Setter(c, "SetKeyAs" + type, kind, value, set);
        c.Overloaded("GetKeyAs" + type, Forms.Static($"key: string -> {kind}", $"key: string, defaultValue: {kind}, autoSave: bool = false -> {kind}"), s => s.ArgCount switch
        {
            1 => s.Return(get(Key(s))),
            2 => s.Return(getOr(Key(s), value(s, 2), false)),
            3 => s.Return(getOr(Key(s), value(s, 2), s.CheckBool(3))),
            _ => null,
        });
    }

    /// <summary>Arrays: (key), (key, default array[, autoSave]) or (key, element default, size[, autoSave]).</summary>
    private static void Array<E>(ClassBuilder<GameCookie> c, string type, string kind, ArgReader<E> element, Func<string, E[], bool, bool> set, Func<string, E[]?> get,
        Func<string, E[], bool, E[]> getOr, Func<string, E, int, bool, E[]> getFilled)
    {
        var array = Arg.Array<E>();
        Setter(c, "SetKeyAs" + type + "Array", kind + "[]", array, (k, v, a) => set(k, v!, a));
        c.Overloaded("GetKeyAs" + type + "Array", Forms.Static(
            $"key: string -> {kind}[]",
            $"key: string, defaultValue: {kind}[], autoSave: bool = false -> {kind}[]",
            $"key: string, elementDefault: {kind}, defaultSize: int, autoSave: bool = false -> {kind}[]"), s => s.ArgCount switch
        {
            1 => s.Return(get(Key(s))),
            2 => s.Return(getOr(Key(s), array(s, 2)!, false)),
            3 when s.IsType<E[]>(2) && s.IsBool(3) => s.Return(getOr(Key(s), array(s, 2)!, s.CheckBool(3))),
            3 when s.IsType<E>(2) && s.IsNumber(3) => s.Return(getFilled(Key(s), element(s, 2), s.CheckInt(3), false)),
            4 => s.Return(getFilled(Key(s), element(s, 2), s.CheckInt(3), s.CheckBool(4))),
            _ => null,
        });
    }

    /// <summary>Lists are host list objects; a script table is not converted.</summary>
    private static void List<E>(ClassBuilder<GameCookie> c, string type, string kind, Func<string, List<E>, bool, bool> set, Func<string, List<E>?> get, Func<string, List<E>, bool, List<E>> getOr)
    {
        var list = Arg.Object<List<E>>();
        Setter(c, "SetKeyAs" + type + "List", kind, list, (k, v, a) => set(k, v!, a));
        c.Overloaded("GetKeyAs" + type + "List", Forms.Static($"key: string -> {kind}", $"key: string, defaultValue: {kind}, autoSave: bool = false -> {kind}"), s => s.ArgCount switch

        {
            1 => s.Return(get(Key(s))),
            2 => s.Return(getOr(Key(s), list(s, 2)!, false)),
            3 => s.Return(getOr(Key(s), list(s, 2)!, s.CheckBool(3))),
            _ => null,
        });
    }
}
