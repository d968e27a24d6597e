/*
 * Gives scripts the three InjectType values as an enum, which they pass when they add, remove or
 * query an injected function.
 */
using ScriptRuntime;

namespace ScriptBinding.Runtime;

/// <summary>ScriptRuntime.InjectType: where an injected function runs.</summary>
internal static class InjectTypeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<InjectType>.Enum(vm);
        c.EnumValue("Before", InjectType.Before);
        c.EnumValue("After", InjectType.After);
        c.EnumValue("Replace", InjectType.Replace);
        c.Close();
    }
}
