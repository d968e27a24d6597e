using System.Globalization;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The cache-breaking "?v=" value of CDN requests: the local time in the pattern "yyyymmddhhmmss" read literally, so
/// year, minute, day, hour on the 12-hour clock, minute, second (no month). CDNs and caches already key on it.
/// </summary>
public static class CdnStamp
{
    public static string Format(DateTime localTime) => localTime.ToString("yyyymmddhhmmss", CultureInfo.InvariantCulture);

    public static string Now() => Format(DateTime.Now);
}
