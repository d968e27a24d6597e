/*
 * Lets scripts build a material from a shader or from another material, then read its shader and
 * read or replace its main texture.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Material: a shader with its settings.</summary>
internal static class MaterialBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Material>.Class(vm, typeof(scenelib.Object));
        EngineObjectMembers.Bind(c);
        // Both forms take one argument, so its type decides. The nil tests send New(nil) to the
        // error, since nil names neither form.
        c.Overloaded("New", Forms.Static("shader: Shader -> Material", "source: Material -> Material"), s =>
 s.ArgCount switch
        {
            1 when s.IsType<Shader>(1) && !s.IsNil(1) => s.Return(new Material(s.CheckObject<Shader>(1)!)),
            1 when s.IsType<Material>(1) && !s.IsNil(1) => s.Return(new Material(s.CheckObject<Material>(1)!)),
            _ => throw ScriptErrors.InvalidConstructorArguments(c.FullName),
        });
        c.Var("shader", m => m.Shader);
        c.Var("mainTexture", m => m.MainTexture, Arg.Object<Texture2D>(), (m, t) => m.MainTexture = t);
        c.Close();
    }
}
