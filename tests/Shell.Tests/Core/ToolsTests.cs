/*
 * Runs the Tools helpers against a fresh world and steps frames by hand to see their effects. The
 * constructor points Application.PersistentDataPath at a temp folder of its own, and Dispose
 * clears the path and deletes the folder. Screenshots and downloads run as routines, so their
 * results appear only after host.Step, and World.Current.Routines.RunningCount shows whether one
 * is still going. The tween test uses SceneFixture instead, whose fake clock is set to 0.02.
 */
using System.ComponentModel;
using System.Numerics;
using scenelib;
using scenelib.Hosting;
using scenelib.Rendering;
using ScriptHost;
using Stagecraft.Pooling;
using Stagecraft.Tweening;
using Stagecraft.UIEffects;

namespace Shell.Tests.Core;

/// <summary>
/// The gaps are used by the tests: 3 and 8 belong to no member, and without the Flags attribute 3
/// prints as "3" and not as a combination. Red alone has a description, so Green shows the fallback
/// to the name.
/// </summary>
public enum ToolsShade
{
    [Description("Deep red")] Red = 1,
    Green = 2,
    Blue = 4,
}

/// <summary>
/// With the Flags attribute the value 3 prints as "Left, Right" and parses back from that text.
/// </summary>
[Flags]
public enum ToolsMark
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>The script toolbox over a headless host: enumerations, screenshots, downloads, pools and tweens.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ToolsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tools-tests-" + Guid.NewGuid().ToString("N"));

    public ToolsTests()
    {
        World.Reset();
        Application.PersistentDataPath = _root;
    }

    public void Dispose()
    {
        Application.PersistentDataPath = null!;
        // A test that writes no file may leave the folder uncreated, and deleting a missing folder
        // would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    // ---- enumerations ----

    public static TheoryData<string, Func<object?>, object?> Conversions => new()
    {
        { "name of a member", () => Tools.GetStrFromEnum(ToolsShade.Green), "Green" },
        { "name of a value with no member", () => Tools.GetStrFromEnum((ToolsShade)3), "3" },
        { "names of combined flags", () => Tools.GetStrFromEnum(ToolsMark.Left | ToolsMark.Right), "Left, Right" },
        { "integer of a member", () => Tools.GetIntFromEnum(ToolsShade.Blue), 4 },
        { "member from its name", () => Tools.GetEnumFormStr(ToolsShade.Red, "Blue"), ToolsShade.Blue },
        { "member from a numeric text", () => Tools.GetEnumFormStr(ToolsShade.Red, "2"), ToolsShade.Green },
        { "flags from names", () => Tools.GetEnumFormStr(ToolsMark.None, "Left, Right"), ToolsMark.Left | ToolsMark.Right },
        { "generic member from its name", () => Tools.GetEnumFormStr<ToolsShade>("Green"), ToolsShade.Green },
        { "integer from a name", () => Tools.GetIntFromStr(ToolsShade.Red, "Blue"), 4 },
        { "generic integer from a name", () => Tools.GetIntFromStr<ToolsShade>("Green"), 2 },
        { "name from an integer", () => Tools.GetStrFromInt(ToolsShade.Red, 4), "Blue" },
        { "no name for an integer without a member", () => Tools.GetStrFromInt(ToolsShade.Red, 3), null },
        { "generic no name", () => Tools.GetStrFromInt<ToolsShade>(8), null },
        { "member from an integer", () => Tools.GetEnumFromInt(ToolsShade.Red, 2), ToolsShade.Green },
        { "generic member from an integer", () => Tools.GetEnumFromInt<ToolsShade>(4), ToolsShade.Blue },
        { "description of a member that has one", () => Tools.GetDescriptionFromEnum(ToolsShade.Red), "Deep red" },
        { "description falls back to the name", () => Tools.GetDescriptionFromEnum(ToolsShade.Green), "Green" },
        { "description of combined flags is their names", () => Tools.GetDescriptionFromEnum(ToolsMark.Left | ToolsMark.Right), "Left, Right" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Enumeration_conversions(string _, Func<object?> convert, object? expected) => Assert.Equal(expected, convert());

    /// <summary>
    /// Names match by case, and an integer has to be a defined member. So 3 and 0 are refused here,
    /// whereas GetStrFromInt answers null for an integer without a member.
    /// </summary>
    public static TheoryData<string, Action> Refusals => new()
    {
        { "a name that is no member", () => Tools.GetEnumFormStr(ToolsShade.Red, "Purple") },
        { "a name in the wrong case", () => Tools.GetEnumFormStr<ToolsShade>("green") },
        { "an integer from a name that is no member", () => Tools.GetIntFromStr(ToolsShade.Red, "Purple") },
        { "a member from an integer without one", () => Tools.GetEnumFromInt(ToolsShade.Red, 3) },
        { "a generic member from an integer without one", () => Tools.GetEnumFromInt<ToolsShade>(0) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Enumeration_conversions_refuse_what_is_no_member(string _, Action convert) => Assert.ThrowsAny<ArgumentException>(convert);

    // ---- screenshots ----

    /// <summary>A host whose frame is black with one white square covering (10, 5)-(30, 25), origin bottom left.</summary>
    private static HeadlessHost HostWithSquare()
    {
        var host = new HeadlessHost(200, 100);
        // The square is drawn by a callback in the draw stage, so it exists only once a frame has
        // been stepped.
        host.Loop.DrawStage.Add(() =>
        {
            Color32 white = new(255, 255, 255, 255);
            DrawVertex V(float x, float y) => new(new Vector2(x, y), Vector2.Zero, white);
            // Two triangles make up the square: corners 0, 1, 2 and 0, 2, 3 share the diagonal
            // from (10, 5) to (30, 25).
            host.Device.DrawTriangles(TextureId.White, [V(10, 5), V(30, 5), V(30, 25), V(10, 25)], [0, 1, 2, 0, 2, 3]);
        });
        return host;
    }

    private static Tools MakeTools() => new SceneObject("tools").AddComponent<Tools>();

    private static Texture2D ReadPng(string path)
    {
        // The starting size does not matter, since LoadImage gives the texture the size of the
        // decoded picture.
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(path)));
        return texture;
    }

    [Fact]
    public void ScreenShot_writes_a_png_of_the_rectangle_at_the_end_of_the_frame_and_ends_half_a_second_later()
    {
        var host = HostWithSquare();
        var tools = MakeTools();
        string path = Path.Combine(LuaGlobal.DataPath, "shot.png");
        Directory.CreateDirectory(LuaGlobal.DataPath);

        tools.ScreenShot(0, 0, 100, 50, path);
        // The call only starts a routine; the pixels are read at the end of the next frame, so no
        // file exists yet.
        Assert.False(File.Exists(path));
        host.Step();

        var shot = ReadPng(path);
        Assert.Equal((100, 50), (shot.Width, shot.Height));
        // Offset 24 skips the 8-byte PNG signature, the chunk's length and type (4 bytes each) and
        // the width and height (4 bytes each).
        var header = File.ReadAllBytes(path).AsSpan(24, 2).ToArray();
        Assert.Equal(new byte[] { 8, 2 }, header);   // IHDR: 8 bits a channel, colour type 2 (RGB, no alpha channel)
        // The four samples pin the edges of the square. Its left and bottom edges at 10 and 5 are
        // inside, while 30 and 25 are the first positions outside, so (29, 24) is the last white
        // pixel and (9, 5) and (10, 25) are black.
        Assert.Equal(new Color32(255, 255, 255, 255), shot.GetPixel(10, 5));
        Assert.Equal(new Color32(255, 255, 255, 255), shot.GetPixel(29, 24));
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel(9, 5));
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel(10, 25));

        // The picture is written, but the routine is still waiting out its half second.
        Assert.Equal(1, World.Current.Routines.RunningCount);
        // 25 frames are about 0.42 s, so the routine must still run. The 10 after them bring the
        // total to about 0.58 s, past its end.
        host.Step(25); // 1/60 s a frame: just under half a second
        Assert.Equal(1, World.Current.Routines.RunningCount);
        host.Step(10);
        Assert.Equal(0, World.Current.Routines.RunningCount);
    }

    [Fact]
    public void ScreenShot_truncates_the_size_and_reads_from_the_rectangle_origin()
    {
        var host = HostWithSquare();
        var tools = MakeTools();
        Directory.CreateDirectory(LuaGlobal.DataPath);

        // The arguments are two corners, not a corner and a size. The size is truncated after
        // subtracting: 110.1 - 10.4 = 99.7 gives 99, where truncating the corners first would give
        // 100, and 30.9 - 5 = 25.9 gives 25. The bare file name resolves under the data path.
        tools.ScreenShot(10.4f, 5f, 110.1f, 30.9f, "offset.png");
        host.Step();

        var shot = ReadPng(Path.Combine(LuaGlobal.DataPath, "offset.png"));
        Assert.Equal((99, 25), (shot.Width, shot.Height));
        // Picture pixel (0, 0) is screen pixel (10, 5), so the white square covers 0 to 19 in both
        // directions and column 20 is screen column 30, which is black.
        Assert.Equal(new Color32(255, 255, 255, 255), shot.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), shot.GetPixel(19, 19));
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel(20, 0));
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/tmp/outside.png")]
    [InlineData("")]
    public void ScreenShot_refuses_a_path_outside_the_data_root_before_starting(string path)
    {
        HostWithSquare();
        var tools = MakeTools();

        // The path is checked in the call itself, so the caller gets the exception directly and no
        // routine is left behind.
        Assert.ThrowsAny<ArgumentException>(() => tools.ScreenShot(0, 0, 10, 10, path));
        Assert.Equal(0, World.Current.Routines.RunningCount);
    }

    [Fact]
    public void ScreenShot_of_a_rectangle_leaving_the_screen_ends_with_the_engine_error_and_writes_nothing()
    {
        var host = HostWithSquare();
        var tools = MakeTools();
        Directory.CreateDirectory(LuaGlobal.DataPath);
        // The capture has to be attached before the step, because the error arises inside the
        // frame and reaches the test through the log, not as an exception.
        using var log = new LogCapture();

        // The rectangle is 100 wide, but its right edge at 250 lies beyond the 200-pixel screen.
        tools.ScreenShot(150, 0, 250, 50, "wide.png");
        host.Step();

        Assert.False(File.Exists(Path.Combine(LuaGlobal.DataPath, "wide.png")));
        Assert.Contains(log.Messages, m => m.Contains("not inside the 200x100 screen"));
        // After the error the routine ends at once, without the half-second wait of a successful
        // shot.
        Assert.Equal(0, World.Current.Routines.RunningCount);
    }

    // ---- downloads ----

    [Fact]
    public void LoadImage_hands_the_decoded_texture_or_nil_after_a_logged_failure_and_ignores_an_empty_url()
    {
        // Three by two pixels with four bytes each.
        var pixels = new byte[3 * 2 * 4];
        Array.Fill(pixels, (byte)200);
        byte[] png = PngEncoder.Encode(pixels, 3, 2);
        using var server = LoopbackHttpServer.ServingImage(png);
        var host = HostWithSquare();
        var tools = MakeTools();
        using var log = new LogCapture();

        // The two downloads may finish in either order, so each result carries a label and is
        // looked up by it.
        var results = new List<(string Which, Texture2D? Texture)>();
        tools.loadImage(server.Prefix + "image.png", t => results.Add(("image", t)));
        tools.loadImage(server.Prefix + "missing", t => results.Add(("missing", t)));
        tools.loadImage("", t => results.Add(("empty", t)));

        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The server answers in real time while the callbacks depend on stepped frames, so the
        // loop alternates a short sleep with a frame. The deadline turns a download that hangs
        // into a failure. It waits for two results because the empty URL must not call back.
        while (results.Count < 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "downloads did not complete");
            Thread.Sleep(2);
            host.Step();
        }
        // A few more frames let the routines end and would expose a late third callback, which the
        // count below rules out.
        host.Step(3);

        Assert.Equal(2, results.Count);
        var image = results.Single(r => r.Which == "image").Texture;
        Assert.NotNull(image);
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Null(results.Single(r => r.Which == "missing").Texture);
        // The failed download is logged at info level with its status code, and its callback still
        // runs, with null.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("404"));
        Assert.Equal(0, World.Current.Routines.RunningCount);
    }

    // ---- spawn pools ----

    [Fact]
    public void CreateObjectPool_preloads_ten_by_default_under_the_parent_origin_with_the_fixed_settings()
    {
        var parent = new SceneObject("parent").Transform;
        // The parent is moved and turned so that a zero local position and an identity rotation
        // prove the pool sits at the parent's origin, not at that of the world.
        parent.Position = new Vector3(5, 6, 7);
        parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        var template = new SceneObject("coin").Transform;

        var pool = Tools.CreateObjectPool("coins", template, parent);

        Assert.True(pool.Group.Parent == parent);
        Assert.Equal(Vector3.Zero, pool.Group.LocalPosition);
        Assert.Equal(Quaternion.Identity, pool.Group.LocalRotation);
        var prefab = Assert.Single(pool.PrefabPools);
        Assert.True(prefab.Template == template);
        Assert.Equal((10, true, false, true, 1f), (prefab.PreloadAmount, prefab.LimitInstances, prefab.LimitFirstInFirstOut, prefab.CullDespawned, prefab.CullDelay));
        // The optional fourth argument replaces the default preload of ten.
        Assert.Equal(4, Tools.CreateObjectPool("gems", template, parent, 4).PrefabPools[0].PreloadAmount);
    }

    [Fact]
    public void Despawning_puts_instances_under_the_given_parent_or_the_pool_root()
    {
        var parent = new SceneObject("parent").Transform;
        var shelf = new SceneObject("shelf").Transform;
        var template = new SceneObject("coin").Transform;
        var pool = Tools.CreateObjectPool("coins", template, parent, 2);

        // With nothing spawned yet the call must simply do nothing.
        Tools.DespawnAllInto(pool, shelf);
        Assert.Empty(pool.Spawned);

        var a = pool.Spawn(template)!;
        var b = pool.Spawn(template)!;
        // The third spawn goes beyond the two preloaded instances and must still give one, since c
        // is used right below.
        var c = pool.Spawn(template)!;
        // A single despawn takes no parent and returns the instance to the pool's own root,
        // inactive. That leaves a and b for the bulk call, which moves them under the shelf.
        Tools.DespawnOne(pool, c);
        Assert.True(c.Parent == pool.Group);
        Assert.False(c.SceneObject.ActiveSelf);

        Tools.DespawnAllInto(pool, shelf);
        Assert.Empty(pool.Spawned);
        Assert.True(a.Parent == shelf && b.Parent == shelf);
        Assert.False(a.SceneObject.ActiveSelf || b.SceneObject.ActiveSelf);
    }

    // ---- tweens ----

    [Fact]
    public void TweenUiEffect_moves_the_colour_factor_from_its_current_value_to_the_end()
    {
        var fixture = new SceneFixture();
        var effect = new SceneObject("effect").AddComponent<ColorEffect>();
        effect.ColorFactor = 0.2f;

        var tween = Tools.TweenUiEffect(effect, 1f, 0.5f);
        // Five frames of 0.02 s make 0.1 s of the 0.5 s tween, so the factor must lie strictly
        // between its start and its end; the bounds leave out both. The 30 further frames reach
        // 0.7 s, well past the end.
        for (int i = 0; i < 5; i++) fixture.Frame();
        Assert.InRange(effect.ColorFactor, 0.2001f, 0.9999f);
        for (int i = 0; i < 30; i++) fixture.Frame();

        // The end value must be hit exactly, with no rounding left over from the steps, and the
        // finished tween is no longer active.
        Assert.Equal(1f, effect.ColorFactor);
        Assert.False(tween.IsActive);
    }
}
