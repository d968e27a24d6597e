/*
 * Turns a JSON node into an object graph by reflection. Parse creates the target, takes its type's
 * members from a shared cache and has Fill run over the fields first, then the properties. For
 * each marked member Fill calls Excute, which picks the value by the attribute's kind and assigns
 * it through Apply. Nested objects and collection elements go back into Parse with the object
 * being filled as their parent, so they can refer back up to it while it is still only partly
 * filled.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Framework.Utils;

/// <summary>
/// Builds typed objects from a JSON node by the <see cref="JsonAttribute"/> on their fields and properties. Nothing is
/// caught: a missing member, a text that does not parse or a value that does not fit reaches the caller.
/// </summary>
public static class JsonParseUtil
{
    private const string CurrentNode = "*";

    /// <summary>
    /// Threads racing on a new type may each reflect over it, but GetOrAdd keeps one result for all
    /// of them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ParseJsonValue> _existedValues = new();

    /// <summary>
    /// The root has no parent: ManyToOne leaves its member alone, and Belong with an empty source
    /// assigns null.
    /// </summary>
    public static T Parse<T>(JsonNode data) => (T)Parse(data, typeof(T), null, null);

    public static object Parse(JsonNode? source, Type targeType, object? parent, JsonNode? parentData)
    {
        var members = _existedValues.GetOrAdd(targeType,
            static t => new ParseJsonValue(t.GetFields(MappedText.AllMembers), t.GetProperties(MappedText.AllMembers)));
        var target = ReflectionUtil.CreateInstance(targeType);
        Fill(target, members.fields, source, parent, parentData);
        Fill(target, members.properties, source, parent, parentData);
        return target;
    }

    public static void Fill(object target, IEnumerable<MemberInfo> docs, JsonNode? data, object? parent, JsonNode? parentData)
    {
        foreach (var member in docs)
        {
            var attribute = GetAttribute(member);
            if (attribute == null) continue;
            switch (member)
            {
                case FieldInfo field:
                    Excute(target, attribute, field.Name, field.FieldType, data, parent, parentData, JsonUtilApplyType.Field);
                    break;
                case PropertyInfo property:
                    Excute(target, attribute, property.Name, property.PropertyType, data, parent, parentData, JsonUtilApplyType.Property);
                    break;
            }
        }
    }

    /// <summary>Maps one member from the current node <paramref name="data"/>.</summary>
    public static void Excute(object target, JsonAttribute attribute, string variName, Type variType,
        JsonNode? data, object? parent, JsonNode? parentData, JsonUtilApplyType applyType)
    {
        if (applyType is not (JsonUtilApplyType.Field or JsonUtilApplyType.Property)) return;
        if (attribute.isVariable)
        {
            if (attribute.source == CurrentNode)
            {
                // The node itself is assigned without conversion, so the member's type must accept
                // a JsonNode.
                Apply(target, variName, data, applyType);
                return;
            }
            var node = Walk(data, attribute.source);
            if (node == null || node.IsNull || !MappedText.HasMember(target, variName)) return;
            var text = node.Text;
            // Empty text, like a JSON null above, keeps the value the member had after
            // construction.
            if (string.IsNullOrEmpty(text)) return;
            Apply(target, variName, MappedText.ToScalar(text, variType), applyType);
            return;
        }

        // An attribute of type Null that has a key is not a scalar and matches no case, so its
        // member stays untouched.
        switch (attribute.type)
        {
            case JsonParseType.Own:
            {
                JsonNode? child = data, childParent = null;
                if (attribute.source != CurrentNode)
                {
                    child = Walk(data, attribute.source);
                    // With source "a.b" the child is the node at a.b and its parent data the node
                    // at a; with "*" the current node is mapped again and there is no parent data.
                    childParent = Walk(data, attribute.source.Split('.')[0]);
                }
                Apply(target, variName, Parse(child, variType, target, childParent), applyType);
                break;
            }
            case JsonParseType.Belong:
            {
                // An empty source gives the parent object; otherwise the value is a node from
                // parentData, assigned without conversion.
                object? value = parent;
                if (!string.IsNullOrEmpty(attribute.source))
                    foreach (var segment in attribute.source.Split('.'))
                        value = Member(parentData, segment);
                Apply(target, variName, value, applyType);
                break;
            }
            case JsonParseType.OneToMany:
            {
                if (data == null) return;
                var collection = ReflectionUtil.CreateInstance(variType);
                // The last generic argument is the element type: Foo for a list of Foo and for a
                // dictionary from int to Foo. The attribute's source plays no part in this case.
                var elementType = variType.GetGenericArguments()[^1];
                foreach (var (name, node) in data.Members)
                {
                    var element = Parse(node, elementType, target, data);
                    // A dictionary takes the JSON member's name as key, so "7" becomes 7 for int
                    // keys; "7" and "07" together would make Add throw.
                    MappedText.AddElement(collection, variType, element, keyType => MappedText.ToKey(name, keyType));
                }
                Apply(target, variName, collection, applyType);
                break;
            }
            case JsonParseType.ManyToOne:
                // The types must match exactly; a parent of a derived type is not assigned.
                if (parent != null && parent.GetType() == variType) Apply(target, variName, parent, applyType);
                break;
        }
    }

    public static void ApplyField(object target, string variName, object? value) => MappedText.ApplyField(target, variName, value);

    public static void ApplyProperty(object target, string variName, object? value) => MappedText.ApplyProperty(target, variName, value);

    /// <summary>
    /// Inheritance is off, so an attribute on a base property is not found on its override.
    /// </summary>
    public static JsonAttribute? GetAttribute(MemberInfo attributeDoc) =>
        (JsonAttribute?)attributeDoc.GetCustomAttributes(typeof(JsonAttribute), false).FirstOrDefault();

    private static void Apply(object target, string variName, object? value, JsonUtilApplyType applyType)
    {
        if (applyType == JsonUtilApplyType.Field) ApplyField(target, variName, value);
        else ApplyProperty(target, variName, value);
    }

    private static JsonNode? Walk(JsonNode? node, string path)
    {
        foreach (var segment in path.Split('.'))
            node = Member(node, segment);
        return node;
    }

    private static JsonNode Member(JsonNode? node, string name) =>
        node == null ? throw new KeyNotFoundException($"No JSON node to read the member \"{name}\" from.") : node[name];
}
