using System.Text.Json;

namespace Framework.GameCore;

/// <summary>
/// The version endpoint's reply, validated: <c>version</c> (text or null), <c>language_version</c> (text),
/// <c>maintenance</c> and <c>is_test</c> (booleans) are required; the links are optional, absent and null alike.
/// </summary>
public sealed record VersionInfo(string? Version, string LanguageVersion, bool Maintenance, bool IsTest,
    string? AbLink, string? ApiLink, string? ChatLink, string? GameLink)
{
    /// <summary>The reply in <paramref name="text"/>; anything else is a <see cref="FormatException"/> saying what is wrong.</summary>
    public static VersionInfo Parse(string text)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new FormatException($"the version reply is not JSON ({e.Message})"); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the version reply is a JSON {Kind(root)}, not an object");
            return new VersionInfo(
                OptionalText(root, "version", required: true),
                OptionalText(root, "language_version", required: true) ?? throw new FormatException("the version reply's \"language_version\" is null"),
                Flag(root, "maintenance"),
                Flag(root, "is_test"),
                OptionalText(root, "ab_link"),
                OptionalText(root, "api_link"),
                OptionalText(root, "chat_link"),
                OptionalText(root, "game_link"));
        }
    }

    /// <summary>The fields the boot reads, for the log (the reply itself may carry more).</summary>
    public override string ToString() =>
        $"version={Version ?? "null"} language_version={LanguageVersion} maintenance={Maintenance} is_test={IsTest} ab_link={AbLink ?? "null"}";

    private static bool Flag(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var value)) throw new FormatException($"the version reply has no \"{key}\"");
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"the version reply's \"{key}\" is a JSON {Kind(value)}, not a boolean"),
        };
    }

    private static string? OptionalText(JsonElement root, string key, bool required = false)
    {
        if (!root.TryGetProperty(key, out var value))
            return required ? throw new FormatException($"the version reply has no \"{key}\"") : null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null => null,
            _ => throw new FormatException($"the version reply's \"{key}\" is a JSON {Kind(value)}, not a text"),
        };
    }

    private static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();
}
