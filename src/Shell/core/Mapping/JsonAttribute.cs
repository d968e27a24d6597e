namespace Framework.Utils;

/// <summary>Marks a field or property that <see cref="JsonParseUtil"/> fills, and says from where.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class JsonAttribute : Attribute
{
    /// <summary>Member names separated by "." below the current node; "*" is the current node itself.</summary>
    public string source;
    public JsonParseType type;
    public string? key;

    public JsonAttribute(string source, JsonParseType type = JsonParseType.Null, string? key = null)
    {
        this.source = source;
        this.type = type;
        this.key = key;
    }

    /// <summary>A scalar read from <see cref="source"/>.</summary>
    public bool isVariable => type == JsonParseType.Null && string.IsNullOrEmpty(key);
}
