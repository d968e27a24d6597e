using System.Runtime.CompilerServices;

namespace ScriptRuntime.Objects;

/// <summary>Reference identity for reference types; value equality for boxed values (enums, rectangles), so equal values share one userdata.</summary>
internal sealed class ObjectIdentityComparer : IEqualityComparer<object>
{
    public static readonly ObjectIdentityComparer Instance = new();

    public new bool Equals(object? x, object? y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x is null || y is null) return false;
        return x is ValueType && x.GetType() == y.GetType() && x.Equals(y);
    }

    public int GetHashCode(object obj) => obj is ValueType ? obj.GetHashCode() : RuntimeHelpers.GetHashCode(obj);
}
