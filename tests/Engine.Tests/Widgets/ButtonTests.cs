/*
 * Drives a button with simulated mouse input in a WidgetScene and checks what comes out of it: the
 * count of clicks, the tint of its target graphic and the sprite its image shows. A test builds
 * its own scene and button, runs frames so that they are in place, then alternates input with more
 * frames before it reads the result. Those frames are what give the button the chance to react to
 * the input.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Engine.Tests.Widgets;

public sealed class ButtonTests
{
    /// <summary>
    /// The names select the arms of the switch in the test below. The first row has no arm, so it
    /// runs the plain click on an unaltered button.
    /// </summary>
    public static TheoryData<string, int> Clicks => new()
    {
        { "press and release inside", 1 },
        { "release outside", 0 },
        { "not interactable", 0 },
        { "group not interactable", 0 },
        { "covered by a veil", 0 },
        { "under a veil that blocks nothing", 1 },
        { "right button", 0 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_button_clicks_only_when_pressed_and_released_on_it_while_usable(string name, int expected)
    {
        var scene = new WidgetScene();
        var panel = WidgetScene.Rect(scene.Canvas, "Panel", Vector2.Zero, new(300, 200));
        var button = WidgetScene.Widget<Button>(panel, "OK", Vector2.Zero, new(100, 40));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = WidgetScene.Centre;
        switch (name)
        {
            // The pointer goes down on the button, is still on it 5 pixels up, then leaves: 120 to
            // the right is past the half width of 50, so the release must not count.
            case "release outside":
                scene.Frames();
                scene.Press(at);
                scene.MoveTo(at + new Vector2(0, 5));
                scene.MoveTo(at + new Vector2(120, 0));
                scene.Release();
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "covered by a veil":
                // The canvas with order 2 lies over the button's canvas, and a half transparent
                // image still takes the hit, so the click must not reach the button.
                WidgetScene.Image(scene.NewCanvas("Popup", 2), "Veil", Vector2.Zero, new(400, 300), new Color(0, 0, 0, 0.5f));
                break;
            case "under a veil that blocks nothing":
                var popup = scene.NewCanvas("Popup", 2);
                // The flag on the canvas's group also covers the veil inside it, so the same image
                // now lets the click through.
                popup.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                WidgetScene.Image(popup, "Veil", Vector2.Zero, new(400, 300), new Color(0, 0, 0, 0.5f));
                break;
            case "right button":
                scene.Frames();
                scene.Input.MoveMouse(at);
                scene.Input.PressMouse(1);
                scene.Frames();
                scene.Input.ReleaseMouse(1);
                scene.Frames();
                break;
        }
        // These two cases have already sent their own press and release; the shared left click
        // would land on the button and spoil their expected 0.
        if (name is not ("release outside" or "right button"))
        {
            scene.Frames();
            scene.Click(at);
        }
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Colour_tint_follows_hover_press_and_disabled_states()
    {
        var scene = new WidgetScene();
        var button = WidgetScene.Widget<Button>(scene.Canvas, "OK", Vector2.Zero, new(100, 40));
        var colors = ColorBlock.DefaultColorBlock;
        colors.HighlightedColor = new Color(1, 1, 0);
        colors.PressedColor = new Color(1, 0, 0);
        colors.DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        button.Colors = colors;
        var graphic = button.TargetGraphic!;
        scene.Frames();
        Assert.Equal(Color.White, graphic.Tint);

        scene.Input.MoveMouse(WidgetScene.Centre);
        // Twelve frames leave time for a gradual tint change to reach its end colour, since the
        // comparison is exact.
        scene.Frames(12);
        Assert.Equal(colors.HighlightedColor, graphic.Tint);

        scene.Input.PressMouse(0);
        scene.Frames(12);
        Assert.Equal(colors.PressedColor, graphic.Tint);

        scene.Input.ReleaseMouse(0);
        scene.Frames(12);
        Assert.Equal(colors.SelectedColor, graphic.Tint); // a click selects the button

        button.Interactable = false;
        // No frame runs in between, so the disabled tint has to be in place as soon as
        // Interactable is set.
        Assert.Equal(colors.DisabledColor, graphic.Tint);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprites_and_returns_to_the_image_sprite()
    {
        var scene = new WidgetScene();
        var button = WidgetScene.Widget<Button>(scene.Canvas, "OK", Vector2.Zero, new(100, 40));
        var normal = Sprite("normal");
        var states = new SpriteState { HighlightedSprite = Sprite("hover"), PressedSprite = Sprite("pressed"), DisabledSprite = Sprite("disabled") };
        var image = button.Image!;
        image.Sprite = normal;
        button.TransitionMode = Selectable.Transition.SpriteSwap;
        button.SpriteState = states;
        button.Navigation = new Navigation { NavigationMode = Navigation.Mode.None }; // a click does not select it
        scene.Frames();

        var seen = new List<string>();
        // OverrideSprite must give the image's own sprite while no state sprite applies; the two
        // "normal" entries rely on that.
        void Note() => seen.Add(image.OverrideSprite!.Name);
        Note();
        scene.Input.MoveMouse(WidgetScene.Centre);
        scene.Frames();
        Note();
        scene.Input.PressMouse(0);
        scene.Frames();
        Note();
        scene.Input.ReleaseMouse(0);
        scene.Frames();
        Note();
        scene.Input.MoveMouse(new Vector2(5, 5));
        scene.Frames();
        Note();
        button.Interactable = false;
        Note();
        Assert.Equal(["normal", "hover", "pressed", "hover", "normal", "disabled"], seen);
    }

    private static Sprite Sprite(string name)
    {
        var texture = new Texture2D(4, 4) { Name = name };
        // The type needs its namespace here, because inside this class the plain name Sprite
        // before a dot finds this method.
        return scenelib.Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name: name);
    }
}
