/*
 * Lays out short texts and checks the vertices and line counts that come back. A visible glyph
 * yields four vertices, so glyph n starts at vertex 4n, and tests index by that rule. Settings
 * gives a common baseline that tests vary, and Generate fills a new generator from it. With the
 * pivot at the middle, positions are relative to the centre of the rectangle: 400x200 spans
 * -200..200 and -100..100, with y pointing up.
 */
using System.Numerics;
using scenelib;
using scenelib.TextLayout;
using Xunit;

namespace Engine.Tests.TextLayout;

public class TextGeneratorTests
{
    /// <summary>
    /// Load returns null for an unknown name and the ! hides that, so a font that went missing
    /// would appear here as a null Font, which draws nothing, rather than as a load error.
    /// </summary>
    private static readonly Font Latin = PackagedFonts.Load("Fonts/Sol Condensed W01 Bold")!;
    private static readonly Font Chinese = PackagedFonts.Load("Fonts/msyh")!;

    /// <summary>
    /// A null font argument means Latin, so a test that needs settings without a font has to clear
    /// it afterwards with a with expression.
    /// </summary>
    private static TextGenerationSettings Settings(Font? font = null, int size = 20, TextAnchor anchor = TextAnchor.UpperLeft,
        float width = 400, float height = 200, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap) => new()
    {
        Font = font ?? Latin,
        Color = Color.White,
        FontSize = size,
        LineSpacing = 1,
        RichText = true,
        ScaleFactor = 1,
        TextAnchor = anchor,
        HorizontalOverflow = wrap,
        VerticalOverflow = VerticalWrapMode.Truncate,
        GenerationExtents = new Vector2(width, height),
        Pivot = new Vector2(0.5f, 0.5f),
    };

    private static TextGenerator Generate(string text, TextGenerationSettings settings)
    {
        var g = new TextGenerator();
        g.Populate(text, settings);
        return g;
    }

    /// <summary>
    /// Spaces, line breaks and recognised tags make no quads: "a b\nc  d" leaves 4 letters. An
    /// unknown tag is ordinary text, so all 9 characters of "&lt;unknown&gt;" are drawn.
    /// </summary>
    [Theory]
    [InlineData("Hello", 5)]
    [InlineData("a b\nc  d", 4)]
    [InlineData("<b>x</b><COLOR=#ff0000>y</color><Size=30>z</SIZE>", 3)]
    [InlineData("<unknown>", 9)]
    [InlineData("你好，世界 ●", 6)]
    [InlineData("", 0)]
    public void Every_visible_glyph_makes_exactly_one_quad(string text, int glyphs)
    {
        var g = Generate(text, Settings(Chinese));
        Assert.Equal(glyphs * 4, g.Vertices.Count);
    }

    [Fact]
    public void Quad_corners_run_top_left_top_right_bottom_right_bottom_left()
    {
        var v = Generate("H", Settings()).Vertices;
        Assert.Equal(v[0].Position.Y, v[1].Position.Y);
        Assert.Equal(v[2].Position.Y, v[3].Position.Y);
        Assert.True(v[0].Position.Y > v[3].Position.Y);
        Assert.True(v[1].Position.X > v[0].Position.X);
        Assert.Equal(v[1].Position.X, v[2].Position.X);
        Assert.Equal(v[0].Position.X, v[3].Position.X);
        Assert.True(v[0].Uv0.Y > v[3].Uv0.Y);
    }

