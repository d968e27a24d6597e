namespace ScriptRuntime;

/// <summary>
/// A counted handle on a script value. Each handle holds one count on the state's single reference for that value.
/// A released handle, or one whose state was disposed, compares equal to null; two handles compare equal when
/// both hold the same live reference.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int _reference;
    private readonly int _hash;

    private protected LuaRef(LuaVm vm, int reference)
    {
        Vm = vm;
        _reference = reference;
        _hash = reference;
    }

    ~LuaRef()
    {
        if (_reference > 0) Vm.QueueRelease(_reference);
    }

    public LuaVm Vm { get; }

    /// <summary>The state's reference number; 0 once released or after the state was disposed.</summary>
    public int Reference => _reference > 0 && !Vm.IsDisposed ? _reference : 0;

    public bool IsAlive => Reference > 0;

    /// <summary>The reference held, without looking at the state (the caller checks it).</summary>
    internal int RawReference => _reference;

    /// <summary>Gives back this handle's count; from another thread the release is queued for the main thread. Idempotent.</summary>
    public void Dispose()
    {
        int reference = _reference;
        if (reference <= 0) return;
        _reference = 0;
        GC.SuppressFinalize(this);
        Vm.ReleaseReference(reference);
    }

    public static bool operator ==(LuaRef? a, LuaRef? b)
    {
        if (ReferenceEquals(a, b)) return true;
        int ra = a is null ? 0 : a.Reference;
        int rb = b is null ? 0 : b.Reference;
        if (a is null) return rb == 0;
        if (b is null) return ra == 0;
        return ra > 0 && ra == rb && a.Vm == b.Vm;
    }

    public static bool operator !=(LuaRef? a, LuaRef? b) => !(a == b);

    public override bool Equals(object? obj) => obj is LuaRef other ? this == other : obj is null && Reference == 0;

    /// <summary>Stable for the handle's life: the reference it was created with.</summary>
    public override int GetHashCode() => _hash;
}
