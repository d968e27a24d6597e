using System.Numerics;
using scenelib.UI;

namespace scenelib;

/// <summary>
/// Writes an animated value to the object a track names: "localPosition.x|y|z", "localScale.x|y|z",
/// "localEulerAngles.x|y|z", "anchoredPosition.x|y", "sizeDelta.x|y", "color.r|g|b|a" (the object's graphic),
/// "alpha" (its canvas group) and "active" (above 0.5 is active).
/// </summary>
internal static class AnimationBinding
{
    /// <summary>The properties a track may name, as an error text lists them.</summary>
    public const string Properties = "localPosition.x|y|z, localScale.x|y|z, localEulerAngles.x|y|z, anchoredPosition.x|y, sizeDelta.x|y, color.r|g|b|a, alpha, active";

    private static readonly HashSet<string> Driven =
    [
        .. from head in new[] { "localPosition", "localScale", "localEulerAngles" } from axis in "xyz" select $"{head}.{axis}",
        .. from head in new[] { "anchoredPosition", "sizeDelta" } from axis in "xy" select $"{head}.{axis}",
        .. from channel in "rgba" select $"color.{channel}",
        "alpha", "active",
    ];

    /// <summary>Whether a track naming <paramref name="property"/> can move anything.</summary>
    public static bool Drives(string property) => Driven.Contains(property);

    /// <summary>Applies <paramref name="value"/>; false when the path or property does not exist on the object.</summary>
    public static bool Apply(Transform root, AnimationTrack track, float value)
    {
        // An empty path means the root itself, so only a non-empty path needs a search.
        var target = track.Path.Length == 0 ? root : root.Find(track.Path);
        if (target == null) return false;
        string property = track.Property;
        // "localPosition.x" splits into the head "localPosition" and the axis 'x'; "alpha" has no
        // dot, so the whole name is the head and the axis is unused.
        int dot = property.LastIndexOf('.');
        string head = dot < 0 ? property : property[..dot];
        char axis = dot < 0 ? '\0' : property[^1];
        switch (head)
        {
            case "localPosition": target.LocalPosition = With(target.LocalPosition, axis, value); return true;
            case "localScale": target.LocalScale = With(target.LocalScale, axis, value); return true;
            case "localEulerAngles": target.LocalEulerAngles = With(target.LocalEulerAngles, axis, value); return true;
            // The guard sends a plain Transform to the default case, which reports false.
            case "anchoredPosition" when target is RectTransform rt: rt.AnchoredPosition = With(rt.AnchoredPosition, axis, value); return true;
            case "sizeDelta" when target is RectTransform rt: rt.SizeDelta = With(rt.SizeDelta, axis, value); return true;
            case "color" when target.SceneObject.GetComponent<Graphic>() is { } g:
            {
                // The colour is assigned back only after a known channel was set; another letter
                // returns false first.
                var c = g.Color;
                switch (axis)
                {
                    case 'r': c.R = value; break;
                    case 'g': c.G = value; break;
                    case 'b': c.B = value; break;
                    case 'a': c.A = value; break;
                    default: return false;
                }
                g.Color = c;
                return true;
            }
            case "alpha" when target.SceneObject.GetComponent<CanvasGroup>() is { } group: group.Alpha = value; return true;
            case "active": target.SceneObject.SetActive(value > 0.5f); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Returns a changed copy, which the caller must assign back; an unlisted axis gives the vector
    /// unchanged.
    /// </summary>
    private static Vector3 With(Vector3 v, char axis, float value) => axis switch
    {
        'x' => v with { X = value },
        'y' => v with { Y = value },
        'z' => v with { Z = value },
        _ => v,
    };

    private static Vector2 With(Vector2 v, char axis, float value) => axis switch
    {
        'x' => v with { X = value },
        'y' => v with { Y = value },
        _ => v,
    };
}
