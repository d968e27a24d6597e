using Framework.GameCore.Utils;
using scenelib;

namespace Framework.GameCore;

/// <summary>
/// Process-wide configuration: endpoint defaults and switches, the values the version check takes from its reply, the
/// resource version and the device identifiers. The scripts read and write every field; scripts may construct the class.
/// </summary>
public sealed class Global
{
    /// <summary>Defaults of the endpoints; the app's configuration replaces them before the boot reads them.</summary>
    public const string DefaultLinkUrl = "https://info.localhost/info";
    public const string DefaultTestLinkUrl = "https://test.info.localhost/info";
    public const string DefaultABUrl = "http://127.0.0.1:6200/game2";

    private const string UniqueIdKey = "UniqueID";

    public static bool appInReview = false;
    public static Font? MicrosoftYaHeiHeavy;
    public static Font? msyh;
    public static Font? msyhbold;
    public static string address = "";
    public static string linkUrl = DefaultLinkUrl;
    public static string testLinkUrl = DefaultTestLinkUrl;
    public static string lastVersion = "1.0.3";
    public static string ABUrl = DefaultABUrl;
    public static string ServiceUrl = "";
    public static bool isBeta = true;
    public static string? resourceVersion;
    public static bool storeMode = true;
    public static bool localMode = false;
    public static bool debugMode = false;
    public static bool tap_tap = false;
    public static bool ios = false;
    public static bool IsGooGle = false;
    public static bool appStoreMode = true;
    public static string? _uniqueID;
    public static string? deviceID;
    public static string? version;
    public static string? review_version;
    public static string? language_version;
    public static bool maintenance = false;
    public static string? _randomID;

    /// <summary>The persistent device identifier: "UID" and a GUID, made and saved on first use.</summary>
    public static string UniqueID
    {
        get
        {
            if (!string.IsNullOrEmpty(_uniqueID)) return _uniqueID;
            // An empty stored identifier is no identifier: make one, as on a first run.
            string value = GameCookie.HasKey(UniqueIdKey) ? GameCookie.GetKeyAsString(UniqueIdKey) : "";
            if (value.Length == 0)
            {
                value = NewId();
                GameCookie.SetKey(UniqueIdKey, value, true);
                GameCookie.Save();
            }
            _uniqueID = value;
            return value;
        }
    }

    /// <summary>An identifier for this run only. Drops the stored device identifier, so the next run makes a new one.</summary>
    public static string RandomID
    {
        get
        {
            if (!string.IsNullOrEmpty(_randomID)) return _randomID;
            GameCookie.DeleteKey(UniqueIdKey);
            GameCookie.Save();
            _randomID = NewId();
            return _randomID;
        }
    }

    private static string NewId() => "UID" + Guid.NewGuid().ToString("D");
}
