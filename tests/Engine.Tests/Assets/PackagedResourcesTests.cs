/*
 * Checks loading of loose files from the packaged data folder by path and type. The constructor
 * writes a small tree of resources under a temporary root and points the static
 * Application.PackagedDataPath at it; Dispose puts the previous value back. The tests then call
 * PackagedResources and look at the asset, or at null and the log when nothing can be loaded.
 */
using System.Text;
using scenelib;

namespace Engine.Tests.Assets;

public sealed class PackagedResourcesTests : IDisposable
{
    private readonly AssetFixture _f = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _previousRoot = Application.PackagedDataPath;
    private readonly string _root;

    public PackagedResourcesTests()
    {
        _root = Path.Combine(_f.Temp.Path, "packaged");
        Put("language/English.txt", Encoding.UTF8.GetBytes("\"a\",\"b\"\r\n"));
        Put("Lua/Main.lua", Encoding.UTF8.GetBytes("print('x')"));
        Put("avatar/Common/noPic.png", TestBundle.Png(8, 8));
        Put("icons/sheet.png", TestBundle.Png(8, 4));
        // The JSON beside sheet.png cuts it into two named 4 by 4 sprites; noPic.png has no such
        // file and gives one sprite named after itself.
        Put("icons/sheet.sprites.json", Encoding.UTF8.GetBytes("""{"sprites":[{"name":"one","rect":[0,0,4,4]},{"name":"two","rect":[4,0,4,4]}]}"""));
        Put("Sounds/click.wav", TestBundle.Wav(80));
        Put("Fonts/Sol Condensed W01 Bold.ttf", TestBundle.FakeTtf());
        Put("broken/bad.png", Encoding.UTF8.GetBytes("not an image"));
        // This file sits just outside the root, so "../outside" names something that really
        // exists. A null result therefore shows that the path was refused, not that the file was
        // missing.
        File.WriteAllText(Path.Combine(_f.Temp.Path, "outside.txt"), "secret");
        Application.PackagedDataPath = _root;
    }

    private void Put(string relative, byte[] bytes)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The path is process-wide, so it must be restored or later tests would look in this test's
    /// temporary folder.
    /// </summary>
    public void Dispose()
    {
        Application.PackagedDataPath = _previousRoot;
        _f.Dispose();
    }

    [Fact]
    public void Resources_load_by_extension_less_path_and_type()
    {
        Assert.Equal("\"a\",\"b\"\r\n", PackagedResources.Load<TextAsset>("language/English")!.Text);
        // A path that includes the extension is accepted as well.
        Assert.Equal("print('x')", PackagedResources.Load<TextAsset>("Lua/Main.lua")!.Text);
        Assert.Equal("English", PackagedResources.Load("language/English")!.Name);
        Assert.Equal(8, PackagedResources.Load<Texture2D>("avatar/Common/noPic")!.Width);
        Assert.Equal("noPic", Assert.Single(PackagedResources.LoadAll<Sprite>("avatar/Common/noPic")).Name);
        Assert.Equal(["one", "two"], PackagedResources.LoadAll<Sprite>("icons/sheet").Select(s => s.Name));
        Assert.Equal(AudioFormat.Wav, PackagedResources.Load<AudioClip>("Sounds/click")!.Format);
        Assert.NotNull(PackagedResources.Load<Font>("Fonts/Sol Condensed W01 Bold"));
        // Repeated loads return the same object, so callers share one instance.
        Assert.Same(PackagedResources.Load<Sprite>("icons/sheet"), PackagedResources.Load<Sprite>("icons/sheet"));
    }

    [Fact]
    public void Shell_font_paths_without_a_packaged_file_fall_back_to_the_installed_fonts()
    {
        // The constructor writes no files with these names, so the fonts have to come from the
        // installed ones.
        Assert.NotNull(PackagedResources.Load<Font>("Fonts/msyh"));
        Assert.NotNull(PackagedResources.Load<Font>("Fonts/Microsoft-YaHei-Heavy"));
        Assert.True(PackagedResources.Load<Font>("Fonts/NoSuchFont") == null);
        // The fallback applies to font requests; the same path asked for as text finds nothing.
        Assert.True(PackagedResources.Load<TextAsset>("Fonts/msyh") == null);
    }

    [Theory]
    [InlineData("language/French")]
    [InlineData("../outside")]
    [InlineData("language/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_that_name_nothing_inside_the_root_load_nothing(string path)
    {
        Assert.True(PackagedResources.Load(path) == null);
        // The file exists but holds text, so a request for audio gives null.
        Assert.True(PackagedResources.Load<AudioClip>("language/English") == null);
    }

    [Fact]
    public void A_damaged_resource_is_null_with_a_reason()
    {
        Assert.True(PackagedResources.Load<Texture2D>("broken/bad") == null);
        // Loading returns null instead of throwing, so the error entry, which names the file with
        // its extension, is how a maintainer learns the cause.
        Assert.True(_f.Log.Contains("Packaged resource \"broken/bad.png\" could not be loaded", LogLevel.Error));
    }
}
