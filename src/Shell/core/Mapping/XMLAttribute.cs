namespace Framework.Utils;

/// <summary>Marks a field or property that <see cref="XMLUtil"/> fills, and says from where.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class XMLAttribute : Attribute
{
    /// <summary>
    /// Path segments separated by "." below the current node, each an XPath step; a segment holding "@" names an
    /// attribute (the text after its first character); "*" is the current node itself.
    /// </summary>
    public string source;
    public XMLType type;

    /// <summary>For a one-to-many mapping into a dictionary: the path, below each child, of the entry's key text.</summary>
    public string? key;

    public XMLAttribute(string source, XMLType type = XMLType.NULL, string? key = null)
    {
        this.source = source;
        this.type = type;
        this.key = key;
    }

    public bool isVariable => type == XMLType.NULL && string.IsNullOrEmpty(key);
}
