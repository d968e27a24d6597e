namespace Bundler;

/// <summary>
/// What to build: the content root (resource-version.txt, games/&lt;id&gt;/, packaged/, published/), the output root, the
/// game whose folder "android_files.txt" names (none: no such file), extra folders copied into the packaged tree under
/// a prefix, whether everything built is read back through the engine (templates checked included), the private key
/// (PEM) that signs each game's file list (none: the lists go unsigned), and the games built into the CDN tree only.
/// </summary>
public sealed record BundlerOptions(
    string ContentRoot,
    string OutputRoot,
    int? AndroidFilesGame = null,
    IReadOnlyList<(string Source, string Prefix)>? Includes = null,
    bool Verify = true,
    string? SigningKeyPem = null,
    IReadOnlyCollection<int>? CdnOnlyGames = null);
