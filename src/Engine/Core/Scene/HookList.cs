namespace scenelib;

/// <summary>
/// Behaviours that run one hook, in registration order. Removal leaves a hole that is compacted once no pass is
/// running, so behaviours may enable or disable each other mid-pass without anyone being skipped or run twice.
/// </summary>
internal sealed class HookList
{
    private readonly List<ScriptBehaviour?> _items = new();
    private readonly int _slot;
    private int _holes;
    private int _passes;
    private int _passId;

    public HookList(int slot) => _slot = slot;

    public int Count => _items.Count - _holes;

    public void Add(ScriptBehaviour behaviour)
    {
        if (behaviour.HookSlots[_slot] >= 0) return;
        behaviour.HookSlots[_slot] = _items.Count;
        _items.Add(behaviour);
    }

    public void Remove(ScriptBehaviour behaviour)
    {
        int index = behaviour.HookSlots[_slot];
        if (index < 0) return;
        _items[index] = null;
        behaviour.HookSlots[_slot] = -1;
        _holes++;
    }

    /// <summary>
    /// Runs <paramref name="hook"/> once on every behaviour registered when the pass starts, and on started behaviours
    /// registered during it (one that was switched off and on again mid-pass); none runs twice in a pass.
    /// </summary>
    public void ForEach(Action<ScriptBehaviour> hook)
    {
        int pass = Begin(out int initialCount);
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var b = _items[i];
                if (b != null && Claim(b, pass, i, initialCount)) hook(b);
            }
        }
        finally { End(); }
    }

    public void ForEach<TArg>(Action<ScriptBehaviour, TArg> hook, TArg arg)
    {
        int pass = Begin(out int initialCount);
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var b = _items[i];
                if (b != null && Claim(b, pass, i, initialCount)) hook(b, arg);
            }
        }
        finally { End(); }
    }

    private int Begin(out int initialCount)
    {
        _passes++;
        initialCount = _items.Count;
        return ++_passId;
    }

    private bool Claim(ScriptBehaviour b, int pass, int index, int initialCount)
    {
        if (b.HookPasses[_slot] == pass) return false;
        if (index >= initialCount && !b.Started) return false;
        b.HookPasses[_slot] = pass;
        return true;
    }

    private void End()
    {
        if (--_passes == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            b.HookSlots[_slot] = write;
            _items[write++] = b;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
