using System.Numerics;
using scenelib;
using scenelib.UI;
using Stagecraft.UIEffects;

namespace Framework.Utils;

public static partial class MethodsExtensions
{
    /// <summary>The object's transform as a rectangle transform, or null when it is a plain transform.</summary>
    public static RectTransform? RectTransform(this SceneObject obj) => obj.Transform as RectTransform;

    /// <summary>Sets the shadow-kind effect on the object (any outline counts), adding a plain shadow when there is none.</summary>
    public static void SetShadow(this Transform t, Vector2 distance, Color color)
    {
        var shadow = t.GetComponent<Shadow>();
        if (shadow == null) shadow = t.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = distance;
        shadow.EffectColor = color;
    }

    /// <summary>Gives the object's <see cref="CircleOutline"/> (added when there is none) that distance and colour.</summary>
    public static void SetCircleOutLine(this Transform t, Vector2 distance, Color color)
    {
        var outline = t.GetComponent<CircleOutline>();
        if (outline == null) outline = t.SceneObject.AddComponent<CircleOutline>();
        outline.EffectDistance = distance;
        outline.EffectColor = color;
    }

    /// <summary>
    /// A circle outline (<paramref name="vec1"/>, <paramref name="color1"/>), then a shadow-kind effect
    /// (<paramref name="vec2"/>, <paramref name="color2"/>), then the font size. When that outline is the object's only
    /// shadow-kind effect, the second pair lands on it too.
    /// </summary>
    public static void ChangeFontStyle(this Text text, Vector2 vec1, Color color1, Vector2 vec2, Color color2, int size)
    {
        text.Transform.SetCircleOutLine(vec1, color1);
        text.Transform.SetShadow(vec2, color2);
        text.FontSize = size;
    }

    public static void SetCircleOutlineColor(this CircleOutline outline, Color color) => outline.EffectColor = color;

    /// <summary>Tints the image and its colour effect alike; an image without a <see cref="ColorEffect"/> is an error.</summary>
    public static void SetUiEffectColor(this Image image, Color color)
    {
        var effect = image.GetComponent<ColorEffect>();
        if (effect == null) throw new NullReferenceException($"\"{image.SceneObject.Name}\" has no {nameof(ColorEffect)}.");
        image.Color = color;
        effect.EffectColor = color;
    }

    /// <summary>Replaces the button's sprite-swap set; there is no selected sprite.</summary>
    public static void AddButtonState(this Button button, Sprite? highlighted, Sprite? pressed, Sprite? disabled) =>
        button.SpriteState = new SpriteState { HighlightedSprite = highlighted, PressedSprite = pressed, DisabledSprite = disabled };

    /// <summary>Two colour keys: <paramref name="color2"/> at the start, <paramref name="color1"/> at the end. The alpha keys stay.</summary>
    public static void SetGradientColor(this GradientEffect gradient, Color color1, Color color2) => gradient.SetColorKeys(color2, color1);

    /// <summary>The size delta after laying the rectangle out now, so a fitter's size is current.</summary>
    public static Vector2 GetContentSizeDelta(this RectTransform rect)
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        return rect.SizeDelta;
    }
}
