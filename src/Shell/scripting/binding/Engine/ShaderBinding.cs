/*
 * Exposes Shader to Lua; scripts get one by name through Find, as no constructor is bound here.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Shader: a drawing program by name.</summary>
internal static class ShaderBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Shader>.Class(vm, typeof(scenelib.Object));
        c.Function("Find", Arg.String, name => Shader.Find(name!));
        EngineObjectMembers.Bind(c);
        c.Close();
    }
}
