using ScriptRuntime;

namespace ScriptBinding.Runtime;

/// <summary>ScriptRuntime.InjectionStation: script functions injected into host methods by name.</summary>
internal static class InjectionStationBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(InjectionStation));
        c.Raw("Inject", Forms.Static("methodName: string, type: InjectType, function: function"), s =>

        {
            if (s.ArgCount != 3) throw ScriptErrors.ArgumentCount(s.ArgCount);
            string name = s.CheckString(1)!;
            var type = s.CheckEnum<InjectType>(2);
            var function = s.CheckFunction(3) ?? throw new ArgumentNullException("function");
            try { InjectionStation.Inject(name, type, function); }
            catch
            {
                function.Dispose();
                throw;
            }
            return 0;
        });
        c.Function("Remove", Arg.String, Arg.Enum<InjectType>(), (name, type) => InjectionStation.Remove(name!, type));
        c.Function("IsInjected", Arg.String, Arg.Enum<InjectType>(), (name, type) => InjectionStation.IsInjected(name!, type));
        c.Function("Clear", InjectionStation.Clear);
        c.Close();
    }
}
