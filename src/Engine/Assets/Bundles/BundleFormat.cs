using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace scenelib;

/// <summary>
/// The bundle file: a zip archive whose entry <see cref="HeaderEntryName"/> lists the assets (a <see cref="BundleHeader"/>)
/// and whose other entries hold their bytes. The bundler writes it, the engine reads it; both go through these constants.
/// </summary>
public static class BundleFormat
{
    public const int Version = 1;

    public const string HeaderEntryName = "bundle.json";

    /// <summary>The name of the one asset in a manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    /// <summary>Bundle files carry this extension; a game's manifest bundle is the exception (no extension).</summary>
    public const string BundleExtension = ".bytes";

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter<AssetKind>(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        MaxDepth = 64,
        TypeInfoResolver = BundleJson.Default,
    };

    /// <summary>How <see cref="JsonOptions"/> reads and writes a document of these formats.</summary>
    internal static JsonTypeInfo<T> Json<T>() => (JsonTypeInfo<T>)JsonOptions.GetTypeInfo(typeof(T));
}
