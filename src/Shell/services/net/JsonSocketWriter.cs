using System.Globalization;
using Framework.Utils;

namespace Framework.Network;

/// <summary>
/// Turns a JSON description of a packet into typed values, one per member in member order. A member's key carries
/// its type before the first "|" ("ushort|port"); the rest names the member and is not used here.
/// </summary>
public sealed class JsonSocketWriter
{
    private static JsonSocketWriter? _instance;

    private JsonSocketWriter() { }

    public static JsonSocketWriter GetSingleInstance() => _instance ??= new JsonSocketWriter();

    /// <summary>The typed values of the object's members, in order; null for no object.</summary>
    public object?[]? Write(JsonNode? obj)
    {
        if (obj == null) return null;
        if (!obj.IsObject) throw new ArgumentException($"a packet is described by a JSON object, not {obj.Kind}", nameof(obj));
        var values = new List<object?>();
        foreach (var (key, node) in obj.Members) WriteListItem(node, key, values);
        return values.ToArray();
    }

    /// <summary>Appends the typed value of one member; an array member has no typed form and is refused.</summary>
    public void WriteListItem(JsonNode node, string key, List<object?> list)
    {
        if (node.IsArray) throw new NotSupportedException($"member \"{key}\" is an array: a packet's members are single typed values");
        list.Add(WriteStruct(key, node, true));
    }

    /// <summary>
    /// Converts <paramref name="value"/> by the type tag of <paramref name="structKey"/>: a <see cref="JsonNode"/> through
    /// its typed readers when <paramref name="isObscured"/>, a plain value otherwise. A value outside the type's range
    /// raises <see cref="OverflowException"/>; an unknown tag gives the value unchanged.
    /// </summary>
    public object? WriteStruct(string structKey, object? value, bool isObscured)
    {
        ArgumentNullException.ThrowIfNull(structKey);
        int bar = structKey.IndexOf('|');
        string tag = bar < 0 ? structKey : structKey[..bar];
        return isObscured ? FromNode(tag, (JsonNode)value!) : FromPlain(tag, value);
    }

    private static object? FromNode(string tag, JsonNode node) => tag switch
    {
        "byte" => checked((sbyte)node.AsLong),
        "ubyte" => checked((byte)node.AsLong),
        "short" => checked((short)node.AsLong),
        "ushort" => checked((ushort)node.AsLong),
        "int" => checked((int)node.AsLong),
        "uint" => checked((uint)node.AsLong),
        "long" => node.AsLong,
        "ulong" => node.AsULong,
        "float" => node.AsFloat,
        "double" => node.AsDouble,
        "string" => node.AsString,
        "bool" => node.AsBool,
        _ => node,
    };

    private static object? FromPlain(string tag, object? value)
    {
        var invariant = CultureInfo.InvariantCulture;
        return tag switch
        {
            "byte" => Convert.ToSByte(value, invariant),
            "ubyte" => Convert.ToByte(value, invariant),
            "short" => Convert.ToInt16(value, invariant),
            "ushort" => Convert.ToUInt16(value, invariant),
            "int" => Convert.ToInt32(value, invariant),
            "uint" => Convert.ToUInt32(value, invariant),
            "long" => Convert.ToInt64(value, invariant),
            "ulong" => Convert.ToUInt64(value, invariant),
            "float" => Convert.ToSingle(value, invariant),
            "double" => Convert.ToDouble(value, invariant),
            "string" => Convert.ToString(value, invariant),
            "bool" => Convert.ToBoolean(value, invariant),
            _ => value,
        };
    }
}
