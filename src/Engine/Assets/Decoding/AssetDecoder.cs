/*
 * Decodes by asset kind: the switch either builds the object straight from the bytes or hands them
 * to that kind's own parser, then wraps the result in an array whose index 0 is the main object.
 * Only images yield more than one object, a texture followed by its sprites, built in a separate
 * helper. A refusal is reported as a null array with the cause in the out reason.
 */
using System.Numerics;

namespace scenelib;

/// <summary>Turns an asset's bytes into engine objects: the main object first, then its sub-assets (an image's sprites).</summary>
internal static class AssetDecoder
{
    /// <summary>
    /// The sprites argument matters only for images, and owner only for templates and for
    /// controllers, whose clips come from packaged resources when owner is null.
    /// </summary>
    public static Object[]? Decode(string name, AssetKind kind, List<SpriteEntry>? sprites, byte[] bytes,
        AssetBundle? owner, BundleLimits limits, out string reason)
    {
        reason = "";
        switch (kind)
        {
            case AssetKind.Text: return [new TextAsset(name, bytes)];
            case AssetKind.Audio:
            {
                var audio = new AudioClip(name, bytes);
                // Compressed clips learn their length from a managed decode; one that does not decode plays silence.
                if (!AudioDecoding.Measure(audio)) Log.Warning($"Audio clip \"{name}\" does not decode; it will play silently");
                // A clip that could not be measured is still returned, so bad audio costs a
                // warning and not the asset.
                return [audio];
            }
            case AssetKind.Font:
                if (!Font.LooksLikeFontFile(bytes)) { reason = "not a TrueType or OpenType font"; return null; }
                return [new Font(name, bytes)];
            case AssetKind.Image: return DecodeImage(name, sprites, bytes, limits, out reason);
            case AssetKind.Animation: return AnimationClip.Parse(name, bytes, out reason) is { } clip ? [clip] : null;
            case AssetKind.AnimatorController:
                // A state's clip is an animation of the same bundle, or a packaged resource path for a packaged controller.
                return AnimatorController.Parse(name, bytes, clip => owner != null ? owner.LoadAsset<AnimationClip>(clip) : PackagedResources.Load<AnimationClip>(clip),
                    out reason) is { } controller ? [controller] : null;
            case AssetKind.Template: return SceneTemplate.Parse(name, bytes, owner, out reason) is { } template ? [template] : null;
            case AssetKind.Manifest: return AssetBundleManifest.Parse(bytes, out reason) is { } manifest ? [manifest] : null;
            default: reason = $"unknown asset kind {kind}"; return null;
        }
    }

    private static Object[]? DecodeImage(string name, List<SpriteEntry>? sprites, byte[] bytes, BundleLimits limits, out string reason)
    {
        var image = ImageDecoder.Decode(bytes, limits, out reason);
        if (image == null) return null;
        var texture = new Texture2D(name, image.Width, image.Height, image.Data);
        // Without listed sprites the image gets one that covers it whole, named like the texture:
        // a 64x32 image yields the rect 0, 0, 64, 32 with its pivot at the centre.
        if (sprites == null || sprites.Count == 0)
            return [texture, Sprite.Create(texture, new Rect(0, 0, image.Width, image.Height), new Vector2(0.5f, 0.5f), name: name)];
        var result = new Object[sprites.Count + 1];
        result[0] = texture;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            // Must precede the indexing below: Problem confirms that rect, pivot and border hold
            // 4, 2 and 4 numbers and that the rect lies inside the image. One bad sprite refuses
            // the whole image.
            if (s.Problem(image.Width, image.Height) is { } problem) { reason = problem; return null; }
            result[i + 1] = Sprite.Create(texture, new Rect(s.Rect[0], s.Rect[1], s.Rect[2], s.Rect[3]), new Vector2(s.Pivot[0], s.Pivot[1]),
                s.PixelsPerUnit, new Vector4(s.Border[0], s.Border[1], s.Border[2], s.Border[3]), s.Name);
        }
        return result;
    }
}
