/*
 * Reads XML text and turns its nodes into an object graph by reflection. ParseXML gives the root
 * element and Parse creates an object, takes its type's members from a shared cache and lets Fill
 * and Excute set the marked fields, then the marked properties. Nested objects and collection
 * items go back into Parse with the object being filled as their parent. GetXMLChild does the path
 * lookups for the mapping, and its result may be a node list, a text or null, which is why sources
 * travel as plain objects.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Xml;

namespace Framework.Utils;

/// <summary>
/// Builds typed objects from XML nodes by the <see cref="XMLAttribute"/> on their fields and properties, and picks
/// children and texts by path. Paths never fail: a missing child gives null or an empty node list.
/// </summary>
public static class XMLUtil
{
    private const string CurrentNode = "*";

    private static readonly ConcurrentDictionary<Type, ParseValue> _existedValues = new();

    /// <summary>The document element of an XML text. Document type declarations are refused, so a text cannot pull in entities or files.</summary>
    public static XmlElement? ParseXML(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        var document = new XmlDocument { XmlResolver = null };
        // Load throws XmlException on malformed or empty text, and nothing here catches it.
        document.Load(reader);
        return document.DocumentElement;
    }

    public static T Parse<T>(XmlElement source) => (T)Parse(source, typeof(T), null, null);

    /// <summary>
    /// The source may be a node, a node list, a text or null. Null still yields an object, whose
    /// scalar members keep their constructed values.
    /// </summary>
    public static object Parse(object? source, Type targeType, object? parent, object? parentData)
    {
        var members = _existedValues.GetOrAdd(targeType,
            static t => new ParseValue(t.GetFields(MappedText.AllMembers), t.GetProperties(MappedText.AllMembers)));
        var target = ReflectionUtil.CreateInstance(targeType);
        Fill(target, members.fields, source, parent, parentData);
        Fill(target, members.properties, source, parent, parentData);
        return target;
    }

    public static void Fill(object target, IEnumerable<MemberInfo> docs, object? data, object? parent, object? parentData)
    {
        foreach (var member in docs)
        {
            var attribute = GetAttribute(member);
            if (attribute == null) continue;
            switch (member)
            {
                case FieldInfo field:
                    Excute(target, attribute, field.Name, field.FieldType, data, parent, parentData, E_XMLUtil_APPLY_TYPE.FIELD);
                    break;
                case PropertyInfo property:
                    Excute(target, attribute, property.Name, property.PropertyType, data, parent, parentData, E_XMLUtil_APPLY_TYPE.PROPERTY);
                    break;
            }
        }
    }

    public static void Excute(object target, XMLAttribute attribute, string variName, Type variType,
        object? data, object? parent, object? parentData, E_XMLUtil_APPLY_TYPE applyType)
    {
        // A comment node fills nothing, so an object parsed from one keeps its constructed state.
        if (applyType is not (E_XMLUtil_APPLY_TYPE.FIELD or E_XMLUtil_APPLY_TYPE.PROPERTY) || data is XmlComment) return;
        if (attribute.isVariable)
        {
            if (attribute.source == CurrentNode)
            {
                // The source is assigned as it came: an element at the root, but a node list for
                // an object reached through an OWN path. The member's type must accept it.
                Apply(target, variName, data, applyType);
                return;
            }
            var node = GetXMLChild(data, attribute.source);
            if (node == null || !MappedText.HasMember(target, variName)) return;
            var text = GetXMLText(node);
            // A missing last child arrives as an empty list and a missing attribute as empty text.
            // Both end here, and the member keeps its value.
            if (string.IsNullOrEmpty(text)) return;
            Apply(target, variName, MappedText.ToScalar(text, variType), applyType);
            return;
        }

        switch (attribute.type)
        {
            case XMLType.OWN:
            {
                object? child = data, childParent = null;
                if (attribute.source != CurrentNode)
                {
                    child = GetXMLChild(data, attribute.source);
                    // With source "a.b" the child is the result for a.b and its parent data the
                    // result for a. A missing child is still parsed into an object, so types
                    // linked by OWN must not form a cycle, or Parse would never end.
                    childParent = GetXMLChild(data, attribute.source.Split('.')[0]);
                }
                Apply(target, variName, Parse(child, variType, target, childParent), applyType);
                break;
            }
            case XMLType.BELONG:
            {
                object? value = parent;
                if (!string.IsNullOrEmpty(attribute.source))
                    foreach (var segment in attribute.source.Split('.'))
                        value = GetXMLChild(parentData, segment);
                Apply(target, variName, value, applyType);
                break;
            }
            case XMLType.ONE_TO_MANY:
                MapMany(target, attribute, variName, variType, data, applyType);
                break;
            case XMLType.MANY_TO_ONE:
                // Only an exact type match is assigned; at the root, where parent is null, the
                // member is left alone.
                if (parent != null && parent.GetType() == variType) Apply(target, variName, parent, applyType);
                break;
        }
    }

    private static void MapMany(object target, XMLAttribute attribute, string variName, Type variType, object? data, E_XMLUtil_APPLY_TYPE applyType)
    {
        if (attribute.source == CurrentNode) return;
        var collection = ReflectionUtil.CreateInstance(variType);
        var found = GetXMLChild(data, attribute.source);
        var itemsParent = GetXMLChild(data, attribute.source.Split('.')[0]);
        // Null and an empty list differ here. With source "a.b", a missing a gives null and leaves
        // the member untouched, while an a without any b gives an empty list, and the member
        // receives an empty collection.
        if (found == null) return;
        if (found is not (XmlNode or XmlNodeList))
            throw new InvalidCastException($"The XML path \"{attribute.source}\" leads to a text, not to nodes.");
        // This check precedes the loop, so a dictionary without a key path fails even when there
        // are no items.
        if (collection is IDictionary && string.IsNullOrEmpty(attribute.key))
            throw new InvalidOperationException("[XMLUtil] 绑定IDictionary的类(" + target + ")没有指定[XML(id)]！");

        var elementType = variType.GetGenericArguments()[^1];
        foreach (var item in (IEnumerable)found)
        {
            var element = Parse(item, elementType, target, itemsParent);
            // The key function runs only for dictionaries, which is why attribute.key may be taken
            // as set. A missing key gives "": int keys then fail to parse, while string keys
            // accept it once and throw on the second.
            MappedText.AddElement(collection, variType, element,
                keyType => MappedText.ToKey(GetXMLText(GetXMLChild(item, attribute.key!)) ?? "", keyType));
        }
        Apply(target, variName, collection, applyType);
    }

    public static void ApplyField(object target, string variName, object? value) => MappedText.ApplyField(target, variName, value);

    /// <summary>
    /// A name that the target lacks is ignored, but a property without a setter makes the
    /// assignment throw.
    /// </summary>
    public static void ApplyProperty(object target, string variName, object? value) => MappedText.ApplyProperty(target, variName, value);

    private static void Apply(object target, string variName, object? value, E_XMLUtil_APPLY_TYPE applyType)
    {
        if (applyType == E_XMLUtil_APPLY_TYPE.FIELD) ApplyField(target, variName, value);
        else ApplyProperty(target, variName, value);
    }

    /// <summary>
    /// Inheritance is off, so an attribute on a base property is not found on its override.
    /// </summary>
    public static XMLAttribute? GetAttribute(MemberInfo attributeDoc) =>
        (XMLAttribute?)attributeDoc.GetCustomAttributes(typeof(XMLAttribute), false).FirstOrDefault();

    /// <summary>
    /// Follows a "."-separated path: a plain segment selects nodes (from the first node of a list), a segment with "@"
    /// reads an attribute's text (the empty text when missing). Gives a node list, an attribute text or null.
    /// </summary>
    public static object? GetXMLChild(object? target, string targetKey)
    {
        // Take "item.@id" on an element: the first step gives the list of item children, the
        // second the id text of the first one. Later items are never looked at, so a path branches
        // only at its last step.
        var current = target;
        foreach (var segment in targetKey.Split('.'))
        {
            if (!segment.Contains('@'))
            {
                // An empty list becomes null only when a further plain segment follows; as the
                // last result it stays an empty list. A text or null passes through unchanged.
                current = current switch
                {
                    XmlNode node => node.SelectNodes(segment),
                    XmlNodeList { Count: 0 } => null,
                    XmlNodeList list => list[0]!.SelectNodes(segment),
                    _ => current,
                };
            }
            else
            {
                var name = segment[1..];
                current = current switch
                {
                    XmlElement element => element.GetAttribute(name),
                    XmlNodeList { Count: > 0 } list => list[0]!.Attributes?[name]?.Value ?? "",
                    _ => current,
                };
            }
        }
        return current;
    }

    /// <summary>A node's inner text, a list's first node's (the empty text for an empty list), a text as it is; null for null.</summary>
    public static string? GetXMLText(object? target) => target switch
    {
        null => null,
        XmlNode node => node.InnerText,
        XmlNodeList { Count: 0 } => "",
        XmlNodeList list => list[0]!.InnerText,
        _ => target.ToString(),
    };

    /// <summary>
    /// A missing last segment gives "", whereas a plain segment below a missing child gives null;
    /// callers have to expect both.
    /// </summary>
    public static string? GetXMLChildText(object? target, string targetKey) => GetXMLText(GetXMLChild(target, targetKey));

    /// <summary>The child nodes of the node that the path's first matches lead to; null when the path leads nowhere.</summary>
    public static XmlNodeList? GetAllXMLChildren(object? target, string targetKey)
    {
        var current = target;
        if (!string.IsNullOrEmpty(targetKey))
            foreach (var segment in targetKey.Split('.'))
                current = (current as XmlNode)?.SelectSingleNode(segment);
        // A target that is a node list rather than a node gives null here, unlike in GetXMLChild.
        // An empty path gives the target's own children, which include text and comment nodes.
        return (current as XmlNode)?.ChildNodes;
    }
}
