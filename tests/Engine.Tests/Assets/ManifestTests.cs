/*
 * Checks how the bundle manifest is read and validated. One test packs manifest JSON into a
 * bundle, loads it as an AssetBundleManifest and queries names, hashes and dependencies. The
 * others call the parser and the name check directly, to pin down which input is refused and with
 * what reason. No state passes between the tests except the two hash constants.
 */
using System.Text;
using scenelib;

namespace Engine.Tests.Assets;

public sealed class ManifestTests : IDisposable
{
    private readonly AssetFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The hashes are constants so that they can also be joined into the InlineData attributes
    /// below; their lower-case form matters because ToString is compared with it.
    /// </summary>
    private const string H1 = "00112233445566778899aabbccddeeff";
    private const string H2 = "ffeeddccbbaa99887766554433221100";

    private static string Manifest(string bundles) => "{\"bundles\":[" + bundles + "]}";

    [Fact]
    public void The_manifest_bundle_lists_bundles_hashes_and_dependencies()
    {
        // The entries form a cycle, a to b and b back to a, with c reachable through b only. The
        // doubled dollar sign makes single braces plain JSON and double braces insert a value.
        var json = Manifest($$"""
            {"name":"ui/a.bytes","hash":"{{H1}}","dependencies":["ui/b.bytes"]},
            {"name":"ui/b.bytes","hash":"{{H2}}","dependencies":["ui/c.bytes","ui/a.bytes"]},
            {"name":"ui/c.bytes","hash":"{{H1}}"},
            {"name":"lua/lua.bytes","hash":"{{H2}}"}
            """);
        var bytes = new TestBundle("Android0").Add(BundleFormat.ManifestAssetName, AssetKind.Manifest, "manifest.json", Encoding.UTF8.GetBytes(json)).Build();
        var bundle = AssetBundle.LoadFromFile(_f.Write("Android0", bytes))!;
        var manifest = bundle.LoadAsset<AssetBundleManifest>(BundleFormat.ManifestAssetName)!;

        Assert.Equal(["ui/a.bytes", "ui/b.bytes", "ui/c.bytes", "lua/lua.bytes"], manifest.GetAllAssetBundles());
        Assert.Equal(Hash128.Parse(H2), manifest.GetAssetBundleHash("ui/b.bytes"));
        Assert.Equal(H2, manifest.GetAssetBundleHash("ui/b.bytes").ToString());
        // An unlisted name gives an invalid hash and not an exception, so callers have to test
        // IsValid.
        Assert.False(manifest.GetAssetBundleHash("nope.bytes").IsValid);
        Assert.Equal(["ui/b.bytes"], manifest.GetDirectDependencies("ui/a.bytes"));
        // Walking from a finds b, then c through b; a itself is left out of its own result.
        Assert.Equal(["ui/b.bytes", "ui/c.bytes"], manifest.GetAllDependencies("ui/a.bytes")); // the cycle back to a stops
        Assert.Empty(manifest.GetAllDependencies("lua/lua.bytes"));
    }

    /// <summary>
    /// Parse reports failure by returning null and filling the reason, so a caller can log it
    /// without catching exceptions. The rows cover a short hash, an unlisted dependency, a repeated
    /// name, a name that climbs out of its folder and JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{\"bundles\":[{\"name\":\"a.bytes\",\"hash\":\"xyz\"}]}", "not 32 hexadecimal digits")]
    [InlineData("{\"bundles\":[{\"name\":\"a.bytes\",\"hash\":\"" + H1 + "\",\"dependencies\":[\"b.bytes\"]}]}", "which the manifest does not list")]
    [InlineData("{\"bundles\":[{\"name\":\"a.bytes\",\"hash\":\"" + H1 + "\"},{\"name\":\"a.bytes\",\"hash\":\"" + H1 + "\"}]}", "twice")]
    [InlineData("{\"bundles\":[{\"name\":\"../a.bytes\",\"hash\":\"" + H1 + "\"}]}", "bad bundle name")]
    [InlineData("[1,2]", "not valid JSON")]
    public void A_malformed_manifest_is_refused_with_a_reason(string json, string reason)
    {
        Assert.True(AssetBundleManifest.Parse(Encoding.UTF8.GetBytes(json), out var why) == null);
        Assert.Contains(reason, why);
    }

    /// <summary>
    /// "Android" followed by a number passes without an extension, but a leading zero as in
    /// "Android01" does not. Other names must be lower-case relative paths, so capitals, spaces,
    /// backslashes, empty segments and ".." are refused.
    /// </summary>
    [Theory]
    [InlineData("lua/lua_system.bytes", true)]
    [InlineData("main/language/english.bytes", true)]
    [InlineData("Android0", true)]
    [InlineData("Android12", true)]
    [InlineData("Android01", false)]
    [InlineData("UI/hero.bytes", false)]
    [InlineData("../x.bytes", false)]
    [InlineData("a/../x.bytes", false)]
    [InlineData("/x.bytes", false)]
    [InlineData("a//x.bytes", false)]
    [InlineData("a\\x.bytes", false)]
    [InlineData("a b.bytes", false)]
    [InlineData("", false)]
    public void Listed_names_are_confined_relative_paths(string name, bool valid) =>
        Assert.Equal(valid, BundleNames.IsValidListedName(name));
}
