using scenelib;
using scenelib.UI;
using Stagecraft.UIEffects;

namespace Stagecraft.Tweening;

/// <summary>Tweens of UI graphics, canvas groups, colour and shiny effects; the component is their target.</summary>
public static class UITweens
{
    public static Tweener<Color> ColorTo(this Graphic graphic, Color end, float duration) =>
        Tweens.To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);

    /// <summary>The graphic's alpha alone.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float endAlpha, float duration) =>
        Tweens.ToAlpha(() => graphic.Color, c => graphic.Color = c, endAlpha, duration).SetTarget(graphic);

    public static Tweener<float> FadeTo(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);

    public static Tweener<float> ColorFactorTo(this ColorEffect effect, float end, float duration) =>
        Tweens.To(() => effect.ColorFactor, f => effect.ColorFactor = f, end, duration).SetTarget(effect);

    /// <summary>Sweeps a shiny effect's band to <paramref name="end"/> (0 before the graphic, 1 past it).</summary>
    public static Tweener<float> LocationTo(this ShinyEffect effect, float end, float duration) =>
        Tweens.To(() => effect.Location, l => effect.Location = l, end, duration).SetTarget(effect);
}
