/*
 * Feeds damaged, oversized and hostile bundle files to AssetBundle and checks that each is refused
 * with a null and a logged reason, without an exception or a stray file. The inputs come from
 * TestBundle where a well-formed archive will do, and from Zip, Sheet and ClaimSize where the
 * archive or its header has to be wrong in one exact way. Cases feeds the main theory; the tests
 * after it cover faults that show only when an asset is read, and the file size limit.
 * AssetBundle.Limits is static, so the fixture's Dispose has to restore it after each test.
 */
using System.IO.Compression;
using System.Text;
using scenelib;

namespace Engine.Tests.Assets;

public sealed class BadBundleTests : IDisposable
{
    /// <summary>
    /// Provides the log that the reasons are read from and the folder that is watched for stray
    /// files, and unloads leftover bundles afterwards.
    /// </summary>
    private readonly AssetFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The sound bundle that other inputs are derived from, for instance by cutting it in half.
    /// </summary>
    private static byte[] Good() => new TestBundle("good.bytes").Text("a", "alpha").Build();

    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its central directory when it is disposed, so this block has to end
        // before ToArray; otherwise the bytes would not form a complete zip. Entries are written
        // one at a time because create mode allows a single open entry.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
                using (var s = zip.CreateEntry(name).Open()) s.Write(bytes);
        return ms.ToArray();
    }

    private static byte[] Header(string json) => Encoding.UTF8.GetBytes(json);

    /// <summary>A bundle of one 4x4 image with the given sprite entry, written as JSON text.</summary>
    private static byte[] Sheet(string spriteJson) => TestBundle.WithHeader(
        $$"""{"format":1,"name":"s.bytes","assets":[{"name":"s","kind":"image","entry":"s.png","sprites":[{{spriteJson}}]}]}""",
        ("s.png", TestBundle.Png(4, 4)));

    /// <summary>Rewrites the uncompressed size that the central directory gives for one entry (a lying zip).</summary>
    private static byte[] ClaimSize(byte[] zip, string entry, uint size)
    {
        // Works on a copy and looks for the central directory record with the signature PK 1 2. In
        // that record the uncompressed size is at offset 24, the name length at 28 and the name at
        // 46, after the fixed part. Comparing length and name avoids changing another entry; the
        // compressed data stays as it was.
        var copy = (byte[])zip.Clone();
        var name = Encoding.ASCII.GetBytes(entry);
        for (int i = 0; i + 46 + name.Length <= copy.Length; i++)
            if (copy[i] == 0x50 && copy[i + 1] == 0x4B && copy[i + 2] == 1 && copy[i + 3] == 2
                && BitConverter.ToUInt16(copy, i + 28) == name.Length && copy.AsSpan(i + 46, name.Length).SequenceEqual(name))
                BitConverter.TryWriteBytes(copy.AsSpan(i + 24), size);
        return copy;
    }

    public static TheoryData<string, byte[], string> Cases()
    {
        var good = Good();
        // 3 MiB of zeros compress to very little, so the file itself is small and only the
        // inflated size breaks the 1 MiB entry limit that the theory sets.
        var zeros = new byte[3 << 20];
        // Each row is a label, the file's bytes and a fragment of the expected log message. The
        // sizes are chosen against the limits set in the theory: 40 entries against 32, and a
        // 5000x5000 image against 64x64.
        return new()
        {
            { "empty file", [], "not a bundle archive" },
            { "not a zip", Encoding.UTF8.GetBytes("hello, this is no archive at all"), "not a bundle archive" },
            { "truncated", good[..(good.Length / 2)], "not a bundle archive" },
            { "zip bomb: one huge entry", new TestBundle("bomb.bytes").Add("z", AssetKind.Text, "z.txt", zeros).Build(), "exceeds the limit" },
            { "zip bomb: many entries", Zip(Enumerable.Range(0, 40).Select(i => ($"e{i}", new byte[1])).ToArray()), "entries exceed the limit" },
            { "oversized image", new TestBundle("big.bytes").Add("huge", AssetKind.Image, "huge.png", TestBundle.PngClaiming(5000, 5000)).Build(), "image of 5000x5000 exceeds the limit of 64x64" },
            { "image beyond what can be decoded", new TestBundle("big.bytes").Add("huge", AssetKind.Image, "huge.png", TestBundle.PngClaiming(100_000, 100_000)).Build(), "image \"huge\"" },
            { "parent-folder entry", new TestBundle("t.bytes").Entry("../evil.txt", [1]).Build(), "entry name \"../evil.txt\" is not allowed" },
            { "nested traversal", new TestBundle("t.bytes").Entry("a/../../evil.txt", [1]).Build(), "is not allowed" },
            { "rooted entry", new TestBundle("t.bytes").Entry("/tmp/evil.txt", [1]).Build(), "is not allowed" },
            { "backslash entry", new TestBundle("t.bytes").Entry("..\\evil.txt", [1]).Build(), "is not allowed" },
            { "duplicate entries", Zip(("bundle.json", Header("{}")), ("a", [1]), ("A", [2])), "appears twice" },
            { "no header", Zip(("a.txt", [1])), "no header entry" },
            { "header not JSON", Zip(("bundle.json", Header("{nope"))), "header is not valid JSON" },
            { "wrong format", Zip(("bundle.json", Header("""{"format":9,"name":"x.bytes","assets":[]}"""))), "header format 9" },
            { "traversal bundle name", Zip(("bundle.json", Header("""{"format":1,"name":"../x.bytes","assets":[]}"""))), "bundle name \"../x.bytes\" is not allowed" },
            { "missing asset entry", Zip(("bundle.json", Header("""{"format":1,"name":"x.bytes","assets":[{"name":"a","kind":"text","entry":"a.txt"}]}"""))), "missing entry" },
            { "unknown kind", Zip(("bundle.json", Header("""{"format":1,"name":"x.bytes","assets":[{"name":"a","kind":"movie","entry":"a"}]}""")), ("a", [1])), "header is not valid JSON" },
            { "sprite outside image", new TestBundle("s.bytes").Add("s", AssetKind.Image, "s.png", TestBundle.Png(4, 4),
                [new SpriteEntry { Name = "out", Rect = [2, 2, 4, 4] }]).Build(), "is not inside the 4x4 image" },
            { "null bundle name", Zip(("bundle.json", Header("""{"format":1,"name":null,"assets":[]}"""))), "header names no bundle" },
            { "null asset list", Zip(("bundle.json", Header("""{"format":1,"name":"x.bytes","assets":null}"""))), "header has no asset list" },
            { "null asset", Zip(("bundle.json", Header("""{"format":1,"name":"x.bytes","assets":[null]}"""))), "header lists an empty asset" },
            { "null asset name", Zip(("bundle.json", Header("""{"format":1,"name":"x.bytes","assets":[{"name":null,"kind":"text","entry":"a"}]}""")), ("a", [1])), "header lists an asset without a name" },
            { "null asset entry", Zip(("bundle.json", Header("""{"format":1,"name":"x.bytes","assets":[{"name":"a","kind":"text","entry":null}]}""")), ("a", [1])), "asset \"a\" names no entry" },
            { "null sprite", new TestBundle("s.bytes").Add("s", AssetKind.Image, "s.png", TestBundle.Png(4, 4), [null!]).Build(), "empty sprite entry" },
            { "null sprite name", Sheet("""{"name":null,"rect":[0,0,4,4]}"""), "a sprite has no name" },
            { "null sprite rect", Sheet("""{"name":"r","rect":null}"""), "sprite \"r\" needs a rect of 4" },
            { "image that is not one", new TestBundle("s.bytes").Add("s", AssetKind.Image, "s.png", Encoding.UTF8.GetBytes("GIF89a but not really")).Build(), "image \"s\"" },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_file_loads_as_null_with_a_reason_and_writes_nothing(string what, byte[] bytes, string reason)
    {
        // Small limits let small inputs break them, which keeps the cases quick. Changing a number
        // here means checking the rows that rely on it, and the message that quotes 64x64.
        AssetBundle.Limits = BundleLimits.Default with { MaxEntries = 32, MaxEntryBytes = 1 << 20, MaxImageWidth = 64, MaxImageHeight = 64 };
        // The bundle sits one folder below the watched root, so an entry that climbed out with
        // "../" would land where the comparison below can see it.
        var dataRoot = Path.Combine(_f.Temp.Path, "data");
        Directory.CreateDirectory(dataRoot);
        var path = Path.Combine(dataRoot, "bad.bytes");
        File.WriteAllBytes(path, bytes);
        // Taken after the bad file is written, so any later difference comes from loading.
        var before = Directory.GetFileSystemEntries(_f.Temp.Path, "*", SearchOption.AllDirectories);

        Assert.True(AssetBundle.LoadFromFile(path) == null, what);
        var memory = AssetBundle.LoadFromMemory(bytes);
        Assert.True(memory == null, what);

        // The log is shared by both loads, so the reason may come from either; the next check,
        // which names the path, can only be met by the load from file.
        Assert.True(_f.Log.Contains(reason, LogLevel.Error), $"{what}: {string.Join(" | ", _f.Log.Lines)}");
        Assert.True(_f.Log.Contains($"Bundle \"{path}\" could not be loaded: ", LogLevel.Error), $"{what}: the file is named");
        Assert.Equal(before, Directory.GetFileSystemEntries(_f.Temp.Path, "*", SearchOption.AllDirectories));
        // The rooted entry points outside the watched folder, so it needs a check of its own.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "evil.txt")));
        // A refused bundle must not stay registered as loaded either.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void An_entry_that_inflates_past_its_claimed_size_yields_at_most_the_claim()
    {
        // 8 MiB of data are made to claim 16 bytes, so a size check on the claim alone would let
        // them through. Both a refusal and a cut to 16 bytes are accepted; what must not happen is
        // getting more than was claimed.
        var bomb = new TestBundle("lie.bytes").Add("z", AssetKind.Text, "z.txt", new byte[8 << 20]).Build();
        var bundle = AssetBundle.LoadFromMemory(ClaimSize(bomb, "z.txt", 16))!;
        var text = bundle.LoadAsset<TextAsset>("z");
        Assert.True(text == null || text.Bytes.Length <= 16);
    }

    [Fact]
    public void A_missing_file_or_an_oversized_file_is_null_with_a_reason()
    {
        Assert.True(AssetBundle.LoadFromFile(_f.Temp.File("absent.bytes")) == null);
        Assert.True(_f.Log.Contains("no such file", LogLevel.Error));

        // The limit is 10 bytes and the bundle is valid, so size is the one reason left to refuse
        // it.
        AssetBundle.Limits = BundleLimits.Default with { MaxFileBytes = 10 };
        Assert.True(AssetBundle.LoadFromFile(_f.Write("good.bytes", Good())) == null);
        Assert.True(_f.Log.Contains("exceeds the limit of 10", LogLevel.Error));
    }

    [Fact]
    public void A_damaged_asset_inside_a_sound_archive_is_null_and_the_rest_still_loads()
    {
        // The archive and its header are sound, so the bundle itself loads. The contents of the
        // template and the font are judged only when LoadAsset asks for them, and each failure
        // stays with its own asset.
        var bundle = AssetBundle.LoadFromMemory(new TestBundle("mixed.bytes")
            .Text("ok", "fine")
            .Add("broken", AssetKind.Template, "broken.template.json", Encoding.UTF8.GetBytes("{\"format\":1}"))
            .Add("fake", AssetKind.Font, "fake.ttf", Encoding.UTF8.GetBytes("not a font file at all"))
            .Build())!;
        Assert.True(bundle.LoadAsset<SceneTemplate>("broken") == null);
        Assert.True(bundle.LoadAsset<Font>("fake") == null);
        Assert.True(_f.Log.Contains("Asset \"broken\" of bundle \"mixed.bytes\" could not be loaded: bad template", LogLevel.Error));
        // Read last on purpose: the two failures before it must not have spoiled the bundle.
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("ok")!.Text);
    }
}
