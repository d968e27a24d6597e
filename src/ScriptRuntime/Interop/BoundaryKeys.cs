using System.Runtime.InteropServices;

namespace ScriptRuntime.Interop;

/// <summary>Light userdata values no script can forge: the failure marker and the hidden keys of class tables.</summary>
internal static unsafe class BoundaryKeys
{
    private static readonly IntPtr Block = (IntPtr)NativeMemory.AllocZeroed(8);

    public static readonly IntPtr Fail = Block;
    public static readonly IntPtr Getters = Block + 1;
    public static readonly IntPtr Setters = Block + 2;
    public static readonly IntPtr Base = Block + 3;
    public static readonly IntPtr IsClass = Block + 4;
    public static readonly IntPtr Indexer = Block + 5;
    public static readonly IntPtr Found = Block + 6;

    /// <summary>Tag in every host userdata, beside its slot: tells ours apart from other libraries' userdata.</summary>
    public const int UserdataMagic = 0x5C21F7E3;
    public const int UserdataSize = 8;
}
