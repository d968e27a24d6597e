namespace scenelib;

/// <summary>Which engine types each kind of asset decodes to.</summary>
internal static class AssetKindTypes
{
    /// <summary>Whether an asset of <paramref name="kind"/> can be loaded as <paramref name="type"/>.</summary>
    public static bool Produces(this AssetKind kind, Type type) => kind switch
    {
        AssetKind.Text => type.IsAssignableFrom(typeof(TextAsset)),
        AssetKind.Image => type.IsAssignableFrom(typeof(Texture2D)) || type.IsAssignableFrom(typeof(Sprite)),
        AssetKind.Audio => type.IsAssignableFrom(typeof(AudioClip)),
        AssetKind.Font => type.IsAssignableFrom(typeof(Font)),
        AssetKind.Template => type.IsAssignableFrom(typeof(SceneTemplate)),
        AssetKind.Animation => type.IsAssignableFrom(typeof(AnimationClip)),
        AssetKind.Manifest => type.IsAssignableFrom(typeof(AssetBundleManifest)),
        AssetKind.AnimatorController => type.IsAssignableFrom(typeof(AnimatorController)),
        _ => false,
    };
}
