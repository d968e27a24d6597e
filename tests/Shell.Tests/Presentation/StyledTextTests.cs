/*
 * Tests the styled text component's mesh passes and its style presets. The pass tests build glyph
 * quads by hand, send them through one handler, and read back vertices or the triangle stream,
 * where copies made by shadow and outline come before the text they sit behind. The preset tests
 * configure an inactive TextPlus through Styled and then activate it, since presets are applied on
 * enable. The last tests run whole frames and capture the mesh that comes out with a probe.
 */
using System.Numerics;
using Framework.GameCore.StyledText;
using scenelib;
using scenelib.TextLayout;
using scenelib.UI;
using Shell.Tests.Core;
using Stagecraft.UIEffects;

namespace Shell.Tests.Presentation;

[Collection(ProcessStateCollection.Name)]
public sealed class StyledTextTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's objects.
    /// </summary>
    private readonly UiScene _scene = new();

    /// <summary>Glyph quads of width 10 side by side from x = 0, 20, 40, ..., y 0 to 10, alpha as given.</summary>
    private static MeshBuilder Glyphs(int count, byte alpha = 255)
    {
        var b = new MeshBuilder();
        Span<UIVertex> quad = stackalloc UIVertex[4];
        for (int g = 0; g < count; g++)
        {
            float x = g * 20;
            // The order is top left, top right, bottom right, bottom left, with y pointing up.
            // Vertex 0 of a quad is therefore on its left edge and vertex 1 on its right, which
            // QuadLefts and the width check rely on.
            Vector2[] corners = [new(x, 10), new(x + 10, 10), new(x + 10, 0), new(x, 0)];
            for (int i = 0; i < 4; i++)
            {
                quad[i] = UIVertex.Simple;
                quad[i].Position = new Vector3(corners[i], 0);
                quad[i].Color = new Color32(255, 255, 255, alpha);
            }
            b.AddQuad(quad);
        }
        return b;
    }

    /// <summary>
    /// Counts four vertices per quad, so it suits meshes from Glyphs and the spacing pass but not
    /// the outline's output, which has six per quad.
    /// </summary>
    private static float[] QuadLefts(MeshBuilder b) => Enumerable.Range(0, b.VertexCount / 4).Select(q => b.ReadVertex(q * 4).Position.X).ToArray();

    /// <summary>
    /// Worked row: five glyphs in lines of three and two, centred. The first line grows by 2 * 3 =
    /// 6 and shifts left by 3, giving 0 - 3, 20 + 3 - 3 and 40 + 6 - 3. The second grows by 3 and
    /// shifts by 1.5, giving 60 - 1.5 = 58.5 and 80 + 3 - 1.5 = 81.5. Right alignment shifts by the
    /// full growth and left alignment by nothing.
    /// </summary>
    public static TheoryData<int, int[], TextAnchor, float[]> Spacings => new()
    {
        // glyphs, first glyph of each line, alignment, left edge of each glyph after spacing 3
        { 1, [0], TextAnchor.UpperLeft, [0] },
        { 2, [0], TextAnchor.UpperLeft, [0, 23] },
        { 3, [0], TextAnchor.UpperLeft, [0, 23, 46] },
        { 4, [0, 2], TextAnchor.UpperLeft, [0, 23, 40, 63] },
        { 5, [0, 3], TextAnchor.MiddleCenter, [-3, 20, 43, 58.5f, 81.5f] },
        { 4, [0, 2], TextAnchor.LowerRight, [-3, 20, 37, 60] },
    };

    [Theory]
    [MemberData(nameof(Spacings))]
    public void Letter_spacing_moves_glyphs_along_their_own_line_and_keeps_its_alignment(int glyphs, int[] lines, TextAnchor alignment, float[] lefts)
    {
        var handler = new FontSpacingHandler { UseTextSpacing = true, _textSpacing = 3 };
        var b = Glyphs(glyphs);
        handler.PopulateMesh(b, lines, alignment);
        Assert.Equal(lefts, QuadLefts(b));
        // Spacing must move a quad as a whole; the first glyph keeps its width of 10.
        Assert.Equal(10, b.ReadVertex(1).Position.X - b.ReadVertex(0).Position.X);
    }

    /// <summary>
    /// Four distinct colours, so a swapped corner shows up. Only the bottom right is transparent,
    /// which lets the alpha blend be checked as well.
    /// </summary>
    private static readonly Color TL = new(1, 0, 0, 1), TR = new(0, 1, 0, 1), BL = new(0, 0, 1, 1), BR = new(1, 1, 1, 0);

    /// <summary>
    /// The centre averages all four corners: each colour channel is 2 / 4 = 0.5 and alpha is 3 / 4.
    /// An offset of 0.5 pulls the right edge back to the halfway blend, and -0.5 pushes the left
    /// edge forward to it. In the last two rows the rectangle has no width or no height; that axis
    /// then counts as 0, left or bottom, however far away the position lies.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Color> Remaps => new()
    {
        // rectangle max (min is the origin), offset, position, colour
        { new(10, 10), Vector2.Zero, new(0, 10), TL },
        { new(10, 10), Vector2.Zero, new(10, 10), TR },
        { new(10, 10), Vector2.Zero, new(0, 0), BL },
        { new(10, 10), Vector2.Zero, new(10, 0), BR },
        { new(10, 10), Vector2.Zero, new(5, 5), new Color(0.5f, 0.5f, 0.5f, 0.75f) },
        { new(10, 10), new(0.5f, 0), new(10, 10), Color.Lerp(TL, TR, 0.5f) },
        { new(10, 10), new(-0.5f, 0), new(0, 10), Color.Lerp(TL, TR, 0.5f) },
        { new(0, 10), Vector2.Zero, new(99, 10), TL },
        { new(10, 0), Vector2.Zero, new(10, 99), BR },
    };

    [Theory]
    [MemberData(nameof(Remaps))]
    public void Corner_colours_spread_bilinearly_with_the_offset_skew(Vector2 max, Vector2 offset, Vector2 pos, Color expected)
    {
        var handler = new TextShadowHandler { VertexTopLeft = TL, VertexTopRight = TR, VertexBottomLeft = BL, VertexBottomRight = BR };
        // The offset is a private field, so it is set by reflection; renaming the field breaks
        // this test at run time, not at compile time.
        typeof(TextShadowHandler).GetField("m_VertexColorOffset", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(handler, offset);
        // Red stands for the text's own colour, and no expected value contains it: in this
        // handler's default mode the corners alone decide.
        var c = handler.RemapColor(Vector2.Zero, max, Color.Red, pos);
        Assert.Equal(new Vector4(expected.R, expected.G, expected.B, expected.A), new Vector4(c.R, c.G, c.B, c.A), new Vector4Near());
    }

    [Fact]
    public void The_colour_filters_add_to_or_lay_over_the_texts_colour()
    {
        var graphic = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        var additive = new VertexColorHandler();
        // With untouched corners the default filter gives full white whatever the text's colour,
        // here 0.2, 0.4, 0.6 at half alpha.
        Assert.Equal(Color32.White, (Color32)additive.RemapColor(Vector2.Zero, Vector2.One, graphic, Vector2.Zero));
        // Position zero is the bottom left corner. Its red has alpha 0, so laying it over the
        // text's colour must change nothing, alpha included.
        var overlap = new VertexColorHandler { VertexColorFilter = ColorFilterType.OverLap, VertexBottomLeft = new Color(1, 0, 0, 0) };
        Assert.Equal((Color32)graphic, (Color32)overlap.RemapColor(Vector2.Zero, Vector2.One, graphic, Vector2.Zero));
    }

    [Fact]
    public void The_shadow_draws_first_in_its_corner_colours_and_fades_with_the_text()
    {
        var text = _scene.Add<TextPlus>("Label", Vector2.Zero, new Vector2(100, 20));
        var shadow = new TextShadowHandler { UseShadow = true, VertexTopLeft = Color.Red, VertexTopRight = Color.Red, VertexBottomLeft = Color.Red, VertexBottomRight = Color.Red };
        var b = Glyphs(2);
        shadow.PopulateMesh(b, text.RectTransform, Color.White);
        var stream = new List<UIVertex>();
        b.ReadTriangleStream(stream);
        // Two glyphs, drawn twice, at six stream vertices per quad: 2 * 2 * 6 = 24. The first 12
        // are the shadow and the last 12 the text.
        Assert.Equal(24, stream.Count);
        Assert.All(stream.Take(12), v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
        Assert.All(stream.Skip(12), v => Assert.Equal(Color32.White, v.Color));
        // Vertices 0 and 12 are the same glyph corner in both copies, so their difference is the
        // shadow's default distance.
        Assert.Equal(new Vector3(1, -1, 0), stream[0].Position - stream[12].Position);

        b = Glyphs(2);
        shadow.PopulateMesh(b, text.RectTransform, new Color(1, 1, 1, 0));
        // The list can be reused because each read replaces its contents; leftover vertices would
        // still show the old alpha of 255.
        b.ReadTriangleStream(stream);
        Assert.All(stream.Take(12), v => Assert.Equal(0, v.Color.A)); // a text faded through its colour hides its shadow
    }

    [Fact]
    public void The_outline_makes_four_copies_with_the_vertices_own_alpha_and_outlines_a_shadow_too()
    {
        var outline = new TextOutlineHandler { UseOutline = true, EffectColor = new Color(0, 0, 0, 0.5f), EffectDistance = new Vector2(2, 3) };
        var b = Glyphs(1, alpha: 0);
        outline.PopulateMesh(b);
        var stream = new List<UIVertex>();
        b.ReadTriangleStream(stream);
        // One quad becomes four copies plus itself, 5 * 6 = 30, with the untouched text starting
        // at vertex 24.
        Assert.Equal(30, stream.Count);
        Vector3[] offsets = [new(2, 3, 0), new(2, -3, 0), new(-2, 3, 0), new(-2, -3, 0)];
        for (int copy = 0; copy < 4; copy++) Assert.Equal(offsets[copy], stream[copy * 6].Position - stream[24].Position);
        // The vertex alpha scales the effect's: 0 * 0.5 stays 0, so an invisible glyph gets no
        // visible outline.
        Assert.All(stream, v => Assert.Equal(0, v.Color.A));

        var text = _scene.Add<TextPlus>("Label", Vector2.Zero, new Vector2(100, 20));
        b = Glyphs(1);
        // The shadow has to run before the outline, because the outline copies whatever quads it
        // finds in the mesh.
        new TextShadowHandler { UseShadow = true }.PopulateMesh(b, text.RectTransform, Color.White);
        outline.PopulateMesh(b);
        // Shadow and text are two quads, and five versions of each make ten. The outline writes
        // them back as loose triangles with six vertices each, hence 60 and not 40.
        Assert.Equal(60, b.VertexCount);
        b.ReadTriangleStream(stream);
        // The first vertex now belongs to an outline copy of the shadow: alpha 255 * 0.5 rounds to
        // 128.
        Assert.Equal(new Color32(0, 0, 0, 128), stream[0].Color);
    }

    [Fact]
    public void Effect_distances_are_clamped_and_a_near_equal_value_is_not_stored()
    {
        // Each axis is limited to the range -600 to 600 on its own and keeps its sign.
        var outline = new TextOutlineHandler { EffectDistance = new Vector2(700, -900) };
        Assert.Equal(new Vector2(600, -600), outline.EffectDistance);
        var shadow = new TextShadowHandler { effectDistance = new Vector2(-700, 900) };
        Assert.Equal(new Vector2(-600, 600), shadow.effectDistance);
        shadow.effectDistance = new Vector2(-600, 600.000001f);
        Assert.Equal(new Vector2(-600, 600), shadow.effectDistance);
    }

    /// <summary>
    /// The bold preset gives 1.5 at size 48, which is size / 32. The heavy row at 20000 expects
    /// 875, above the 600 that the property allows, so presets are not clamped. The undefined value
    /// 9 behaves like none: outline off and distance left at its default.
    /// </summary>
    public static TheoryData<TextOutLineStyle, int, Vector2, bool> OutlinePresets => new()
    {
        { TextOutLineStyle.myshBoldOutLine, 48, new(1.5f, 1.5f), true },
        { TextOutLineStyle.myshOutLine, 60, new(1f, 1f), true },
        { TextOutLineStyle.myshHeavyOutLine, 20000, new(875, 875), true },
        { TextOutLineStyle.NumOutLine, 24, new(1f, 1f), true },
        { TextOutLineStyle.none, 48, new(1, -1), false },
        { (TextOutLineStyle)9, 48, new(1, -1), false },
    };

    [Theory]
    [MemberData(nameof(OutlinePresets))]
    public void Outline_presets_scale_with_the_font_size(TextOutLineStyle style, int size, Vector2 distance, bool on)
    {
        var handler = new TextOutlineHandler(style, size);
        Assert.Equal((on, distance), (handler.UseOutline, handler.EffectDistance));
        // An active preset also makes the effect colour opaque black, while an inactive one keeps
        // the half transparent default.
        Assert.Equal(on ? Color.Black : new Color(0, 0, 0, 0.5f), handler.EffectColor);
    }

    /// <summary>
    /// Distances are proportional to the font size: myshShadow gives 0.5 and -1 at size 40, so x is
    /// size / 80 and y is -size / 40. Only the last row expects an alpha below 1.
    /// </summary>
    public static TheoryData<TextShadowStyle, int, Vector2, float> ShadowPresets => new()
    {
        { TextShadowStyle.myshBoldShadow, 48, new(0.9f, -1.8f), 1 },
        { TextShadowStyle.myshShadow, 40, new(0.5f, -1f), 1 },
        { TextShadowStyle.myshHeavyShadow, 40, new(1f, -2f), 1 },
        { TextShadowStyle.NumShadow, 32, new(1f, -1f), 1 },
        { TextShadowStyle.AlphaHeavyShadow, 80, new(1.5f, -2f), 0.67f },
    };

    [Theory]
    [MemberData(nameof(ShadowPresets))]
    public void Shadow_presets_scale_with_the_font_size(TextShadowStyle style, int size, Vector2 distance, float alpha)
    {
        var handler = new TextShadowHandler(style, size);
        Assert.True(handler.UseShadow);
        Assert.Equal(distance, handler.effectDistance, new Vector2Near());
        Assert.Equal(new Color(0, 0, 0, alpha), handler.VertexBottomRight);
        // Style none must leave the shadow off and the corners white, not black as the presets set
        // them.
        var off = new TextShadowHandler(TextShadowStyle.none, size);
        Assert.Equal((false, Color.White), (off.UseShadow, off.VertexTopLeft));
    }

    /// <summary>
    /// Builds a text on the scene's canvas for the preset and frame tests. The object stays
    /// inactive until configure has run, so everything set there is in place when activation
    /// triggers the first enable. Activating earlier would apply the presets before they were
    /// chosen. The size of 48 is what remains if no text preset changes it.
    /// </summary>
    private TextPlus Styled(Action<TextPlus> configure)
    {
        var obj = new SceneObject("Styled");
        obj.SetActive(false);
        obj.AddComponent<RectTransform>().SetParent(_scene.Canvas.Transform, false);
        var text = obj.AddComponent<TextPlus>();
        text.FontSize = 48;
        configure(text);
        obj.SetActive(true);
        return text;
    }

    [Fact]
    public void Presets_run_on_enable_in_order_so_outline_and_shadow_read_the_size_just_set()
    {
        var text = Styled(t =>
        {
            t.LocalizationTextHandler.UseLocalization = true;
            t.LocalizationTextHandler.TextStyle_ = TextStyle.PlayerName; // msyhbold at 50
            t.LocalizationOutlineHandler.UseLocalization = true;
            t.LocalizationOutlineHandler.TextStyle_ = TextOutLineStyle.myshBoldOutLine;
            t.LocalizationShadowHandler.UseLocalization = true;
            t.LocalizationShadowHandler.TextStyle_ = TextShadowStyle.myshShadow;
        });
        Assert.Equal(50, text.FontSize);
        Assert.Same(PackagedFonts.Load("Fonts/msyhbold"), text.Font);
        // Size 50 gives 50 / 32 = 1.5625; the starting size of 48 would have given 1.5, so the
        // text preset must run before the outline's.
        Assert.Equal(new Vector2(1.5625f, 1.5625f), text.TextOutlineHandler.EffectDistance);
        // The same proof for the shadow: 50 / 80 = 0.625 and -50 / 40 = -1.25, where 48 would have
        // given 0.6 and -1.2.
        Assert.Equal(new Vector2(0.625f, -1.25f), text.TextShadowHandler.effectDistance);
        Assert.Same(text, text.LocalizationTextHandler.Target);
    }

    /// <summary>
    /// Hex digits are red, green, blue, alpha. A null means the colour set beforehand must survive,
    /// which covers both none and the undefined value 8.
    /// </summary>
    public static TheoryData<TextColorStyle, string?> ColourPresets => new()
    {
        { TextColorStyle.green, "ADFF31FF" },
        { TextColorStyle.red, "FF4E00FF" },
        { TextColorStyle.DeepYellow, "F5C643FF" },
        { TextColorStyle.lightYellow, "FFE597FF" },
        { TextColorStyle.forgeTime, "FFF59FFF" },
        { TextColorStyle.gray, "8A8A8AFF" },
        { TextColorStyle.lightGray, "C8C8C8FF" },
        { TextColorStyle.none, null },
        { (TextColorStyle)8, null },
    };

    [Theory]
    [MemberData(nameof(ColourPresets))]
    public void Colour_presets_set_a_house_colour_and_none_leaves_the_designers(TextColorStyle style, string? hex)
    {
        var designer = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var text = Styled(t =>
        {
            t.Color = designer;
            t.LocalizationColorHandler.UseLocalization = true;
            t.LocalizationColorHandler.TextStyle_ = style;
        });
        Color32 c = text.Color;
        // Both sides pass through Color32, so the designer's fractions round to the same bytes
        // before they are compared.
        Assert.Equal(hex ?? ((Color32)designer).ToHex(), $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
    }

    [Fact]
    public void Title_presets_switch_the_gradient_on_and_plain_ones_switch_it_off_at_the_next_enable()
    {
        var text = Styled(t =>
        {
            // The gradient starts disabled, so finding it enabled later proves that the title
            // preset did it.
            t.SceneObject.AddComponent<GradientEffect>().Enabled = false;
            t.LocalizationTextHandler.UseLocalization = true;
            t.LocalizationTextHandler.TextStyle_ = TextStyle.SystemTitle;
        });
        var gradient = text.GetComponent<GradientEffect>()!;
        Assert.Equal((true, 80, TextAnchor.MiddleCenter), (gradient.Enabled, text.FontSize, text.Alignment));
        Assert.Equal((GradientDirection.Vertical, GradientBlend.Multiply), (gradient.Direction, gradient.Blend));
        Assert.Equal(new Color32(197, 219, 223, 255), (Color32)gradient.EffectGradient.Evaluate(0));

        text.LocalizationTextHandler.TextStyle_ = TextStyle.SmallTipTitle;
        Assert.True(gradient.Enabled); // presets wait for the next enable
        // Switching the component off and on is enough to apply the new preset; the scene object
        // itself stays active.
        text.Enabled = false;
        text.Enabled = true;
        Assert.Equal((false, 25), (gradient.Enabled, text.FontSize));
    }

    [Fact]
    public void Every_pass_on_a_text_without_a_font_leaves_an_empty_mesh()
    {
        var text = Styled(t =>
        {
            t.FontSpacingHandler.UseTextSpacing = true;
            t.VertexColorHandler.UseVertexColor = true;
            t.TextShadowHandler.UseShadow = true;
            t.TextOutlineHandler.UseOutline = true;
            t.TextValue = "no font";
        });
        var probe = text.SceneObject.AddComponent<MeshProbe>();
        _scene.Frame();
        // Without this check the empty stream would prove nothing, as a mesh that was never built
        // is empty too.
        Assert.True(probe.Builds > 0);
        Assert.Empty(probe.Stream);
    }

    [Fact]
    public void A_real_text_gives_one_quad_per_glyph_to_the_passes()
    {
        var text = Styled(t =>
        {
            t.Font = PackagedFonts.Load("Fonts/msyh");
            t.TextValue = "AB";
            t.TextOutlineHandler.UseOutline = true;
        });
        var probe = text.SceneObject.AddComponent<MeshProbe>();
        _scene.Frame();
        // Two glyphs, six stream vertices per quad, and five versions of each: the text and its
        // four outline copies.
        Assert.Equal(2 * 6 * 5, probe.Stream.Count);
    }

    /// <summary>
    /// Allows for float rounding in blended colours by accepting a distance below 0.0001 across all
    /// four channels together.
    /// </summary>
    private sealed class Vector4Near : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash code. Near values could otherwise hash
        /// apart, so every value gets the same one.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }

    /// <summary>
    /// The same tolerance for scaled shadow distances, where a product such as 0.9 need not be
    /// exact in floats.
    /// </summary>
    private sealed class Vector2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector2 v) => 0;
    }
}

internal static class HexColour
{
    /// <summary>
    /// Two uppercase digits per channel with alpha last, the layout the colour preset table uses,
    /// so the results compare as plain strings.
    /// </summary>
    public static string ToHex(this Color32 c) => $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
}
