using System.Runtime.CompilerServices;
using ScriptRuntime.Interop;

namespace ScriptRuntime.Data;

/// <summary>
/// The setter of a data variable as compiled script code reaches it: called straight from the script through the FFI
/// with the object's userdata payload and a value the script side already checked, so it never touches the script
/// state. Anything unusual (a foreign or destroyed object, an object of another class) is left to the ordinary
/// setter, which raises the error it always raised.
/// </summary>
internal abstract unsafe class DataSetter(LuaVm vm)
{
    public const int Done = 0, NotHandled = 1, Failed = 2;

    public LuaVm Vm { get; } = vm;

    // Held here as well as on the state: every call looks an object up, one load sooner.
    private readonly Objects.ObjectTable _objects = vm.Objects;

    private Exception? _failure;

    // The last run-time type seen to be one this setter takes, and whether it is an engine object: a type test
    // against a type parameter is slow in shared generic code, and the objects one setter sees are mostly of one type.
    // The object table keeps each object's type, which asking the object for costs a call.
    private Type? _knownType;
    private bool _knownIsEngineObject;

    /// <summary>What the last failed call threw: the script raises it next.</summary>
    public Exception TakeFailure()
    {
        var failure = _failure ?? new ScriptError("data variable failed");
        _failure = null;
        return failure;
    }

    /// <summary>Keeps what the host setter threw for the script to raise; the call has failed.</summary>
    public int Fail(Exception e)
    {
        _failure = e;
        return Failed;
    }

    /// <summary>The live object of a class this setter takes that <paramref name="payload"/> names, else null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? TargetOf(int* payload)
    {
        if (payload[0] != BoundaryKeys.UserdataMagic || Vm.IsDisposed) return null;
        var (obj, type) = _objects.At(payload[1]);
        if (obj == null || (!ReferenceEquals(type, _knownType) && !Learn(obj, type))) return null;
        return _knownIsEngineObject && !Unsafe.As<scenelib.Object>(obj).IsAlive ? null : obj;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Learn(object obj, Type? type)
    {
        if (!Takes(obj)) return false;
        _knownIsEngineObject = obj is scenelib.Object;
        _knownType = type;
        return true;
    }

    protected abstract bool Takes(object obj);

    /// <summary>Stores a number or the parts of an engine value, in field order (unused parts zero).</summary>
    public abstract void SetParts(object target, double a, double b, double c, double d);

    /// <summary>Stores a text; false when this setter takes no text.</summary>
    public abstract bool SetText(object target, string text);
}

internal sealed class DataSetter<TTarget, TValue>(LuaVm vm, Action<TTarget, TValue> set) : DataSetter(vm)
{
    protected override bool Takes(object obj) => obj is TTarget;

    public override void SetParts(object target, double a, double b, double c, double d) =>
        set(Unsafe.As<object, TTarget>(ref target), ValueParts.To<TValue>(a, b, c, d));

    public override bool SetText(object target, string text)
    {
        if (typeof(TValue) != typeof(string)) return false;
        set(Unsafe.As<object, TTarget>(ref target), Unsafe.As<string, TValue>(ref text));
        return true;
    }
}
