using System.Runtime.CompilerServices;

namespace scenelib.TextLayout;

/// <summary>What the text renderer keeps for one font asset: its parsed face and its glyph atlas.</summary>
internal sealed class FontRuntime
{
    private static readonly ConditionalWeakTable<Font, FontRuntime> ByFont = new();

    private FontRuntime(Font font)
    {
        try { Face = new FontFace(font.Data, font.Name); }
        catch (InvalidDataException e) { Log.Error($"Font \"{font.Name}\" cannot be read: {e.Message}"); }
        Atlas = new GlyphAtlas(font.Name);
    }

    /// <summary>Null when the font's bytes are not a usable font: its texts draw nothing.</summary>
    public FontFace? Face { get; }

    public GlyphAtlas Atlas { get; }

    public static FontRuntime Of(Font font) => ByFont.GetValue(font, static f => new FontRuntime(f));

    /// <summary>The face that draws <paramref name="codepoint"/> (0 the font's own, 1.. the fallbacks), or -1.</summary>
    public int FaceFor(int codepoint)
    {
        if (Face == null) return -1;
        if (Face.HasGlyph(codepoint)) return 0;
        var fallbacks = PackagedFonts.Fallbacks;
        for (int i = 0; i < fallbacks.Length; i++)
            if (fallbacks[i].HasGlyph(codepoint)) return i + 1;
        return -1;
    }

    public FontFace FaceAt(int index) => index == 0 ? Face! : PackagedFonts.Fallbacks[index - 1];
}
