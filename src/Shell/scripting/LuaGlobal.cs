using System.Security.Cryptography;
using Framework.GameCore;
using scenelib;

namespace ScriptHost;

/// <summary>
/// Where the system's files live: the writable data root every game keeps its scripts, bundles and file list under,
/// the read-only packaged root, the folder of loose script overrides, the manifest name, and file digests.
/// </summary>
public static class LuaGlobal
{
    public const bool LuaBundleMode = true;
    public const bool LuaByteMode = false;
    public const bool developBundle = false;
    public const string ExtName = ".bytes";

    public static string osDir = "Android";

    /// <summary>Loose script files here override the bundles.</summary>
    public static string LuaResDir = string.Format("{0}/{1}/Lua", Application.PersistentDataPath, osDir);

    /// <summary>Names the writable data root; the update controller sets it to the application identifier.</summary>
    public static string appName = "cn.kv.proj";

    public static bool openLuaDebugger = false;

    /// <summary>
    /// The writable data root, ending in "/". On a phone the packaged root serves while its version file matches
    /// the resource version; on this desktop it is always the per-user root, since the packaged root is read-only.
    /// </summary>
    public static string DataPath
    {
        get
        {
            string persistentRoot = Application.PersistentDataPath.TrimEnd('/') + "/" + appName.ToLowerInvariant() + "/";
            if (Application.Platform is not (RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)) return persistentRoot;
            var versionFile = StreamingRoot + "res_version.txt";
            if (!File.Exists(versionFile)) return persistentRoot;
            string? firstLine;
            using (var reader = new StreamReader(versionFile)) firstLine = reader.ReadLine();
            if (firstLine != null && firstLine == Global.resourceVersion) return StreamingRoot;
            return persistentRoot;
        }
    }

    /// <summary>The root of the packaged game files, ending in "/": where each platform's player keeps them.</summary>
    public static string SteamingBundleRootPath => Application.Platform switch
    {
        RuntimePlatform.IPhonePlayer => Application.PackagedDataPath.TrimEnd('/') + "/Raw/",
        RuntimePlatform.Android => Application.StreamingAssetsPath + "/",
        _ => StreamingRoot,
    };

    private static string StreamingRoot => Application.PackagedDataPath.TrimEnd('/') + "/StreamingAssets/";

    /// <summary>The name of a game's bundle manifest and the folder of its file list on the CDN, on every platform.</summary>
    public static string ManifestName => "Android";

    /// <summary>The MD5 of the whole file as 32 lowercase hexadecimal digits.</summary>
    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new Exception("md5file() fail, error:" + e.Message, e);
        }
    }
}
