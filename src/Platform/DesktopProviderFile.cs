using System.Text.Json;
using System.Text.Json.Serialization;
using scenelib;

namespace Platform;

/// <summary>
/// What the desktop stand-ins for the store and the sign-in services offer, read from "desktop-providers.json" under
/// the data root. A missing file offers nothing (no products, no accounts); a damaged one is logged and offers nothing.
/// </summary>
public sealed record DesktopProviderFile
{
    public const string FileName = "desktop-providers.json";

    [JsonPropertyName("store")] public StoreSection Store { get; init; } = new();
    [JsonPropertyName("google")] public GoogleSection Google { get; init; } = new();
    [JsonPropertyName("facebook")] public FacebookSection Facebook { get; init; } = new();

    public sealed record StoreSection
    {
        [JsonPropertyName("products")] public ProductEntry[] Products { get; init; } = [];
        /// <summary>Whether the store behaves like the App Store: earlier purchases can be restored.</summary>
        [JsonPropertyName("restore")] public bool Restore { get; init; }
    }

    public sealed record ProductEntry(
        [property: JsonPropertyName("id")] string Id,
        [property: JsonPropertyName("title")] string Title,
        [property: JsonPropertyName("price")] string Price);

    public sealed record GoogleSection
    {
        [JsonPropertyName("accounts")] public AccountEntry[] Accounts { get; init; } = [];
    }

    public sealed record AccountEntry(
        [property: JsonPropertyName("userId")] string UserId,
        [property: JsonPropertyName("displayName")] string DisplayName,
        [property: JsonPropertyName("familyName")] string FamilyName);

    public sealed record FacebookSection
    {
        [JsonPropertyName("userId")] public string UserId { get; init; } = "";
        [JsonPropertyName("name")] public string Name { get; init; } = "";
    }

    public static string DefaultPath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Sections and lists that the file leaves out or sets to null become empty; entries without an identifier are dropped.</summary>
    private DesktopProviderFile Normalized() => new()
    {
        Store = new() { Products = (Store?.Products ?? []).Where(p => p?.Id != null).ToArray(), Restore = Store?.Restore ?? false },
        Google = new() { Accounts = (Google?.Accounts ?? []).Where(a => a?.UserId != null).ToArray() },
        Facebook = new() { UserId = Facebook?.UserId ?? "", Name = Facebook?.Name ?? "" },
    };

    public static DesktopProviderFile Load(string path)
    {
        if (!File.Exists(path)) return new DesktopProviderFile();
        try
        {
            return (JsonSerializer.Deserialize(File.ReadAllText(path), PlatformJson.Default.DesktopProviderFile) ?? new DesktopProviderFile()).Normalized();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} is not a readable provider file, so the desktop store and sign-in offer nothing: {e.Message}");
            return new DesktopProviderFile();
        }
    }
}
