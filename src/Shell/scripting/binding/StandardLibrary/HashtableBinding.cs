using System.Collections;
using ScriptRuntime;

namespace ScriptBinding.StandardLibrary;

/// <summary>System.Collections.Hashtable: an untyped map scripts can build and pass to host members.</summary>
internal static class HashtableBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Hashtable>.Class(vm, null);
        c.Method("Add", Arg.Any, Arg.Any, (h, key, value) => h.Add(key!, value));
        c.Method("ContainsKey", Arg.Any, (h, key) => h.ContainsKey(key!));
        c.Method("Remove", Arg.Any, (h, key) => h.Remove(key!));
        c.Method("Clear", h => h.Clear());
        c.Method("get_Item", Arg.Any, (h, key) => h[key!]);
        c.Method("set_Item", Arg.Any, Arg.Any, (h, key, value) => h[key!] = value);
        c.Constructor(() => new Hashtable());
        c.Var("Count", h => h.Count);
        c.Close();
    }
}
