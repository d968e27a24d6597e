/*
 * Exposes a texture's size as read-only and its filter and wrap modes as plain integers, which
 * DefinedEnum checks on the way back in.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Texture: the base of images: size and sampling.</summary>
internal static class TextureBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Texture>.Class(vm, typeof(scenelib.Object));
        EngineObjectMembers.Bind(c);
        c.Var("width", t => t.Width);
        c.Var("height", t => t.Height);
        c.Var("filterMode", t => (int)t.FilterMode, Arg.Int, (t, v) => t.FilterMode = DefinedEnum<FilterMode>(v));
        c.Var("wrapMode", t => (int)t.WrapMode, Arg.Int, (t, v) => t.WrapMode = DefinedEnum<TextureWrapMode>(v));
        c.Close();
    }

    /// <summary>
    /// Enum.ToObject also accepts numbers that no member has, so the IsDefined test comes first and
    /// an unknown value throws before the property is set.
    /// </summary>
    private static T DefinedEnum<T>(int value) where T : struct, Enum =>
        Enum.IsDefined(typeof(T), value)
            ? (T)Enum.ToObject(typeof(T), value)
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"no {typeof(T).Name} has the value {value}");
}
