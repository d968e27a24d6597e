using System.Globalization;
using System.Numerics;
using System.Text;
using Framework.Logging;
using scenelib;
using scenelib.EventSystems;
using Object = scenelib.Object;

namespace Framework.Utils;

/// <summary>Host facilities the scripts cannot build in Lua: logging, destruction, reparenting, number conversion, random numbers, time, formatting, digests, the clipboard.</summary>
public sealed class LuaUtil
{
    private static readonly long UnixEpochTicks = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>Through the framework log's assertion entry, so it shows only while that log is enabled.</summary>
    public static void Log(string? str) => DebugHelper.Assert(str);

    public static void LogWarning(string? str) => scenelib.Log.Warning(str ?? "");

    public static void LogError(string? str) => scenelib.Log.Error(str ?? "");

    /// <summary>Deferred destruction; scripts often destroy what is already gone, so nothing here fails.</summary>
    public static void Destroy(Object? o)
    {
        try
        {
            o!.Destroy();
        }
        catch (Exception)
        {
            // A nil or destroyed object: nothing to do.
        }
    }

    public static List<RaycastResult> GetRaycastResultList() =>
        (List<RaycastResult>)ReflectionUtil.CreateInstance(typeof(List<>).MakeGenericType(typeof(RaycastResult)));

    /// <summary>Reparents keeping the child's local placement, then sets its local position and scale.</summary>
    public static void AddChild(SceneObject container, SceneObject child, Vector3 position, Vector3 scale) =>
        Place(container.Transform, child.Transform, false, position, scale);

    public static void AddChild(SceneObject container, Transform child, Vector3 position, Vector3 scale) =>
        Place(container.Transform, child, false, position, scale);

    public static void AddChild(Transform container, SceneObject child, Vector3 position, Vector3 scale) =>
        Place(container, child.Transform, false, position, scale);

    /// <summary>Between two transforms the child keeps its world placement before its local position and scale are set.</summary>
    public static void AddChild(Transform container, Transform child, Vector3 position, Vector3 scale) =>
        Place(container, child, true, position, scale);

    public static void AddChild(SceneObject container, SceneObject child, bool worldPositionStays) =>
        child.Transform.SetParent(container.Transform, worldPositionStays);

    public static void AddChild(SceneObject container, Transform child, bool worldPositionStays) =>
        child.SetParent(container.Transform, worldPositionStays);

    public static void AddChild(Transform container, SceneObject child, bool worldPositionStays) =>
        child.Transform.SetParent(container, worldPositionStays);

    public static void AddChild(Transform container, Transform child, bool worldPositionStays) =>
        child.SetParent(container, worldPositionStays);

    /// <summary>The general conversion: numbers round half to even, text is parsed in the current culture, nil is 0.</summary>
    public static int Int(object? o) => Convert.ToInt32(o, CultureInfo.CurrentCulture);

    public static long Long(object? o) => Convert.ToInt64(o, CultureInfo.CurrentCulture);

    /// <summary>The value as a float rounded to two decimals (half to even, on the float's exact value).</summary>
    public static float Float(object? o) =>
        (float)Math.Round((double)Convert.ToSingle(o, CultureInfo.CurrentCulture), 2, MidpointRounding.ToEven);

    /// <summary>From the engine's generator: <paramref name="min"/> inclusive to <paramref name="max"/> exclusive; <paramref name="min"/> when they are equal.</summary>
    public static int Random(int min, int max) => scenelib.GlobalRandom.Range(min, max);

    /// <summary>From the engine's generator, both ends inclusive.</summary>
    public static float RandomF(float min, float max) => scenelib.GlobalRandom.Range(min, max);

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long GetTime() => (long)TimeSpan.FromTicks(DateTime.UtcNow.Ticks - UnixEpochTicks).TotalMilliseconds;

    public static string StringFormat(string str, params object?[] args) => string.Format(CultureInfo.CurrentCulture, str, args);

    /// <summary>32 lowercase hexadecimal digits of the MD5 digest of the text's UTF-8 bytes.</summary>
    public static string MD5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var digest = System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(source));
        return Convert.ToHexStringLower(digest).PadLeft(32, '0');
    }

    public static void DeviceCopy(string? target) => Clipboard.Text = target ?? "";

    public static string GetDeviceCopy() => Clipboard.Text ?? "";

    private static void Place(Transform container, Transform child, bool worldPositionStays, Vector3 position, Vector3 scale)
    {
        child.SetParent(container, worldPositionStays);
        child.LocalPosition = position;
        child.LocalScale = scale;
    }
}
