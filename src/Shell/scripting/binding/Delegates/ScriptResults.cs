/*
 * Converts the first result of a script call to the type a delegate returns. Read compares R with
 * the known types in turn and runs the matching checked read, and As hands the value on as R
 * without boxing. Types outside that list, such as enums and engine classes, are read as objects
 * and must already be an R.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Delegates;

/// <summary>The typed read of a script function's first result, by the kind the delegate returns.</summary>
public static class ScriptResults
{
    public static R Read<R>(ref ScriptCall call)
    {
        if (typeof(R) == typeof(bool)) return As<bool, R>(call.CheckBoolean());
        if (typeof(R) == typeof(int)) return As<int, R>(call.CheckInteger());
        if (typeof(R) == typeof(uint)) return As<uint, R>(call.CheckUInt());
        if (typeof(R) == typeof(float)) return As<float, R>((float)call.CheckNumber());
        if (typeof(R) == typeof(double)) return As<double, R>(call.CheckNumber());
        // The unchecked cast keeps the low 16 bits of the integer, so 65601 becomes 'A' (65601 -
        // 65536 = 65).
        if (typeof(R) == typeof(char)) return As<char, R>(unchecked((char)call.CheckInteger()));
        if (typeof(R) == typeof(long)) return As<long, R>(call.CheckLong());
        if (typeof(R) == typeof(ulong)) return As<ulong, R>(unchecked((ulong)call.CheckLong()));
        if (typeof(R) == typeof(string)) return (R)(object)call.CheckString()!;
        if (typeof(R) == typeof(Vector2)) return As<Vector2, R>(call.CheckVector2());
        if (typeof(R) == typeof(Vector3)) return As<Vector3, R>(call.CheckVector3());
        if (typeof(R) == typeof(Vector4)) return As<Vector4, R>(call.CheckVector4());
        if (typeof(R) == typeof(Quaternion)) return As<Quaternion, R>(call.CheckQuaternion());
        if (typeof(R) == typeof(Color)) return As<Color, R>(call.CheckColor());
        var value = call.CheckObject();
        if (value is R typed) return typed;
        // Nil passes only where default(R) is null, as for classes and nullable structs; for an
        // enum or plain struct it ends in the error below.
        if (value == null && default(R) == null) return default!;
        throw new ScriptError($"{typeof(R).Name} expected, got {(value == null ? "nil" : value.GetType().Name)}");
    }

    /// <summary>
    /// Reinterprets the storage without a conversion, so V and R must be the same type; the typeof
    /// test before each call ensures it.
    /// </summary>
    private static R As<V, R>(V value) => Unsafe.As<V, R>(ref value);
}