    [Fact]
    public void Rich_text_sets_colour_and_size_without_regard_to_case_and_clamps_sizes()
    {
        // Glyphs a to e have indexes 0 to 4, so b starts at vertex 4 and c at vertex 8. The alpha
        // digits 80 are hexadecimal for 128. The large rectangle keeps the oversized e from being
        // wrapped or truncated.
        var g = Generate("a<COLOR=#00FF0080>b</Color><color=#0000ff>c</color><SIZE=40>d</size><size=100000>e</size>", Settings(width: 4000, height: 4000));
        var v = g.Vertices;
        Assert.Equal(new Color32(255, 255, 255, 255), v[0].Color);
        Assert.Equal(new Color32(0, 255, 0, 128), v[4].Color);
        Assert.Equal(new Color32(0, 0, 255, 255), v[8].Color);
        float Height(int glyph) => v[glyph * 4].Position.Y - v[glyph * 4 + 3].Position.Y;
        var plain = Generate("d", Settings()).Vertices;
        Assert.InRange(Height(3) / (plain[0].Position.Y - plain[3].Position.Y), 1.8f, 2.2f); // glyph boxes round to whole pixels
        // The size of 100000 must give the same height as asking for the maximum outright.
        var clamped = Generate($"<size={RichText.MaxFontSize}>e</size>", Settings(width: 4000, height: 4000)).Vertices;
        Assert.Equal(clamped[0].Position.Y - clamped[3].Position.Y, Height(4), 2);
    }

    /// <summary>
    /// Column and row are the expected signs of the text's centre: -1 is left or below, 1 is right
    /// or above.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, 1)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.LowerRight, 1, -1)]
    public void Alignment_places_the_text_in_the_rectangle(TextAnchor anchor, int column, int row)
    {
        var v = Generate("Hi", Settings(anchor: anchor, width: 400, height: 200)).Vertices;
        float left = v.Min(p => p.Position.X), right = v.Max(p => p.Position.X);
        float top = v.Max(p => p.Position.Y), bottom = v.Min(p => p.Position.Y);
        float centreX = (left + right) / 2, centreY = (top + bottom) / 2;
        // Dividing by 50 and rounding turns a centre within 25 units of the middle into 0, and by
        // 30 one within 15 units. Small offsets from glyph shapes thus still count as centred.
        Assert.Equal(column, Math.Sign(MathF.Round(centreX / 50)));
        Assert.Equal(row, Math.Sign(MathF.Round(centreY / 30)));
        Assert.InRange(left, -200, 200);
        Assert.InRange(top, -100, 100);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_truncation_drops_lines_that_do_not_fit()
    {
        // A width of 70 takes one four-letter word at size 20 but not two, so each word gets its
        // own line.
        var wrapped = Generate("aaaa bbbb cccc", Settings(width: 70, height: 1000));
        Assert.Equal(3, wrapped.LineCount);
        var overflow = Generate("aaaa bbbb cccc", Settings(width: 70, height: 1000, wrap: HorizontalWrapMode.Overflow));
        Assert.Equal(1, overflow.LineCount);
        // A height of 30 has room for one line only; 16 vertices are the four glyphs of the first
        // word.
        var truncated = Generate("aaaa bbbb cccc", Settings(width: 70, height: 30));
        Assert.Equal(1, truncated.LineCount);
        Assert.Equal(16, truncated.Vertices.Count);
        // This text has no spaces, so it must break between characters, and 32 vertices show that
        // none of the eight was lost.
        var cjk = Generate("一二三四五六七八", Settings(Chinese, width: 70, height: 1000));
        Assert.True(cjk.LineCount >= 2);
        Assert.Equal(32, cjk.Vertices.Count);
    }

    [Fact]
    public void Characters_the_font_lacks_come_from_the_fallback_faces_and_a_missing_font_draws_nothing()
    {
        Assert.Equal(8, Generate("中文", Settings(Latin)).Vertices.Count);
        Assert.Empty(Generate("abc", Settings() with { Font = null }).Vertices);
        // These 64 bytes hold no font data; the result is empty text instead of an exception.
        Assert.Empty(Generate("abc", Settings(new Font("Broken", new byte[64]))).Vertices);
        Assert.Null(PackagedFonts.Load("Fonts/NoSuchFont"));
    }

    [Fact]
    public void Line_spacing_and_preferred_sizes()
    {
        var g = new TextGenerator();
        var single = g.GetPreferredHeight("a\nb", Settings());
        var doubled = g.GetPreferredHeight("a\nb", Settings() with { LineSpacing = 2 });
        // Spacing scales the last line as well: if it stretched only the gap between the two
        // lines, the height would not double exactly.
        Assert.Equal(single * 2, doubled, 2);
        Assert.True(g.GetPreferredWidth("aaaa aaaa", Settings()) > g.GetPreferredWidth("aaaa", Settings()) * 1.9f);
    }
}
