/*
 * Checks the UI extension helpers by building a small scene object, calling one helper on it, and
 * reading back the component state it leaves. xUnit creates a new instance of the class per test,
 * so each test gets its own SceneFixture. Tests in one xUnit collection do not run in parallel
 * with each other, which keeps this class apart from others in the same collection.
 */
using System.Numerics;
using Framework.Utils;
using scenelib;
using scenelib.UI;
using Stagecraft.UIEffects;

namespace Shell.Tests.Core;

[Collection(ProcessStateCollection.Name)]
public sealed class UiHelperTests
{
    private readonly SceneFixture _scene = new();

    [Fact]
    public void RectTransform_is_null_for_a_plain_transform()
    {
        var plain = new SceneObject("plain");
        var rect = new SceneObject("rect");
        var added = rect.AddComponent<RectTransform>();

        Assert.Null(plain.RectTransform());
        Assert.Same(added, rect.RectTransform());
    }

    public static TheoryData<string, Func<SceneObject, Shadow?>> ShadowOwners => new()
    {
        // how the object starts, the effect already on it (null: none)
        { "no effect", _ => null },
        { "a shadow", o => o.AddComponent<Shadow>() },
        { "an outline", o => o.AddComponent<Outline>() },
    };

    [Theory]
    [MemberData(nameof(ShadowOwners))]
    public void SetShadow_uses_the_shadow_kind_effect_already_there_or_adds_one(string _, Func<SceneObject, Shadow?> prepare)
    {
        var obj = new SceneObject("label");
        var existing = prepare(obj);

        obj.Transform.SetShadow(new Vector2(2, -3), Color.Red);

        // Outline is returned as a Shadow in the rows above, so this query finds it too. A single
        // result shows that an outline was reused and that no second effect was stacked on it.
        var shadow = Assert.Single(obj.GetComponents<Shadow>());
        if (existing != null) Assert.Same(existing, shadow);
        Assert.Equal(new Vector2(2, -3), shadow.EffectDistance);
        Assert.Equal(Color.Red, shadow.EffectColor);
    }

    [Fact]
    public void SetUiEffectColor_tints_image_and_effect_and_fails_whole_without_the_effect()
    {
        var image = new SceneObject("icon").AddComponent<Image>();
        var effect = image.SceneObject.AddComponent<ColorEffect>();
        image.SetUiEffectColor(Color.Green);
        Assert.Equal(Color.Green, image.Color);
        Assert.Equal(Color.Green, effect.EffectColor);

        // This image has no ColorEffect, so the helper throws. The colour must still be white
        // afterwards: a helper that tinted the image before reaching for the effect would leave it
        // red.
        var bare = new SceneObject("bare").AddComponent<Image>();
        Assert.Throws<NullReferenceException>(() => bare.SetUiEffectColor(Color.Red));
        Assert.Equal(Color.White, bare.Color);
    }

    [Fact]
    public void AddButtonState_replaces_the_sprite_set_and_drops_the_selected_sprite()
    {
        var button = new SceneObject("button").AddComponent<Button>();
        // Both old sprites are there to be lost. The expected state names no selected sprite, so
        // merging the new sprites into the old state, instead of replacing it, would fail the
        // comparison.
        button.SpriteState = new SpriteState { SelectedSprite = MakeSprite("old selected"), PressedSprite = MakeSprite("old pressed") };
        Sprite hover = MakeSprite("hover"), pressed = MakeSprite("pressed"), disabled = MakeSprite("disabled");

        button.AddButtonState(hover, pressed, disabled);

        Assert.Equal(new SpriteState { HighlightedSprite = hover, PressedSprite = pressed, DisabledSprite = disabled }, button.SpriteState);
    }

    [Fact]
    public void SetGradientColor_puts_the_second_colour_first_and_keeps_the_alpha_keys()
    {
        var gradient = new SceneObject("title").AddComponent<GradientEffect>();
        GradientAlphaKey[] alphas = [new(0.2f, 0f), new(0.9f, 0.5f)];
        gradient.EffectGradient.AlphaKeys = alphas;

        // Red is passed first and blue second, yet blue is expected at time 0 and red at time 1.
        // Swapping the arguments at a call site therefore flips the gradient.
        gradient.SetGradientColor(Color.Red, Color.Blue);

        Assert.Equal([new GradientColorKey(Color.Blue, 0f), new GradientColorKey(Color.Red, 1f)], gradient.EffectGradient.ColorKeys);
        Assert.Equal(alphas, gradient.EffectGradient.AlphaKeys);
    }

    [Fact]
    public void GetContentSizeDelta_lays_out_before_reading_the_size()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var panel = new SceneObject("panel");
        var rect = panel.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        var element = panel.AddComponent<LayoutElement>();
        element.PreferredWidth = 240;
        element.PreferredHeight = 60;
        var fitter = panel.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The fitter has not resized the rect at this point, so it still measures 100 by 100. The
        // 240 by 60 below can only come from a layout pass run inside GetContentSizeDelta.
        Assert.Equal(new Vector2(100, 100), rect.SizeDelta);

        Assert.Equal(new Vector2(240, 60), rect.GetContentSizeDelta());
    }

    private static Sprite MakeSprite(string name) =>
        Sprite.Create(new Texture2D(4, 4) { Name = name }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name: name);
}
