namespace scenelib.TextLayout;

/// <summary>
/// The fonts the shell loads by packaged path, served by open fonts installed on the machine, plus the faces that
/// supply characters a font lacks (CJK first, then symbols). Each installed face is mapped once and kept mapped for
/// the rest of the process.
/// </summary>
public static class PackagedFonts
{
    private const string Noto = "/usr/share/fonts/opentype/noto/";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/";
    private const int SimplifiedChineseFace = 2; // in the Noto Sans CJK collections: JP, KR, SC, TC, HK, ...

    private static readonly Dictionary<string, (string File, int Face)> Mapping = new(StringComparer.Ordinal)
    {
        ["Fonts/Microsoft-YaHei-Heavy"] = (Noto + "NotoSansCJK-Bold.ttc", SimplifiedChineseFace),
        ["Fonts/msyh"] = (Noto + "NotoSansCJK-Regular.ttc", SimplifiedChineseFace),
        ["Fonts/msyhbold"] = (Noto + "NotoSansCJK-Bold.ttc", SimplifiedChineseFace),
        ["Fonts/Sol Condensed W01 Bold"] = (DejaVu + "DejaVuSansCondensed-Bold.ttf", 0),
    };

    private static readonly (string File, int Face)[] FallbackFiles =
    [
        ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
        (DejaVu + "DejaVuSans.ttf", 0),
    ];

    private static readonly Dictionary<string, Font?> Loaded = new(StringComparer.Ordinal);
    // Several shell fonts map to one installed face (the two bold names do): it is mapped once.
    private static readonly Dictionary<(string File, int Face), MappedFontFile> Faces = new();
    private static FontFace[]? _fallbacks;

    /// <summary>The font for a packaged font path, or null when the path is not a font the shell ships or its file is missing.</summary>
    public static Font? Load(string path)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(path, out var cached) && cached != null) return cached;
            if (!Mapping.TryGetValue(path, out var source)) return null;
            var font = Read(path, source);
            Loaded[path] = font;
            return font;
        }
    }

    /// <summary>Faces asked, in order, for characters the text's own font lacks.</summary>
    internal static FontFace[] Fallbacks
    {
        get
        {
            lock (Loaded)
            {
                if (_fallbacks != null) return _fallbacks;
                var faces = new List<FontFace>();
                foreach (var source in FallbackFiles)
                {
                    var font = Read(Path.GetFileNameWithoutExtension(source.File), source);
                    if (font != null) faces.Add(new FontFace(font.Data, font.Name));
                }
                return _fallbacks = faces.ToArray();
            }
        }
    }

    private static Font? Read(string name, (string File, int Face) source)
    {
        try
        {
            if (!Faces.TryGetValue(source, out var face))
                Faces[source] = face = MappedFontFile.Open(source.File, source.Face);
            return new Font(name, face.Memory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Font \"{name}\" is not available: {source.File}: {e.Message}");
            return null;
        }
    }
}
