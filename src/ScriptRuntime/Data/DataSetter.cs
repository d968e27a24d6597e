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

    private Exception? _failure;

    /// <summary>What the last failed call threw: the script raises it next.</summary>
    public Exception TakeFailure()
    {
        var failure = _failure ?? new ScriptError("data variable failed");
        _failure = null;
        return failure;
    }

    protected void Keep(Exception e) => _failure = e;

    /// <summary>A number or the parts of an engine value, in field order (unused parts zero).</summary>
    public abstract int SetParts(int* payload, double a, double b, double c, double d);

    public abstract int SetText(int* payload, string text);
}

internal sealed unsafe class DataSetter<TTarget, TValue>(LuaVm vm, Action<TTarget, TValue> set) : DataSetter(vm)
{
    public override int SetParts(int* payload, double a, double b, double c, double d) =>
        Apply(payload, ValueParts.To<TValue>(a, b, c, d));

    public override int SetText(int* payload, string text) =>
        typeof(TValue) == typeof(string) ? Apply(payload, Unsafe.As<string, TValue>(ref text)) : NotHandled;

    // The last run-time type seen to be a TTarget, and whether it is an engine object: a type test against a type
    // parameter is slow in shared generic code, and the objects one setter sees are mostly of one type. The object
    // table keeps each object's type, which asking the object for costs a call.
    private Type? _knownType;
    private bool _knownIsEngineObject;

    private int Apply(int* payload, TValue value)
    {
        if (payload[0] != BoundaryKeys.UserdataMagic || Vm.IsDisposed) return NotHandled;
        var obj = Vm.Objects.Get(payload[1]);
        if (obj == null) return NotHandled;
        var type = Vm.Objects.TypeAt(payload[1]);
        if (type != _knownType)
        {
            if (obj is not TTarget) return NotHandled;
            _knownIsEngineObject = obj is scenelib.Object;
            _knownType = type;
        }
        if (_knownIsEngineObject && !Unsafe.As<scenelib.Object>(obj).IsAlive) return NotHandled;
        Vm.EnterDataCall();
        try
        {
            set(Unsafe.As<object, TTarget>(ref obj), value);
            return Done;
        }
        catch (Exception e)
        {
            Keep(e);
            return Failed;
        }
        finally
        {
            Vm.LeaveDataCall();
        }
    }
}
