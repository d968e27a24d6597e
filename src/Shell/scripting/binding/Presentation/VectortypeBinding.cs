using ScriptRuntime;

namespace ScriptBinding.Presentation;

/// <summary>Vectortype (global): the axis normal to a polygon's plane.</summary>
internal static class VectortypeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Vectortype>.Enum(vm);
        c.EnumValue("x", Vectortype.x);
        c.EnumValue("y", Vectortype.y);
        c.EnumValue("z", Vectortype.z);
        c.Close();
    }
}
