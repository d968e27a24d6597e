/*
 * Checks that the outline helpers create a CircleOutline on first use and update that same
 * component afterwards. The font-style helper takes two distance and colour pairs, one for the
 * outline and one for a shadow effect, so its outcome depends on what the object already carries.
 * Each test builds its own object in the world that the fixture field has just reset.
 */
using System.Numerics;
using Framework.Utils;
using scenelib;
using scenelib.UI;

namespace Shell.Tests.Core;

[Collection(ProcessStateCollection.Name)]
public sealed class OutlineExtensionsTests
{
    private readonly SceneFixture _scene = new();

    [Fact]
    public void SetCircleOutLine_adds_a_circle_outline_once_and_then_reuses_it()
    {
        var obj = new SceneObject("label");
        obj.Transform.SetCircleOutLine(new Vector2(2, 2), Color.Red);
        obj.Transform.SetCircleOutLine(new Vector2(3, -3), Color.Blue);
        var outline = Assert.Single(obj.GetComponents<CircleOutline>());
        Assert.Equal((new Vector2(3, -3), Color.Blue), (outline.EffectDistance, outline.EffectColor));

        outline.SetCircleOutlineColor(Color.Green);
        Assert.Equal(Color.Green, outline.EffectColor);
    }

    [Fact]
    public void ChangeFontStyle_lands_both_pairs_on_the_outline_when_it_is_the_only_shadow_kind_effect()
    {
        var text = new SceneObject("label").AddComponent<Text>();
        text.ChangeFontStyle(new Vector2(1, 1), Color.Red, new Vector2(4, -4), Color.Blue, 33);
        // A CircleOutline is also found as a Shadow, so with no separate shadow both pairs reach
        // it and the second, (4, -4) in blue, overwrites the first.
        var outline = Assert.Single(text.GetComponents<Shadow>());
        Assert.IsType<CircleOutline>(outline);
        Assert.Equal((new Vector2(4, -4), Color.Blue, 33), (outline.EffectDistance, outline.EffectColor, text.FontSize));
    }

    [Fact]
    public void ChangeFontStyle_sets_an_existing_shadow_apart_from_the_outline()
    {
        var text = new SceneObject("label").AddComponent<Text>();
        // The plain shadow has to exist before the call; it then takes the second pair and leaves
        // the first on the outline.
        var shadow = text.SceneObject.AddComponent<Shadow>();
        text.ChangeFontStyle(new Vector2(1, 1), Color.Red, new Vector2(4, -4), Color.Blue, 20);
        var outline = text.GetComponent<CircleOutline>()!;
        Assert.Equal((new Vector2(1, 1), Color.Red), (outline.EffectDistance, outline.EffectColor));
        Assert.Equal((new Vector2(4, -4), Color.Blue), (shadow.EffectDistance, shadow.EffectColor));
    }
}
