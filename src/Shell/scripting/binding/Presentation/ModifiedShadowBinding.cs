using scenelib;
using scenelib.UI;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Presentation;

/// <summary>ModifiedShadow: the shadow effect whose copies its subclasses place.</summary>
internal static class ModifiedShadowBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ModifiedShadow>.Class(vm, typeof(Shadow));
        c.Overloaded("ModifyMesh", Forms.Method("mesh: scenelib.UI.MeshBuilder|Mesh"), s =>

        {
            if (s.ArgCount != 2) return null;
            var effect = ClassBuilder<ModifiedShadow>.Self(s, "ModifyMesh");
            return s.ToObject(2) switch
            {
                MeshBuilder builder => NoResult(() => effect.ModifyMesh(builder)),
                Mesh mesh => NoResult(() => effect.ModifyMesh(mesh)),
                _ => null,
            };
        });
        c.Method("ModifyVertices", Arg.Object<List<UIVertex>>(), (o, verts) => o.ModifyVertices(verts ?? throw new ArgumentNullException(nameof(verts))));
        c.Close();
    }
}
