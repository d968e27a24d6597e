using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Framework.Utils;

/// <summary>
/// The text conversions and member access the JSON and XML mappers share. Numbers are read in the invariant culture:
/// documents are data, and the device's locale must not change what they say.
/// </summary>
internal static class MappedText
{
    public const BindingFlags AllMembers =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>A scalar member's value from its node text, by the member's declared type; unknown types take the text.</summary>
    public static object ToScalar(string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(int)) return int.Parse(text, Invariant);
        if (type == typeof(uint)) return uint.Parse(text, Invariant);
        if (type == typeof(double)) return double.Parse(text, Invariant);
        if (type == typeof(bool)) return ToBool(text);
        if (type == typeof(long)) return long.Parse(text, Invariant);
        if (type == typeof(float)) return float.Parse(text, Invariant);
        if (type == typeof(Vector2))
        {
            var parts = text.Split(',');
            return new Vector2(float.Parse(parts[0], Invariant), float.Parse(parts[1], Invariant));
        }
        if (type == typeof(Vector3))
        {
            var parts = text.Split(',');
            return new Vector3(float.Parse(parts[0], Invariant), float.Parse(parts[1], Invariant), float.Parse(parts[2], Invariant));
        }
        return text;
    }

    /// <summary>"1" is true, "0" false, anything else true exactly when it reads "true" in any case.</summary>
    private static bool ToBool(string text) => text switch
    {
        "1" => true,
        "0" => false,
        _ => text.ToLowerInvariant() == "true",
    };

    /// <summary>A dictionary key from its text, by the dictionary's key type; other key types take the text.</summary>
    public static object ToKey(string text, Type keyType)
    {
        if (keyType == typeof(int)) return int.Parse(text, Invariant);
        if (keyType == typeof(sbyte)) return sbyte.Parse(text, Invariant);
        if (keyType == typeof(byte)) return byte.Parse(text, Invariant);
        if (keyType == typeof(short)) return short.Parse(text, Invariant);
        if (keyType == typeof(ushort)) return ushort.Parse(text, Invariant);
        if (keyType == typeof(long)) return long.Parse(text, Invariant);
        if (keyType == typeof(uint)) return uint.Parse(text, Invariant);
        if (keyType == typeof(float)) return float.Parse(text, Invariant);
        if (keyType == typeof(double)) return double.Parse(text, Invariant);
        return text;
    }

    public static bool HasMember(object target, string name) =>
        target.GetType().GetField(name, AllMembers) != null || target.GetType().GetProperty(name, AllMembers) != null;

    /// <summary>Assigns through the field of that name; a value of the wrong type fails with <see cref="ArgumentException"/>.</summary>
    public static void ApplyField(object target, string variName, object? value) =>
        target.GetType().GetField(variName, AllMembers)?.SetValue(target, value);

    public static void ApplyProperty(object target, string variName, object? value) =>
        target.GetType().GetProperty(variName, AllMembers)?.SetValue(target, value);

    /// <summary>Adds a parsed element to a generic list or dictionary; other collections ignore it.</summary>
    public static void AddElement(object collection, Type collectionType, object? element, Func<Type, object> key)
    {
        if (!collectionType.IsGenericType) return;
        if (collection is System.Collections.IList list) list.Add(element);
        else if (collection is System.Collections.IDictionary dictionary)
            dictionary.Add(key(collectionType.GetGenericArguments()[0]), element);
    }
}
