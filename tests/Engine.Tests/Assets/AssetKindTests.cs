/*
 * Checks how raw asset files are told apart and decoded: by file name, by leading bytes, and by
 * parsing text or animation JSON. The tests call the classifiers, the TextAsset constructor and
 * the animation parser directly on small inline data, with no bundle and no shared fixture.
 * Refusal is part of the contract: unknown names give null, unknown audio gives its own enum
 * value, and bad animation data gives null plus a reason whose wording is matched by fragment.
 */
using System.Text;
using scenelib;

namespace Engine.Tests.Assets;

public sealed class AssetKindTests
{
    /// <summary>
    /// A double suffix wins over the plain one: "walk.anim.json" is an Animation named "walk",
    /// while "config.json" is Text. Extension case is ignored, as "hero.PNG" shows.
    /// </summary>
    [Theory]
    [InlineData("PreloaderUI.template.json", AssetKind.Template, "PreloaderUI")]
    [InlineData("walk.anim.json", AssetKind.Animation, "walk")]
    [InlineData("hero.controller.json", AssetKind.AnimatorController, "hero")]
    [InlineData("hero.PNG", AssetKind.Image, "hero")]
    [InlineData("photo.jpeg", AssetKind.Image, "photo")]
    [InlineData("click.ogg", AssetKind.Audio, "click")]
    [InlineData("msyh.ttf", AssetKind.Font, "msyh")]
    [InlineData("English.txt", AssetKind.Text, "English")]
    [InlineData("Main.lua", AssetKind.Text, "Main")]
    [InlineData("config.json", AssetKind.Text, "config")]
    public void File_names_tell_kind_and_asset_name(string file, AssetKind kind, string name) =>
        Assert.Equal((kind, name), AssetFileNames.Classify(file));

    /// <summary>
    /// "hero.sprites.json" must not fall through to Text like other .json files, and ".png" is
    /// refused because no name is left before the extension.
    /// </summary>
    [Theory]
    [InlineData("hero.sprites.json")]
    [InlineData("movie.mp4")]
    [InlineData(".png")]
    public void Side_files_and_unknown_types_are_not_assets(string file) => Assert.Null(AssetFileNames.Classify(file));

    /// <summary>
    /// MP3 is recognised both by an ID3 tag and, for untagged files, by the frame sync bytes 0xFF
    /// 0xFB.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0 }, AudioFormat.Ogg)]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0 }, AudioFormat.Mp3)]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0x00 }, AudioFormat.Mp3)]
    [InlineData(new byte[] { 1, 2, 3, 4 }, AudioFormat.Unknown)]
    public void Audio_format_is_told_by_the_first_bytes(byte[] head, AudioFormat format) =>
        Assert.Equal(format, AudioClip.DetectFormat(head));

    [Fact]
    public void Text_assets_drop_a_byte_order_mark()
    {
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' };
        var asset = new TextAsset("t", bytes);
        Assert.Equal("hi", asset.Text);
        // Bytes keeps the three mark bytes plus two letters; only the decoded Text drops them.
        Assert.Equal(5, asset.Bytes.Length);
    }

    [Theory]
    [InlineData("""{"length":1,"tracks":[{"property":"x","keys":[[1,0],[0,1]]}]}""", "not in time order")]
    [InlineData("""{"length":1,"tracks":[{"property":"x","keys":[[1]]}]}""", "pair")]
    [InlineData("""{"length":1,"frameRate":0}""", "the frame rate positive")]
    [InlineData("""{"length":1,"tracks":[{"keys":[]}]}""", "without a property")]
    [InlineData("""{"length":1,"curves":[{"property":"localScale.x","keys":[[0,1]]}]}""", "has no field \"curves\" (it takes length, frameRate, loop, tracks)")]
    [InlineData("""{"length":1,"tracks":[{"property":"localScale.x","keys":[{"time":0,"value":1}]}]}""", "is not a [time, value] pair")]
    [InlineData("""{"length":1,"tracks":[{"property":"scale.x","keys":[[0,1]]}]}""", "track property \"scale.x\" is none an animation can drive (localPosition.x|y|z")]
    [InlineData("""{"length":1,"tracks":[{"property":"localPosition.w","keys":[[0,1]]}]}""", "none an animation can drive")]
    [InlineData("{\"length\":\n", "is not valid JSON (line 2")]
    [InlineData("""{"nonsense":[1,2,3]}""", "has no field \"nonsense\"")]
    public void Bad_animation_data_is_refused(string json, string reason)
    {
        Assert.Null(AnimationClip.Parse("a", Encoding.UTF8.GetBytes(json), out var why));
        Assert.Contains(reason, why);
    }

    [Fact]
    public void Animation_tracks_interpolate_between_keys_and_hold_at_the_ends()
    {
        var clip = AnimationClip.Parse("a", """{"length":2,"loop":true,"tracks":[{"path":"arm","property":"localScale.y","keys":[[0,1],[1,3],[2,3]]}]}"""u8.ToArray(), out _)!;
        var track = clip.Tracks[0];
        Assert.Equal(("arm", 2f, true), (track.Path, clip.Length, clip.Loop));
        // Halfway between 1 and 3 gives 2. Time -1 holds the first value although the clip loops;
        // wrapped into the length of 2 it would be time 1 and give 3.
        Assert.Equal([1f, 2f, 3f, 3f, 3f], new[] { -1f, 0.5f, 1f, 1.5f, 9f }.Select(track.Evaluate));
    }
}
