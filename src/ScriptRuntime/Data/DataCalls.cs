using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ScriptRuntime.Interop;

namespace ScriptRuntime.Data;

/// <summary>
/// The two entry points compiled script code calls data setters through, by the setter's callback id. Nothing may
/// leave them as an exception: the caller is script code. An exception from the host setter fails the call (the
/// script raises it); any other stops nothing and leaves the value to the ordinary setter.
/// </summary>
internal static unsafe class DataCalls
{
    public static IntPtr SetPartsEntry => (IntPtr)(delegate* unmanaged[Cdecl]<int, int*, double, double, double, double, int>)&SetParts;

    public static IntPtr SetTextEntry => (IntPtr)(delegate* unmanaged[Cdecl]<int, int*, byte*, nint, int>)&SetText;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetParts(int id, int* payload, double a, double b, double c, double d)
    {
        DataSetter? setter = null;
        bool storing = false;
        try
        {
            setter = CallbackTable.Get(id)?.Data;
            if (setter == null) return DataSetter.NotHandled;
            var target = setter.TargetOf(payload);
            if (target == null) return DataSetter.NotHandled;
            setter.Vm.EnterDataCall();
            storing = true;
            setter.SetParts(target, a, b, c, d);
            storing = false;
            setter.Vm.LeaveDataCall();
            return DataSetter.Done;
        }
        catch (Exception e)
        {
            return Failure(setter, storing, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetText(int id, int* payload, byte* text, nint length)
    {
        DataSetter? setter = null;
        bool storing = false;
        try
        {
            setter = CallbackTable.Get(id)?.Data;
            if (setter == null || length > int.MaxValue) return DataSetter.NotHandled;
            var target = setter.TargetOf(payload);
            if (target == null) return DataSetter.NotHandled;
            var value = setter.Vm.Strings.Get(text, (int)length);
            setter.Vm.EnterDataCall();
            storing = true;
            bool stored = setter.SetText(target, value);
            storing = false;
            setter.Vm.LeaveDataCall();
            return stored ? DataSetter.Done : DataSetter.NotHandled;
        }
        catch (Exception e)
        {
            return Failure(setter, storing, e);
        }
    }

    private static int Failure(DataSetter? setter, bool storing, Exception e)
    {
        if (!storing || setter == null) return DataSetter.NotHandled;
        setter.Vm.LeaveDataCall();
        return setter.Fail(e);
    }
}
