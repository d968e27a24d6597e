using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ScriptRuntime.Interop;

namespace ScriptRuntime.Data;

/// <summary>
/// The two entry points compiled script code calls data setters through, by the setter's callback id. Nothing may
/// leave them as an exception: the caller is script code.
/// </summary>
internal static unsafe class DataCalls
{
    public static IntPtr SetPartsEntry => (IntPtr)(delegate* unmanaged[Cdecl]<int, int*, double, double, double, double, int>)&SetParts;

    public static IntPtr SetTextEntry => (IntPtr)(delegate* unmanaged[Cdecl]<int, int*, byte*, nint, int>)&SetText;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetParts(int id, int* payload, double a, double b, double c, double d)
    {
        try
        {
            return CallbackTable.Get(id)?.Data?.SetParts(payload, a, b, c, d) ?? DataSetter.NotHandled;
        }
        catch
        {
            return DataSetter.NotHandled;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetText(int id, int* payload, byte* text, nint length)
    {
        try
        {
            var setter = CallbackTable.Get(id)?.Data;
            if (setter == null || length > int.MaxValue) return DataSetter.NotHandled;
            return setter.SetText(payload, setter.Vm.Strings.Get(text, (int)length));
        }
        catch
        {
            return DataSetter.NotHandled;
        }
    }
}
