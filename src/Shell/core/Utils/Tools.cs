using System.Collections;
using System.ComponentModel;
using System.Numerics;
using System.Reflection;
using scenelib;
using scenelib.Rendering;
using scenelib.UI;
using ScriptHost;
using ScriptRuntime;
using Stagecraft.Pooling;
using Stagecraft.Tweening;
using Stagecraft.UIEffects;

/// <summary>
/// The scripts' toolbox: screenshots and image downloads that run as routines of this component, enumeration
/// conversions, spawn-pool set-up and two tweens.
/// </summary>
public sealed class Tools : ScriptBehaviour
{
    /// <summary>Rebuilds at once the layout under every content-size fitter on <paramref name="obj"/> and below.</summary>
    public static void RefreshTransform(SceneObject obj)
    {
        if (obj == null) throw new ArgumentNullException(nameof(obj));
        foreach (var fitter in obj.GetComponentsInChildren<ContentSizeFitter>())
            LayoutRebuilder.ForceRebuildLayoutImmediate(fitter.RectTransform);
    }

    /// <summary>
    /// At the end of this frame writes the screen rectangle from (x, y) to (x2, y2) as a PNG to <paramref name="path"/>,
    /// which must lie under the data root (a relative path is taken from there).
    /// </summary>
    public void ScreenShot(float x, float y, float x2, float y2, string path) =>
        StartRoutine(Capture(x, y, x2, y2, ConfineToDataRoot(path)));

    /// <summary>Downloads <paramref name="url"/> as a texture and hands it to <paramref name="callback"/>: null after a failure.</summary>
    public void loadImage(string url, Action<Texture2D?>? callback)
    {
        ArgumentNullException.ThrowIfNull(url);
        StartRoutine(Download(url, callback));
    }

    // ---- enumerations ----

    public static string GetStrFromEnum(Enum value) => value.ToString();

    public static int GetIntFromEnum(Enum value) => Convert.ToInt32(value);

    public static Enum GetEnumFormStr(Enum T, string name) => (Enum)Enum.Parse(T.GetType(), name);

    public static E GetEnumFormStr<E>(string name) where E : struct, Enum => Enum.Parse<E>(name);

    public static int GetIntFromStr(Enum T, string value) => GetIntFromEnum(GetEnumFormStr(T, value));

    public static int GetIntFromStr<E>(string value) where E : struct, Enum => GetIntFromEnum(GetEnumFormStr<E>(value));

    public static string? GetStrFromInt(Enum T, int value) => Enum.GetName(T.GetType(), Enum.ToObject(T.GetType(), value));

    public static string? GetStrFromInt<E>(int value) where E : struct, Enum => Enum.GetName((E)Enum.ToObject(typeof(E), value));

    public static Enum GetEnumFromInt(Enum T, int name)
    {
        var type = T.GetType();
        var member = Enum.GetName(type, Enum.ToObject(type, name))
            ?? throw new ArgumentException($"{name} is the value of no member of {type.Name}", nameof(name));
        return (Enum)Enum.Parse(type, member);
    }

    public static E GetEnumFromInt<E>(int name) where E : struct, Enum => (E)GetEnumFromInt(default(E), name);

    public static string GetDescriptionFromEnum(Enum en)
    {
        var name = en.ToString();
        return en.GetType().GetField(name)?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }

    // ---- spawn pools ----

    /// <summary>A new pool under <paramref name="parent"/> holding <paramref name="template"/>, limited and culled after a second.</summary>
    public static SpawnPool CreateObjectPool(string poolName, Transform template, Transform parent, int number = 10)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        var pool = SpawnPools.Create(poolName);
        pool.Group.SetParent(parent);
        pool.Group.LocalPosition = Vector3.Zero;
        pool.Group.LocalRotation = Quaternion.Identity;
        pool.CreatePrefabPool(new PrefabPool(template)
        {
            PreloadAmount = number,
            LimitInstances = true,
            LimitFirstInFirstOut = false,
            CullDespawned = true,
            CullDelay = 1,
        });
        return pool;
    }

    /// <summary>Despawns every spawned instance of <paramref name="pool"/> under <paramref name="parent"/>.</summary>
    public static void DespawnAllInto(SpawnPool pool, Transform parent)
    {
        if (pool == null) throw new ArgumentNullException(nameof(pool));
        foreach (var instance in pool.Spawned.ToArray()) pool.Despawn(instance, parent);
    }

    public static void DespawnOne(SpawnPool pool, Transform instance)
    {
        if (pool == null) throw new ArgumentNullException(nameof(pool));
        pool.Despawn(instance, pool.Group);
    }

    // ---- tweens ----

    public static Tweener<float> TweenUiEffect(ColorEffect effect, float endValue, float time)
    {
        if (effect == null) throw new ArgumentNullException(nameof(effect));
        return Tweens.To(() => effect.ColorFactor, v => effect.ColorFactor = v, endValue, time);
    }

    /// <summary>A number tween that reports each step's value to <paramref name="func"/>, which the tween keeps for its life.</summary>
    public static Tweener<float> TweenFloat(float startValue, LuaFunctionRef func, float endValue, float time)
    {
        ArgumentNullException.ThrowIfNull(func);
        return Tweens.To(v => func.Call(v), startValue, endValue, time);
    }

    // ---- routines ----

    private static IEnumerator Capture(float x, float y, float x2, float y2, string path)
    {
        yield return new WaitForEndOfFrame();
        int width = (int)(x2 - x), height = (int)(y2 - y);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(x2), $"screenshot rectangle ({x}, {y})-({x2}, {y2}) is empty");
        var pixels = ScreenCapture.ReadPixels(new RectInt((int)x, (int)y, width, height));
        File.WriteAllBytes(path, PngEncoder.EncodeRgb(pixels, width, height));   // a screen has no alpha to keep
        yield return new WaitForSeconds(0.5f);
    }

    private static IEnumerator Download(string url, Action<Texture2D?>? callback)
    {
        if (url.Length == 0) yield break;
        using var request = WebRequest.GetTexture(url);
        yield return request.SendWebRequest();
        if (request.Error != null) Log.Info(request.Error);
        callback?.Invoke(DownloadHandlerTexture.GetContent(request));
    }

    /// <summary>The full path of <paramref name="path"/> when it lies under the data root; anything else is refused.</summary>
    private static string ConfineToDataRoot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('\0')) throw new ArgumentException("screenshot path contains a NUL character", nameof(path));
        var root = Path.GetFullPath(LuaGlobal.DataPath);
        var full = Path.GetFullPath(path, root);
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"screenshot path \"{path}\" is outside the data root \"{root}\"", nameof(path));
        return full;
    }
}
