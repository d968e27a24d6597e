/*
 * Checks the signing of file lists and the handling of the key files behind it. SigningKeys.Create
 * writes a key pair into a folder, ReadPrivate turns the private file into the key a build takes,
 * and the public file then serves to check each signature found beside a files.txt. The second
 * test covers the refusals: an existing key, a file of the wrong kind and a missing one.
 */
using Bundler;
using scenelib;

namespace Tools.Tests.Bundler;

public sealed class SigningTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        _temp.Dispose();
    }

    [Fact]
    public void A_keyed_build_signs_every_file_list_of_both_trees_for_its_version_and_game()
    {
        var keys = _temp.Sub("keys");
        SigningKeys.Create(keys, TextWriter.Null);
        var output = _temp.Sub("out");
        ContentBuilder.Build(new BundlerOptions(RepoPaths.Content, output, Verify: false,
            SigningKeyPem: SigningKeys.ReadPrivate(Path.Combine(keys, SigningKeys.PrivateFile))), TextWriter.Null);

        var lists = Directory.GetFiles(output, "files.txt", SearchOption.AllDirectories);
        // Guards the loop below, which would pass without checking anything if no list were found.
        Assert.True(lists.Length >= 2, "a CDN and a packaged list at least");
        var publicKey = File.ReadAllText(Path.Combine(keys, SigningKeys.PublicFile));
        var packagedVersion = File.ReadAllText(Path.Combine(RepoPaths.Content, ContentLayout.VersionFile)).Trim();
        foreach (var list in lists)
        {
            // <version>/<id>/Android<id>/files.txt on the CDN; StreamingAssets/<id>/Android<id>/files.txt packaged, at the packaged version
            var place = Path.GetRelativePath(output, list).Split('/');
            // cdn/1.0.1/0/Android0/files.txt gives version 1.0.1. A packaged path has no version
            // in it, so the one in the content's version file is used.
            var version = place[0] == "cdn" ? place[1] : packagedVersion;
            // Counted from the end, since the two trees differ in their first parts: in both, the
            // game id is third from last.
            var game = int.Parse(place[^3]);
            var signature = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(list)!, FileListSignature.FileName));
            Assert.Null(FileListSignature.Refusal(File.ReadAllBytes(list), signature, publicKey, version, game));
            Assert.NotNull(FileListSignature.Refusal(File.ReadAllBytes(list), signature, publicKey, version + ".1", game));
        }
        // Only the owner may read or write the private key; an exact match also rules out any
        // further permission bit.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(keys, SigningKeys.PrivateFile)));
    }

    [Fact]
    public void Keygen_never_replaces_a_key_and_a_bad_key_file_is_a_clear_error()
    {
        var keys = _temp.Sub("keys");
        SigningKeys.Create(keys, TextWriter.Null);
        // Kept to show that the refused second call left the key as it was, and did not throw
        // after replacing it.
        var before = File.ReadAllText(Path.Combine(keys, SigningKeys.PrivateFile));
        Assert.Throws<ContentError>(() => SigningKeys.Create(keys, TextWriter.Null));
        Assert.Equal(before, File.ReadAllText(Path.Combine(keys, SigningKeys.PrivateFile)));

        // The public half is a real key file of the wrong kind, so the error has to say what was
        // expected.
        var error = Assert.Throws<ContentError>(() => SigningKeys.ReadPrivate(Path.Combine(keys, SigningKeys.PublicFile)));
        Assert.Contains("not a P-256 private key", error.Message);
        // A missing file must surface as a ContentError too, not as a bare file exception.
        Assert.Throws<ContentError>(() => SigningKeys.ReadPrivate(_temp.Sub("missing.key")));
    }
}
