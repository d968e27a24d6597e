/*
 * Exercises loading, sharing and unloading of asset bundles through AssetBundle. TestBundle builds
 * the file bytes in memory, AssetFixture writes them to a temp folder, and the tests load them
 * directly, asynchronously or through the cache. Loaded bundles are registered by name for the
 * whole process, so a test must unload one before loading it again. Asynchronous requests advance
 * only when the fixture runs a frame, which is why those tests call Frames before looking at a
 * result.
 */
using System.IO.Hashing;
using System.Numerics;
using System.Text;
using scenelib;

namespace Engine.Tests.Assets;

public sealed class BundleLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own fixture,
    /// and disposing it unloads the bundles that would otherwise block the same name in the next
    /// test.
    /// </summary>
    private readonly AssetFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The halves of a 4x4 sheet. The second entry leaves out pivot, border and scale so that the
    /// loader's defaults are exercised too.
    /// </summary>
    private static readonly List<SpriteEntry> TwoSprites =
    [
        new() { Name = "left", Rect = [0, 0, 2, 4], Pivot = [0, 0], Border = [1, 0, 1, 0], PixelsPerUnit = 50 },
        new() { Name = "right", Rect = [2, 0, 2, 4] },
    ];

    /// <summary>
    /// The name given here goes into the bundle's header and is separate from the name of the file
    /// it is later written to. "sheet" carries a sprite list and "plain" has none, which covers
    /// both ways of getting sprites from an image.
    /// </summary>
    private byte[] MixedBundle() => new TestBundle("ui/mixed.bytes")
        .Text("Greeting", "héllo")
        .Add("sheet", AssetKind.Image, "sheet.png", TestBundle.Png(4, 4), TwoSprites)
        .Add("plain", AssetKind.Image, "plain.png", TestBundle.Png(3, 2))
        .Add("beep", AssetKind.Audio, "beep.wav", TestBundle.Wav(4000))
        .Add("face", AssetKind.Font, "face.ttf", TestBundle.FakeTtf())
        .Add("walk", AssetKind.Animation, "walk.anim.json", """{"length":1,"tracks":[{"property":"localPosition.x","keys":[[0,0],[1,10]]}]}"""u8.ToArray())
        .Build();

    [Fact]
    public void Every_kind_loads_back_with_its_content()
    {
        var bundle = AssetBundle.LoadFromFile(_f.Write("mixed.bytes", MixedBundle()));
        Assert.True(bundle != null, string.Join("\n", _f.Log.Lines));
        Assert.Equal("ui/mixed.bytes", bundle!.Name);
        Assert.Equal(["Greeting", "sheet", "plain", "beep", "face", "walk"], bundle.GetAllAssetNames());

        // Stored as "Greeting" and asked for as "greeting": lookup ignores case.
        Assert.Equal("héllo", bundle.LoadAsset<TextAsset>("greeting")!.Text);

        var texture = bundle.LoadAsset<Texture2D>("sheet")!;
        Assert.Equal((4, 4), (texture.Width, texture.Height));
        // The generated PNG stores (x, row from the top, 7, 255), so y = 0 counted from the bottom
        // of four rows reads row 3.
        Assert.Equal(new Color32(1, 3, 7, 255), texture.GetPixel(1, 0)); // bottom row is the image's last row
        var sprites = bundle.LoadAssetWithSubAssets<Sprite>("sheet");
        Assert.Equal(["left", "right"], sprites.Select(s => s.Name));
        Assert.Same(texture, sprites[0].Texture);
        Assert.Equal(new Rect(2, 0, 2, 4), sprites[1].Rect);
        // No pivot was given, so it defaults to the centre, in pixels: half of 2x4 is (1, 2).
        Assert.Equal(new Vector2(1, 2), sprites[1].Pivot);
        Assert.Equal(new Vector4(1, 0, 1, 0), sprites[0].Border);
        Assert.Equal(50, sprites[0].PixelsPerUnit);
        // A sprite can be fetched by its own name or by its sheet's name, which gives the first
        // one. Both return the instance already loaded, not a copy.
        Assert.Same(sprites[1], bundle.LoadAsset<Sprite>("right"));
        Assert.Same(sprites[0], bundle.LoadAsset<Sprite>("sheet"));

        // An image without a sprite list yields one sprite covering all of it.
        var plain = bundle.LoadAssetWithSubAssets<Sprite>("plain");
        Assert.Equal(new Rect(0, 0, 3, 2), Assert.Single(plain).Rect);

        var clip = bundle.LoadAsset<AudioClip>("beep")!;
        Assert.Equal(AudioFormat.Wav, clip.Format);
        // 4000 samples at 8000 Hz last half a second.
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(TestBundle.FakeTtf(), bundle.LoadAsset<Font>("face")!.Data.ToArray());
        Assert.Equal(5f, bundle.LoadAsset<AnimationClip>("walk")!.Tracks[0].Evaluate(0.5f));

        // A name that exists with another type gives null, just like a name that does not exist.
        Assert.True(bundle.LoadAsset<TextAsset>("sheet") == null);
        Assert.True(bundle.LoadAsset<TextAsset>("missing") == null);
        // Asked for as the base type, the name resolves to the texture and not to one of its
        // sprites.
        Assert.Same(texture, bundle.LoadAsset("sheet", typeof(Object)));
        // Two sprites from "sheet" and the implicit one from "plain".
        Assert.Equal(3, bundle.LoadAllAssets(typeof(Sprite)).Length);
    }

    [Fact]
    public void The_crc_of_the_whole_file_is_checked_unless_it_is_zero()
    {
        var bytes = MixedBundle();
        var path = _f.Write("mixed.bytes", bytes);
        uint crc = Crc32.HashToUInt32(bytes);

        Assert.True(AssetBundle.LoadFromFile(path, crc + 1) == null);
        Assert.True(_f.Logged("CRC mismatch"));
        var bundle = AssetBundle.LoadFromFile(path, crc);
        Assert.True(bundle != null);
        // The name must be free again before the next load, or that load would be refused as a
        // duplicate and not tell anything about the zero CRC.
        bundle!.Unload(true);
        Assert.True(AssetBundle.LoadFromFile(path, 0) != null);
    }

    [Fact]
    public void A_bundle_that_is_already_loaded_is_refused_until_unloaded()
    {
        var path = _f.Write("mixed.bytes", MixedBundle());
        var first = AssetBundle.LoadFromFile(path)!;
        // Same content under another path: the duplicate check goes by the name in the header, not
        // by the file.
        var copy = _f.Write("copy.bytes", File.ReadAllBytes(path));

        Assert.True(AssetBundle.LoadFromFile(copy) == null);
        Assert.True(_f.Logged("a bundle named \"ui/mixed.bytes\" is already loaded"));
        Assert.Same(first, AssetBundle.FindLoaded("ui/mixed.bytes"));

        // Even an unload that keeps the loaded objects releases the bundle's name.
        first.Unload(false);
        Assert.True(AssetBundle.FindLoaded("ui/mixed.bytes") == null);
        Assert.True(AssetBundle.LoadFromFile(copy) != null);
    }

    [Fact]
    public void Unloading_with_objects_destroys_them_and_without_keeps_them_until_unused()
    {
        var path = _f.Write("mixed.bytes", MixedBundle());
        var bundle = AssetBundle.LoadFromFile(path)!;
        var text = bundle.LoadAsset<TextAsset>("Greeting")!;
        bundle.Unload(true);
        // The variable still holds a reference; the engine's own equality reports a destroyed
        // object as null, so Assert.Null would not do here.
        Assert.True(text == null);
        Assert.True(bundle == null);

        bundle = AssetBundle.LoadFromFile(path)!;
        var kept = bundle.LoadAsset<Sprite>("left")!;
        var dropped = bundle.LoadAsset<TextAsset>("Greeting")!;
        bundle.Unload(false);
        Assert.True(kept != null && dropped != null);

        // A component in the scene is what counts as use. The local variable "dropped" does not
        // keep its asset alive.
        var holder = new SceneObject("holder").AddComponent<SpriteHolder>();
        holder.Sprite = kept;
        PackagedResources.UnloadUnusedAssets();
        _f.Frames();
        Assert.True(dropped == null);
        Assert.True(kept != null);
        // The holder refers only to the sprite, so the texture survives because use is followed
        // from sprite to texture.
        Assert.True(kept.Texture != null);
    }

    [Fact]
    public void Asynchronous_loads_complete_in_a_later_frame()
    {
        var path = _f.Write("mixed.bytes", MixedBundle());
        var create = AssetBundle.LoadFromFileAsync(path);
        Assert.False(create.IsDone);
        _f.Frames();
        Assert.True(create.IsDone);
        var bundle = create.AssetBundle!;

        var one = bundle.LoadAssetAsync("sheet", typeof(Sprite));
        var all = bundle.LoadAssetWithSubAssetsAsync("sheet", typeof(Sprite));
        var missing = bundle.LoadAssetAsync("nothing", typeof(TextAsset));
        Assert.False(one.IsDone || all.IsDone || missing.IsDone);
        _f.Frames();
        // Asking for a sprite by the sheet's name gives the first sprite, as in the synchronous
        // load.
        Assert.Equal("left", one.Asset!.Name);
        Assert.Equal(2, all.AllAssets.Length);
        // A missing asset still completes its request, with a null result, so a waiting caller is
        // not left hanging.
        Assert.True(missing.IsDone && missing.Asset == null);
    }

    [Fact]
    public void Cached_loads_are_keyed_by_hash_and_guarded_by_the_crc()
    {
        var bytes = MixedBundle();
        var path = _f.Write("mixed.bytes", bytes);
        uint crc = Crc32.HashToUInt32(bytes);
        var hash = Hash128.Parse("0123456789abcdef0123456789abcdef");
        // The shape the bundle store builds: "file:///" + a data root that already starts and ends with "/".
        var address = "file:///" + _f.Temp.Path + "//mixed.bytes";

        var first = AssetBundle.LoadFromCacheAsync(address, hash, crc);
        _f.Frames();
        // Unloading frees the name for the second load but leaves the cached bytes in place.
        first.AssetBundle!.Unload(true);

        // The file is no longer a bundle, so the next load can succeed only from the cached copy.
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("changed on disk"));
        var second = AssetBundle.LoadFromCacheAsync(address, hash, crc);
        _f.Frames();
        Assert.True(second.AssetBundle != null); // served from memory
        second.AssetBundle!.Unload(true);

        // Flipping the lowest bit gives a CRC that is sure to differ, while address and hash stay
        // the same.
        var otherCrc = AssetBundle.LoadFromCacheAsync(address, hash, crc ^ 1);
        _f.Frames();
        Assert.True(otherCrc.AssetBundle == null); // a different CRC reads the file again, which no longer matches
        Assert.True(_f.Logged("could not be loaded"));

        // The hash is one already cached, yet a remote address gets nothing from it and ends in
        // null within a frame.
        var remote = AssetBundle.LoadFromCacheAsync("https://example.invalid/a.bytes", hash, 0);
        _f.Frames();
        Assert.True(remote.AssetBundle == null);
    }

    [Fact]
    public void Texture_owns_its_device_copy()
    {
        var device = new scenelib.Rendering.RecordingRenderDevice(8, 8);
        var bundle = AssetBundle.LoadFromFile(_f.Write("mixed.bytes", MixedBundle()))!;
        var texture = bundle.LoadAsset<Texture2D>("plain")!;
        var id = texture.Upload(device);
        // An unchanged texture is uploaded once, and later calls return the same id.
        Assert.Equal(id, texture.Upload(device));
        texture.SetPixel(0, 0, new Color32(9, 9, 9, 9));
        texture.Apply();
        // After Apply the next Upload makes a new device texture and releases the old one;
        // destroying the texture with its bundle releases the last.
        var refreshed = texture.Upload(device);
        Assert.False(device.HasTexture(id));
        bundle.Unload(true);
        Assert.False(device.HasTexture(refreshed));
    }

    /// <summary>
    /// Gives the search for unused assets a field in the scene through which it can reach a sprite.
    /// </summary>
    private sealed class SpriteHolder : Component
    {
        public Sprite? Sprite;
    }
}
