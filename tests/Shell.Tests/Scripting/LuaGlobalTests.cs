/*
 * Checks the folder rules and the MD5 helper of LuaGlobal against a temporary directory. The paths
 * follow from static settings such as the platform, the app name and the resource version, which
 * the constructor and the tests change and Dispose puts back. xUnit creates an instance per test
 * case, so each theory row starts with a new root and no version file.
 */
using Framework.GameCore;
using scenelib;
using ScriptHost;
using Shell.Tests.Core;

namespace Shell.Tests.Scripting;

[Collection(ProcessStateCollection.Name)]
public class LuaGlobalTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("luaglobal-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// test. Moved below the constructor's assignments, they would save the temporary paths
    /// instead.
    /// </summary>
    private readonly string _packagedBefore = Application.PackagedDataPath;
    private readonly RuntimePlatform _platformBefore = Application.Platform;
    private readonly string _appNameBefore = LuaGlobal.appName;
    private readonly string? _resourceVersionBefore = Global.resourceVersion;

    public LuaGlobalTests()
    {
        Application.PersistentDataPath = Path.Combine(_root, "user");
        Application.PackagedDataPath = Path.Combine(_root, "packaged");
        Directory.CreateDirectory(Path.Combine(Application.PackagedDataPath, "StreamingAssets"));
    }

    public void Dispose()
    {
        // This path goes back to null, not to a saved value. The folder is deleted last, once the
        // application paths no longer point into it.
        Application.PersistentDataPath = null!;
        Application.PackagedDataPath = _packagedBefore;
        Application.Platform = _platformBefore;
        LuaGlobal.appName = _appNameBefore;
        Global.resourceVersion = _resourceVersionBefore;
        Directory.Delete(_root, recursive: true);
    }

    private static string VersionFile => Path.Combine(Application.PackagedDataPath, "StreamingAssets", "res_version.txt");

    /// <summary>
    /// Built with literal slashes because DataPath is compared as an exact string, including the
    /// slash at its end.
    /// </summary>
    private string UserRoot(string name) => Path.Combine(_root, "user") + "/" + name + "/";

    [Fact]
    public void On_the_desktop_the_data_root_is_the_per_user_folder_named_after_the_app_in_lower_case()
    {
        LuaGlobal.appName = "Com.Brannock.HexWillow";
        // File and resource version match on purpose: on a phone that would select the packaged
        // root, so the result shows that the desktop ignores the match.
        File.WriteAllText(VersionFile, "1.0.0\n");
        Global.resourceVersion = "1.0.0";
        foreach (var platform in new[] { RuntimePlatform.LinuxPlayer, RuntimePlatform.WindowsPlayer, RuntimePlatform.OSXPlayer })
        {
            Application.Platform = platform;
            Assert.Equal(UserRoot("com.brannock.hexwillow"), LuaGlobal.DataPath);
        }
    }

    /// <summary>
    /// A null file means none is written, and an empty one does not match. Only the first line
    /// counts, so "1.0.0\nmore" still matches 1.0.0, while a null resource version selects the user
    /// folder.
    /// </summary>
    [Theory]
    [InlineData(null, "1.0.0", false)]
    [InlineData("", "1.0.0", false)]
    [InlineData("1.0.0\nmore", "1.0.0", true)]
    [InlineData("1.0.0", "1.0.1", false)]
    [InlineData("1.0.0", null, false)]
    public void On_a_phone_the_packaged_root_serves_while_its_version_file_matches(string? versionFile, string? resourceVersion, bool packaged)
    {
        Application.Platform = RuntimePlatform.Android;
        LuaGlobal.appName = "cn.kv.proj";
        if (versionFile != null) File.WriteAllText(VersionFile, versionFile);
        Global.resourceVersion = resourceVersion;
        Assert.Equal(packaged ? Application.PackagedDataPath + "/StreamingAssets/" : UserRoot("cn.kv.proj"), LuaGlobal.DataPath);
    }

    [Fact]
    public void Fixed_names_and_the_packaged_root()
    {
        Assert.Equal("Android", LuaGlobal.ManifestName);
        Assert.EndsWith("/Android/Lua", LuaGlobal.LuaResDir);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "/Raw/")]
    [InlineData(RuntimePlatform.Android, "/StreamingAssets/")]
    [InlineData(RuntimePlatform.LinuxPlayer, "/StreamingAssets/")]
    public void The_packaged_root_follows_each_platforms_player(RuntimePlatform platform, string folder)
    {
        Application.Platform = platform;
        Assert.Equal(Application.PackagedDataPath + folder, LuaGlobal.SteamingBundleRootPath);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5_is_32_lowercase_hex_digits(string content, string expected)
    {
        var file = Path.Combine(_root, "f.txt");
        // WriteAllText adds no byte order mark, so for "abc" exactly three bytes are hashed.
        File.WriteAllText(file, content);
        Assert.Equal(expected, LuaGlobal.md5file(file));
    }

    [Fact]
    public void Md5_of_a_missing_file_fails_with_its_fixed_prefix()
    {
        // The exception type is left open and only the message is fixed. The folder exists and
        // just the file is missing, because .NET words a missing directory differently.
        var e = Assert.ThrowsAny<Exception>(() => LuaGlobal.md5file(Path.Combine(_root, "missing.txt")));
        Assert.StartsWith("md5file() fail, error:Could not find file", e.Message);
    }
}
