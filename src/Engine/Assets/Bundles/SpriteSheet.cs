using System.Text.Json;

namespace scenelib;

/// <summary>
/// The sprites cut from one image, as written in the image's side file "<c>name.sprites.json</c>":
/// <c>{"sprites":[{"name":"a","rect":[0,0,16,16],"pivot":[0.5,0.5],"border":[0,0,0,0],"pixelsPerUnit":100}]}</c>.
/// </summary>
public sealed class SpriteSheet
{
    public List<SpriteEntry> Sprites { get; set; } = new();

    private static readonly string[] SheetKeys = ["sprites"];
    private static readonly string[] EntryKeys = ["name", "rect", "pivot", "border", "pixelsPerUnit"];

    /// <summary>
    /// Everything wrong with a sheet for its image, where loading would fail on the first or quietly ignore the rest:
    /// bad JSON, keys the format does not have, each bad sprite, and names used twice (only the first of them can be
    /// found). Sprites are checked against the image's size when its header can be read (loading it says why not).
    /// </summary>
    public static List<string> Check(ReadOnlySpan<byte> json, byte[] image)
    {
        var sheet = Parse(json, out var reason);
        if (sheet == null) return [reason];
        var problems = UnknownKeys(json);
        using var header = new MemoryStream(image, writable: false);
        var (imageWidth, imageHeight) = ImageDecoder.Probe(header, AssetBundle.Limits, out _) ?? (int.MaxValue, int.MaxValue);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in sheet.Sprites ?? [])
        {
            if (sprite == null) problems.Add("a sprite is null");
            else if (sprite.Problem(imageWidth, imageHeight) is { } problem) problems.Add(problem);
            else if (!names.Add(sprite.Name)) problems.Add($"sprite name \"{sprite.Name}\" is used twice");
        }
        return problems;
    }

    private static List<string> UnknownKeys(ReadOnlySpan<byte> json)
    {
        var problems = new List<string>();
        using var doc = JsonDocument.Parse(json.ToArray());
        Note(doc.RootElement, SheetKeys, "the sheet", problems);
        if (doc.RootElement.TryGetProperty("sprites", out var sprites) && sprites.ValueKind == JsonValueKind.Array)
            foreach (var entry in sprites.EnumerateArray())
                if (entry.ValueKind == JsonValueKind.Object)
                    Note(entry, EntryKeys, entry.TryGetProperty("name", out var n) ? $"sprite \"{n}\"" : "a sprite", problems);
        return problems;
    }

    // Keys match regardless of case, as the loader reads them.
    private static void Note(JsonElement e, string[] known, string where, List<string> problems)
    {
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
            if (!known.Contains(p.Name, StringComparer.OrdinalIgnoreCase)) problems.Add($"{where} has the key \"{p.Name}\", which sprite sheets do not have (known: {string.Join(", ", known)})");
    }

    public static SpriteSheet? Parse(ReadOnlySpan<byte> json, out string reason)
    {
        try
        {
            var sheet = JsonSerializer.Deserialize(json, BundleFormat.Json<SpriteSheet>());
            reason = sheet == null ? "sprite sheet is empty" : "";
            return sheet;
        }
        catch (JsonException e)
        {
            reason = "sprite sheet is not valid JSON: " + e.Message;
            return null;
        }
    }
}
