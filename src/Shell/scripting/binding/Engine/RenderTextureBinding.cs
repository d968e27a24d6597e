/*
 * Lets scripts construct a render texture, create and release it, and read its depth; the rest
 * comes from the Texture base.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.RenderTexture: a drawing target (settings only until the devices can draw into textures); registered on first need.</summary>
internal static class RenderTextureBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<RenderTexture>.Class(vm, typeof(Texture));
        // New(256, 128) leaves the depth to the shorter constructor. The guards test each
        // argument, so a wrong type throws the same constructor error as a wrong count.
        c.Overloaded("New", Forms.Static("width: int, height: int, depth: int = 24 -> RenderTexture"), s =>
 s.ArgCount switch
        {
            2 when s.IsNumber(1) && s.IsNumber(2) => s.Return(new RenderTexture(s.CheckInt(1), s.CheckInt(2))),
            3 when s.IsNumber(1) && s.IsNumber(2) && s.IsNumber(3) => s.Return(new RenderTexture(s.CheckInt(1), s.CheckInt(2), s.CheckInt(3))),
            _ => throw ScriptErrors.InvalidConstructorArguments(c.FullName),
        });
        c.Method("Create", t => t.Create());
        c.Method("Release", t => t.Release());
        // IsCreated is a property in C# but a method for scripts, which must call it.
        c.Method("IsCreated", t => t.IsCreated);
        c.Var("depth", t => t.Depth);
        c.Close();
    }
}
