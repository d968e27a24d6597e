using System.Numerics;
using System.Runtime.CompilerServices;
using scenelib;

namespace ScriptRuntime.Data;

/// <summary>The values a data variable can take, as the parts a script passes them in (x, y, z, w or r, g, b, a).</summary>
internal static class ValueParts
{
    // The numbers the boundary chunk reads a value's parts by.
    public const int Number = 1, XY = 2, XYZ = 3, XYZW = 4, RGBA = 5, Text = 6;

    /// <summary>How scripts pass a <typeparamref name="TValue"/>; zero when data variables cannot take it.</summary>
    public static int KindOf<TValue>() =>
        typeof(TValue) == typeof(double) ? Number
        : typeof(TValue) == typeof(Vector2) ? XY
        : typeof(TValue) == typeof(Vector3) ? XYZ
        : typeof(TValue) == typeof(Vector4) || typeof(TValue) == typeof(Quaternion) ? XYZW
        : typeof(TValue) == typeof(Color) ? RGBA
        : typeof(TValue) == typeof(string) ? Text
        : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TValue To<TValue>(double a, double b, double c, double d)
    {
        if (typeof(TValue) == typeof(double)) return As<double, TValue>(a);
        if (typeof(TValue) == typeof(Vector2)) return As<Vector2, TValue>(new Vector2((float)a, (float)b));
        if (typeof(TValue) == typeof(Vector3)) return As<Vector3, TValue>(new Vector3((float)a, (float)b, (float)c));
        if (typeof(TValue) == typeof(Vector4)) return As<Vector4, TValue>(new Vector4((float)a, (float)b, (float)c, (float)d));
        if (typeof(TValue) == typeof(Quaternion)) return As<Quaternion, TValue>(new Quaternion((float)a, (float)b, (float)c, (float)d));
        if (typeof(TValue) == typeof(Color)) return As<Color, TValue>(new Color((float)a, (float)b, (float)c, (float)d));
        throw new InvalidOperationException($"{typeof(TValue).Name} has no parts");
    }

    private static TTo As<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);
}
