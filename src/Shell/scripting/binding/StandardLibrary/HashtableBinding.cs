/*
 * Exposes Hashtable to scripts with no base class, so that they can create one and fill it with
 * keys and values of any type.
 */
using System.Collections;
using ScriptRuntime;

namespace ScriptBinding.StandardLibrary;

/// <summary>System.Collections.Hashtable: an untyped map scripts can build and pass to host members.</summary>
internal static class HashtableBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Hashtable>.Class(vm, null);
        // Throws if the key is already present, unlike set_Item, which overwrites it.
        c.Method("Add", Arg.Any, Arg.Any, (h, k, v) => h.Add(k!, v));
        c.Method("ContainsKey", Arg.Any, (h, k) => h.ContainsKey(k!));
        c.Method("Remove", Arg.Any, (h, k) => h.Remove(k!));
        c.Method("Clear", h => h.Clear());
        // A missing key gives null, so ContainsKey is needed to tell it from a stored null.
        c.Method("get_Item", Arg.Any, (h, k) => h[k!]);
        c.Method("set_Item", Arg.Any, Arg.Any, (h, k, v) => h[k!] = v);
        c.Constructor(() => new Hashtable());
        c.Var("Count", h => h.Count);
        c.Close();
    }
}
