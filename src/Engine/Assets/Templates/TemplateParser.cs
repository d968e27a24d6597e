/*
 * Turns template JSON into plain records that TemplateBuilder can instantiate repeatedly. Parse
 * checks the format number, then ParseNode descends depth first, reading a node's components
 * before its children and throwing at the first value of the wrong shape. Parse catches these
 * exceptions and returns null with a reason, so a caller gets a whole tree or none. Component
 * types and field names are taken as written here and resolved only when the tree is built.
 */
using System.Numerics;
using System.Text.Json;

namespace scenelib;

/// <summary>
/// Reads a template file into a checked tree of <see cref="TemplateNode"/>s. The format:
/// <c>{"format":1,"root":{"name":"Panel","active":true,"layer":5,"tag":"Untagged","position":[0,0,0],"rotation":[0,0,0],
/// "scale":[1,1,1],"components":[{"type":"Image","enabled":true,"fields":{"color":[1,1,1,1]}}],"children":[...]}}</c>.
/// Every key but "name" may be left out; keys the format does not have are ignored and listed in <c>ignored</c>.
/// </summary>
internal static class TemplateParser
{
    public const int Format = 1;
    /// <summary>
    /// Limits the whole tree, not one level: the counter is passed by ref through the recursion, so
    /// object 10,000 is accepted and 10,001 throws.
    /// </summary>
    private const int MaxNodes = 10_000;

    private static readonly string[] TopKeys = ["format", "root"];
    private static readonly string[] NodeKeys = ["name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

    public static TemplateNode? Parse(byte[] json, List<string> ignored, out string reason)
    {
        try
        {
            // The depth cap also bounds ParseNode's recursion. An object k levels below the root
            // opens at JSON depth 2 + 2k, since each level adds a children array and an object, so
            // k can reach 127.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 });
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new FormatException("a template is a JSON object");
            // A format of 1.0 or 2 fails this test, while the string "1" makes TryGetInt32 throw
            // InvalidOperationException; the catch below handles both.
            if (!top.TryGetProperty("format", out var f) || !f.TryGetInt32(out var format) || format != Format)
                throw new FormatException($"template \"format\" must be {Format}");
            if (!top.TryGetProperty("root", out var root)) throw new FormatException("template has no \"root\"");
            NoteUnknownKeys(top, TopKeys, "the template", ignored);
            int count = 0;
            var node = ParseNode(root, "root", ref count, ignored);
            reason = "";
            return node;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // The ignored list may already hold keys noted before the failure; SceneTemplate.Parse
            // drops it when the result is null.
            reason = "bad template: " + e.Message;
            return null;
        }
    }

    private static TemplateNode ParseNode(JsonElement e, string where, ref int count, List<string> ignored)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        if (++count > MaxNodes) throw new FormatException($"more than {MaxNodes} objects");
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new FormatException($"{where} has no \"name\"");
        where = where + " \"" + name + "\"";
        NoteUnknownKeys(e, NodeKeys, where, ignored);
        var components = new List<TemplateComponentSpec>();
        if (e.TryGetProperty("components", out var cs))
            foreach (var c in Array(cs, where + " components"))
                components.Add(ParseComponent(c, where, ignored));
        var children = new List<TemplateNode>();
        if (e.TryGetProperty("children", out var ch))
            foreach (var c in Array(ch, where + " children"))
                children.Add(ParseNode(c, where + " child", ref count, ignored));
        // An explicit null counts as "Untagged" for the tag, whereas for the other keys read here
        // it is a wrong kind and fails the parse.
        return new TemplateNode(
            name,
            Bool(e, "active", true),
            e.TryGetProperty("layer", out var l) ? (l.TryGetInt32(out var layer) ? layer : throw new FormatException($"{where} layer is not an integer")) : 0,
            e.TryGetProperty("tag", out var t) ? t.GetString() ?? "Untagged" : "Untagged",
            Vector(e, "position", Vector3.Zero, where),
            Vector(e, "rotation", Vector3.Zero, where),
            Vector(e, "scale", Vector3.One, where),
            components,
            children);
    }

    private static TemplateComponentSpec ParseComponent(JsonElement c, string where, List<string> ignored)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            throw new FormatException($"{where} has a component without a \"type\"");
        NoteUnknownKeys(c, ComponentKeys, $"{where} component {type.GetString()}", ignored);
        var fields = new List<KeyValuePair<string, JsonElement>>();
        if (c.TryGetProperty("fields", out var fs))
        {
            if (fs.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} component {type.GetString()} fields are not an object");
            // Clone detaches the value from the JsonDocument, which Parse disposes before the
            // builder reads the fields. A repeated field name is kept twice, in file order, so the
            // builder applies both in turn.
            foreach (var p in fs.EnumerateObject()) fields.Add(new(p.Name, p.Value.Clone()));
        }
        return new TemplateComponentSpec(type.GetString()!, Bool(c, "enabled", true), fields);
    }

    private static void NoteUnknownKeys(JsonElement e, string[] known, string where, List<string> ignored)
    {
        // System.Array is spelled out because the Array method below hides the short name. The
        // comparison is case-sensitive, so "Name" is noted as unknown.
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0) ignored.Add($"{where} has the key \"{p.Name}\", which templates do not have (known: {string.Join(", ", known)})");
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"{where} is not an array");

    private static bool Bool(JsonElement e, string key, bool fallback) =>
        !e.TryGetProperty(key, out var v) ? fallback
        : v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean()
        : throw new FormatException($"\"{key}\" is not true or false");

    private static Vector3 Vector(JsonElement e, string key, Vector3 fallback, string where)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new FormatException($"{where} {key} is not three numbers");
        // An element that is not a number makes GetSingle throw InvalidOperationException, which
        // Parse also turns into a reason.
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }
}
