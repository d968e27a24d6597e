namespace ScriptRuntime.Interop;

/// <summary>
/// Process-wide table of host callbacks registered in any state; a Lua closure carries its entry's index as upvalue.
/// Readers take the array without a lock; writers replace it.
/// </summary>
internal static class CallbackTable
{
    /// <summary>A registered callback; <see cref="Data"/> is set for the ordinary setter of a data variable.</summary>
    internal sealed record Entry(LuaVm Vm, ScriptCallback Callback, string Name, Data.DataSetter? Data);

    private static readonly object Gate = new();
    private static Entry?[] _entries = new Entry?[1024];
    private static readonly Stack<int> Free = new();
    private static int _next = 1;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static Entry? Get(int id)
    {
        var entries = Volatile.Read(ref _entries);
        return (uint)id < (uint)entries.Length ? entries[id] : null;
    }

    public static int Add(LuaVm vm, ScriptCallback callback, string name, Data.DataSetter? data = null)
    {
        lock (Gate)
        {
            int id = Free.Count > 0 ? Free.Pop() : _next++;
            var entries = _entries;
            if (id >= entries.Length)
            {
                var grown = new Entry?[entries.Length * 2];
                Array.Copy(entries, grown, entries.Length);
                entries = grown;
            }
            entries[id] = new Entry(vm, callback, name, data);
            Volatile.Write(ref _entries, entries);
            return id;
        }
    }

    /// <summary>Frees every entry of a closed state; its closures can no longer run.</summary>
    public static void RemoveAll(LuaVm vm, IEnumerable<int> ids)
    {
        lock (Gate)
        {
            foreach (int id in ids)
            {
                if (_entries[id]?.Vm != vm) continue;
                _entries[id] = null;
                Free.Push(id);
            }
        }
    }
}
