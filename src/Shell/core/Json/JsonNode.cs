using System.Globalization;
using System.Text.Json;

namespace Framework.Utils;

/// <summary>
/// A read-only node of a parsed JSON document. A missing member is an error (<see cref="KeyNotFoundException"/>);
/// a member that is JSON null is a node whose <see cref="IsNull"/> is true. Numbers read in the invariant culture.
/// </summary>
public sealed class JsonNode
{
    private readonly JsonElement _element;

    private JsonNode(JsonElement element) => _element = element;

    /// <summary>Parses a whole document; malformed text fails with <see cref="JsonException"/>.</summary>
    public static JsonNode Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        return new JsonNode(document.RootElement.Clone());
    }

    public JsonValueKind Kind => _element.ValueKind;

    public bool IsNull => _element.ValueKind == JsonValueKind.Null;
    public bool IsObject => _element.ValueKind == JsonValueKind.Object;
    public bool IsArray => _element.ValueKind == JsonValueKind.Array;

    /// <summary>The member of an object node.</summary>
    public JsonNode this[string name]
    {
        get
        {
            if (_element.TryGetProperty(RequireObject(name), out var member)) return new JsonNode(member);
            throw new KeyNotFoundException($"The JSON object has no member \"{name}\".");
        }
    }

    /// <summary>The element of an array node.</summary>
    public JsonNode this[int index] => new(_element[index]);

    public bool HasMember(string name) => _element.TryGetProperty(RequireObject(name), out _);

    /// <summary>The number of members of an object or elements of an array.</summary>
    public int Count => _element.ValueKind == JsonValueKind.Object ? _element.EnumerateObject().Count() : _element.GetArrayLength();

    /// <summary>The members of an object node, in document order.</summary>
    public IEnumerable<KeyValuePair<string, JsonNode>> Members
    {
        get
        {
            RequireObject("");
            return _element.EnumerateObject().Select(p => new KeyValuePair<string, JsonNode>(p.Name, new JsonNode(p.Value)));
        }
    }

    public IEnumerable<JsonNode> Elements => _element.EnumerateArray().Select(e => new JsonNode(e));

    /// <summary>
    /// The node as text: a string's value, a number as written, "true" or "false", null for JSON null, and the JSON
    /// text of an object or array.
    /// </summary>
    public string? Text => _element.ValueKind switch
    {
        JsonValueKind.String => _element.GetString(),
        JsonValueKind.Null => null,
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => _element.GetRawText(),
    };

    public string? AsString => Text;
    public bool AsBool => _element.GetBoolean();
    public int AsInt => _element.GetInt32();
    public uint AsUInt => _element.GetUInt32();
    public long AsLong => _element.GetInt64();
    public ulong AsULong => _element.GetUInt64();
    public float AsFloat => _element.GetSingle();
    public double AsDouble => _element.GetDouble();

    /// <summary>The node's JSON text.</summary>
    public override string ToString() => _element.GetRawText();

    private string RequireObject(string name) => _element.ValueKind == JsonValueKind.Object
        ? name
        : throw new InvalidOperationException($"A JSON {_element.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture)} node has no members.");
}
