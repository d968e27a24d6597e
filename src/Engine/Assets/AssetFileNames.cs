namespace scenelib;

/// <summary>
/// How a content file's name tells its kind and the name it is loaded by: "x.template.json" is the template x,
/// "x.anim.json" the animation x, "x.controller.json" the animator controller x, "x.png"/"x.jpg" the image x (with its sprites in "x.sprites.json"), "x.wav"/"x.ogg"/
/// "x.mp3" the audio clip x, "x.ttf"/"x.otf" the font x, and "x.txt", "x.bytes", "x.json", "x.xml", "x.csv", "x.lua"
/// the text x. The bundler and the packaged resources read names the same way.
/// </summary>
public static class AssetFileNames
{
    public const string SpriteSheetSuffix = ".sprites.json";

    private static readonly (string Suffix, AssetKind Kind)[] Suffixes =
    [
        (".template.json", AssetKind.Template),
        (".anim.json", AssetKind.Animation),
        (".controller.json", AssetKind.AnimatorController),
        (".png", AssetKind.Image), (".jpg", AssetKind.Image), (".jpeg", AssetKind.Image),
        (".wav", AssetKind.Audio), (".ogg", AssetKind.Audio), (".mp3", AssetKind.Audio),
        (".ttf", AssetKind.Font), (".otf", AssetKind.Font), (".ttc", AssetKind.Font),
        (".txt", AssetKind.Text), (".bytes", AssetKind.Text), (".json", AssetKind.Text), (".xml", AssetKind.Text),
        (".csv", AssetKind.Text), (".lua", AssetKind.Text),
    ];

    /// <summary>Every ending a content file may have, for texts that say which are taken.</summary>
    public static string Endings => string.Join(" ", Suffixes.Select(s => s.Suffix).Append(SpriteSheetSuffix));

    public static bool IsSpriteSheet(string fileName) => fileName.EndsWith(SpriteSheetSuffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>The kind and asset name of a file, or null for a sprite side file or an unknown type.</summary>
    public static (AssetKind Kind, string AssetName)? Classify(string fileName)
    {
        if (IsSpriteSheet(fileName)) return null;
        foreach (var (suffix, kind) in Suffixes)
            if (fileName.Length > suffix.Length && fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                return (kind, fileName[..^suffix.Length]);
        return null;
    }

    /// <summary>The side file that cuts sprites from an image file.</summary>
    public static string SpriteSheetFor(string imageFileName) => Path.ChangeExtension(imageFileName, null) + SpriteSheetSuffix;
}
