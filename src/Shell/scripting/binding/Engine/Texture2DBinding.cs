/*
 * Lets scripts create a texture by size, fill it from encoded image data and apply it.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Texture2D: an image in memory, uploaded on use.</summary>
internal static class Texture2DBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Texture2D>.Class(vm, typeof(Texture));
        // A Lua string can hold arbitrary bytes, so the image data is taken as bytes and not
        // decoded as text.
        c.Method("LoadImage", Arg.ByteString, (t, data) => t.LoadImage(data!));
        c.Method("Apply", t => t.Apply());
        c.Overloaded("New", Forms.Static("width: int, height: int -> Texture2D"), s =>
 s.ArgCount == 2 && s.IsNumber(1) && s.IsNumber(2)
            ? s.Return(new Texture2D(s.CheckInt(1), s.CheckInt(2)))
            : throw ScriptErrors.InvalidConstructorArguments(c.FullName));
        c.Close();
    }
}
