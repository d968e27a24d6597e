using scenelib;
using Object = scenelib.Object;
using ScriptRuntime;

namespace Framework.GameCore;

/// <summary>Synchronous loads from the application's packaged resources, with a placeholder picture for what is missing.</summary>
public sealed partial class GameResources
{
    public const string PlaceholderSprite = "avatar/Common/noPic";

    public Object? ResourcesLoad(string path) => PackagedResources.Load(path);

    public AudioClip? ResourcesLoadAudioClip(string path) => PackagedResources.Load<AudioClip>(path);

    /// <summary>Every sprite at the path (the placeholder's when there is none) to <paramref name="func"/>.</summary>
    public void ResourcesLoadSprArr(string path, LuaFunctionRef? func = null)
    {
        Object?[] sprites = PackagedResources.LoadAll<Sprite>(path);
        if (sprites.Length == 0)
        {
            Missing(path);
            sprites = PackagedResources.LoadAll<Sprite>(PlaceholderSprite);
        }
        Hand(func, sprites);
    }

    /// <summary>The sprite at each path, or the placeholder, to <paramref name="func"/>.</summary>
    public void ResourcesLoadSpriteArr(string[] paths, LuaFunctionRef? func = null) =>
        Hand(func, paths.Select(p => (Object?)PackagedResources.Load<Sprite>(p) ?? Placeholder(p)).ToArray());

    /// <summary>The object at each path, of any kind, or the placeholder sprite, to <paramref name="func"/>.</summary>
    public void ResourcesLoadTextureArr(string[] paths, LuaFunctionRef? func = null) =>
        Hand(func, paths.Select(p => PackagedResources.Load(p) ?? Placeholder(p)).ToArray());

    private static Sprite? Placeholder(string path)
    {
        Missing(path);
        return PackagedResources.Load<Sprite>(PlaceholderSprite);
    }

    private static void Missing(string path) => Log.Error("sprites can't find with: " + path);

    private static void Hand(LuaFunctionRef? func, Object?[] objects) =>
        new LoadAssetRequest(typeof(Object), [], false, null, func).Deliver(objects);
}
