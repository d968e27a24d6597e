using System.Text.Json.Serialization;

namespace scenelib;

/// <summary>
/// The documents of the bundle formats, with their serialization code generated at build time: reading them needs no
/// reflection at run time, so a natively compiled app reads them too.
/// </summary>
[JsonSerializable(typeof(BundleHeader))]
[JsonSerializable(typeof(ManifestDocument))]
[JsonSerializable(typeof(SpriteSheet))]
internal sealed partial class BundleJson : JsonSerializerContext;
