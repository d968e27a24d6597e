/*
 * Resolves several layout elements on one object into a single number per size. The axis methods
 * pick width or height, and the named getters pass a property selector to Get, which applies the
 * priority rule. Layout groups and fitters read sizes through here.
 */
namespace scenelib.UI;

/// <summary>Reads the min, preferred and flexible sizes of a rect transform from its layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Shared scratch list, refilled on each Get call. A property selector must not call back into
    /// Get, as that would change the list while it is being enumerated.
    /// </summary>
    private static readonly List<ILayoutElement> Elements = new();

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size, never below the min size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0);
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.FlexibleHeight, 0);

    /// <summary>
    /// Min and preferred are resolved separately, so they may come from different elements: min 80
    /// and preferred 50 give 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        Math.Max(Get(rect, static e => e.MinWidth, 0), Get(rect, static e => e.PreferredWidth, 0));

    public static float GetPreferredHeight(RectTransform rect) =>
        Math.Max(Get(rect, static e => e.MinHeight, 0), Get(rect, static e => e.PreferredHeight, 0));

    /// <summary>The answer of the highest-priority element that has one (the largest among equals), else <paramref name="fallback"/>.</summary>
    public static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        // A null rect gives 0, whatever the fallback.
        if (rect == null) return 0;
        Elements.Clear();
        rect.SceneObject.CollectComponents(Elements);
        float result = fallback;
        int bestPriority = int.MinValue;
        foreach (var element in Elements)
        {
            if (element is Behaviour b && !b.IsActiveAndEnabled) continue;
            float value = property(element);
            // Skipped before its priority counts, so an element without an opinion can't hide a
            // lower-priority answer.
            if (value < 0) continue;
            int priority = element.LayoutPriority;
            if (priority < bestPriority) continue;
            // A higher priority replaces the result even with a smaller value: 50 at priority 0,
            // then 30 and 40 at priority 1, gives 40.
            if (priority > bestPriority) { bestPriority = priority; result = value; }
            else if (value > result) result = value;
        }
        // Drops the references so the static list doesn't keep elements alive.
        Elements.Clear();
        return result;
    }
}
