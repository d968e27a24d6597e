namespace ScriptRuntime.Objects;

/// <summary>
/// The host objects scripts hold: each userdata carries a slot index into this table. One slot per object while its
/// userdata lives; a slot is freed once the userdata's collection has been reported and drained on the main thread.
/// Each slot also keeps its object's type, which the hottest paths compare and reading from the object costs more.
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _slots = new object?[256];
    private Type?[] _types = new Type?[256];
    private readonly Stack<int> _free = new();
    private readonly Dictionary<object, int> _slotOf = new(ObjectIdentityComparer.Instance);
    private readonly List<int> _collected = new();
    private int _next = 1;

    public int Count => _slotOf.Count;

    public bool TryGetSlot(object obj, out int slot) => _slotOf.TryGetValue(obj, out slot);

    public object? Get(int slot) => (uint)slot < (uint)_slots.Length ? _slots[slot] : null;

    /// <summary>The run-time type of the object in <paramref name="slot"/> (null when the slot is free).</summary>
    public Type? TypeAt(int slot) => (uint)slot < (uint)_types.Length ? _types[slot] : null;

    /// <summary>Takes a fresh slot for <paramref name="obj"/>; the caller makes the userdata that holds it.</summary>
    public int Add(object obj)
    {
        if (_free.Count == 0) DrainCollected();
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            slot = _next++;
            if (slot >= _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _types, _slots.Length);
            }
        }
        _slots[slot] = obj;
        _types[slot] = obj.GetType();
        _slotOf[obj] = slot;
        return slot;
    }

    /// <summary>Called from the userdata's collection hook, possibly in the middle of another operation: only records.</summary>
    public void ReportCollected(int slot) => _collected.Add(slot);

    public void DrainCollected()
    {
        for (int i = 0; i < _collected.Count; i++)
        {
            int slot = _collected[i];
            var obj = _slots[slot];
            if (obj == null) continue;
            _slots[slot] = null;
            _types[slot] = null;
            if (_slotOf.TryGetValue(obj, out int current) && current == slot) _slotOf.Remove(obj);
            _free.Push(slot);
        }
        _collected.Clear();
    }

    public void Clear()
    {
        Array.Clear(_slots);
        Array.Clear(_types);
        _slotOf.Clear();
        _free.Clear();
        _collected.Clear();
    }
}
