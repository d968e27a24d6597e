/*
 * Checks the vertex colours produced by ColorEffect and GradientEffect, and the tweens that drive
 * effect factors, graphic colours and group alpha. Each test puts a 100x50 box on a headless
 * canvas, sets up a component and steps a frame, because the mesh is read only after it has been
 * rebuilt. The tween tests also advance the host's FakeClock by hand between frames, so progress
 * does not depend on real time.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;
using Stagecraft.Tweening;
using Stagecraft.UIEffects;
using Engine.Tests.UI;

namespace Engine.Tests.UIEffects;

public class UIEffectTests
{
    private static Image Box(UiFixture ui, Color color)
    {
        var image = UiFixture.Add<Image>(ui.Canvas(), "box", Vector2.Zero, new Vector2(100, 50));
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Each row starts from grey 128 with alpha 200 and applies red. Fill at 0.5 goes halfway: 128
    /// to 255 gives 191.5 and 128 to 0 gives 64. Add and Subtract clamp at 255 and 0. Alpha stays
    /// 200 in every mode.
    /// </summary>
    public static TheoryData<ColorEffectMode, float, Color32> ColorCases => new()
    {
        { ColorEffectMode.Multiply, 1f, new Color32(128, 0, 0, 200) },
        { ColorEffectMode.Fill, 1f, new Color32(255, 0, 0, 200) },
        { ColorEffectMode.Fill, 0.5f, new Color32(192, 64, 64, 200) },
        { ColorEffectMode.Add, 1f, new Color32(255, 128, 128, 200) },
        { ColorEffectMode.Subtract, 1f, new Color32(0, 128, 128, 200) },
        { ColorEffectMode.Fill, 0f, new Color32(128, 128, 128, 200) },
    };

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void Colour_effect_mixes_its_colour_by_the_factor(ColorEffectMode mode, float factor, Color32 expected)
    {
        var ui = new UiFixture();
        var image = Box(ui, new Color32(128, 128, 128, 200));
        var effect = image.SceneObject.AddComponent<ColorEffect>();
        effect.EffectColor = Color.Red;
        effect.Mode = mode;
        effect.ColorFactor = factor;
        ui.Frame();
        var c = image.Mesh.Vertices[0].Color;
        // The bounds are computed as int, so 0 - 1 and 255 + 1 do not wrap around as bytes would.
        Assert.InRange(c.R, expected.R - 1, expected.R + 1);
        Assert.InRange(c.G, expected.G - 1, expected.G + 1);
        Assert.InRange(c.B, expected.B - 1, expected.B + 1);
        Assert.Equal(expected.A, c.A);
    }

    [Fact]
    public void A_factor_tween_rebuilds_the_mesh_as_it_goes()
    {
        var ui = new UiFixture();
        var image = Box(ui, Color.White);
        var effect = image.SceneObject.AddComponent<ColorEffect>();
        effect.EffectColor = Color.Black;
        effect.Mode = ColorEffectMode.Fill;
        effect.ColorFactor = 0f;
        ui.Frame();
        effect.ColorFactorTo(1f, 1f).SetEase(Ease.Linear);
        ui.Host.Step(1);
        // Read after the tween's first step, so the later comparison shows that the mesh is
        // rebuilt while the tween runs, not just once at its start.
        byte before = image.Mesh.Vertices[0].Color.R;
        ((FakeClock)ui.Host.Clock).Advance(0.5);
        ui.Frame();
        Assert.True(image.Mesh.Vertices[0].Color.R < before);
        // The range is wide because each step adds a little clock time of its own to the 0.5
        // seconds.
        Assert.InRange(effect.ColorFactor, 0.3f, 0.8f);
    }

    [Fact]
    public void Vertical_gradient_runs_from_bottom_to_top_and_horizontal_from_left_to_right()
    {
        var ui = new UiFixture();
        var image = Box(ui, Color.White);
        var gradient = image.SceneObject.AddComponent<GradientEffect>();
        gradient.Blend = GradientBlend.Override;
        gradient.SetColorKeys(Color.Blue, Color.Red);
        ui.Frame();
        foreach (var v in image.Mesh.Vertices)
            Assert.Equal(v.Position.Y > 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255), v.Color);

        gradient.Direction = GradientDirection.Horizontal;
        gradient.EffectGradient.AlphaKeys = [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 1f)];
        // The alpha keys were set on the gradient object itself, not through the effect, so the
        // effect is told to rebuild.
        gradient.Refresh();
        ui.Frame();
        foreach (var v in image.Mesh.Vertices)
            Assert.Equal(v.Position.X > 0 ? (byte)255 : (byte)0, v.Color.A);
    }

    [Fact]
    public void Gradient_offset_shifts_and_multiply_keeps_the_graphic_colour()
    {
        var ui = new UiFixture();
        var image = Box(ui, new Color(0.5f, 0.5f, 0.5f, 1f));
        var gradient = image.SceneObject.AddComponent<GradientEffect>();
        gradient.SetColorKeys(Color.Black, Color.White);
        gradient.Offset = 0.5f;
        ui.Frame();
        // The offset moves the top from 1 to 0.5 on the gradient, and 128 * 0.5 = 64. The bottom
        // falls below 0, where the gradient stays black.
        foreach (var v in image.Mesh.Vertices)
            Assert.Equal(v.Position.Y > 0 ? (byte)64 : (byte)0, v.Color.R);
    }

    [Fact]
    public void Graphic_and_canvas_group_tweens_fade()
    {
        var ui = new UiFixture();
        var image = Box(ui, new Color(1, 0, 0, 1));
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        image.FadeTo(0f, 1f).SetEase(Ease.Linear);
        group.FadeTo(0.5f, 1f).SetEase(Ease.Linear);
        // This frame only starts the tweens. Had it counted a sixtieth as well, the alpha would be
        // about 0.717, below the range checked.
        ui.Frame();
        ((FakeClock)ui.Host.Clock).Advance(0.25);
        ui.Frame();
        // One frame of 0.25 s plus the clock's own sixtieth.
        Assert.InRange(image.Color.A, 0.72f, 0.74f);
        Assert.Equal(1f, image.Color.R);
        // Elapsed time is 0.2667 seconds, so the image is at 1 - 0.2667 = 0.733 and the group,
        // heading only to 0.5, at 1 - 0.5 * 0.2667 = 0.867.
        Assert.InRange(group.Alpha, 0.86f, 0.87f);
        // The one-second fade is still unfinished here, yet the zero-length tween must leave the
        // exact blue, alpha included, after one frame.
        image.ColorTo(Color.Blue, 0f);
        ui.Frame();
        Assert.Equal(Color.Blue, image.Color);
    }
}
