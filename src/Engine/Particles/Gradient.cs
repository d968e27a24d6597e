/*
 * Turns a time into a colour by searching two independent key arrays, one for colour and one for
 * alpha, and joining the results. Both searches rely on ascending key times, which the property
 * setters establish by storing a checked, sorted copy. The mode is read at each evaluation, so
 * changing it leaves the keys untouched.
 */
namespace scenelib;

/// <summary>
/// Colour over a time from 0 to 1, from colour keys and alpha keys kept apart. Without keys it is opaque white; before
/// the first key and after the last the end keys hold.
/// </summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public IReadOnlyList<GradientColorKey> ColorKeys
    {
        get => _colorKeys;
        set => _colorKeys = Sorted(value, static k => k.Time);
    }

    public IReadOnlyList<GradientAlphaKey> AlphaKeys
    {
        get => _alphaKeys;
        set => _alphaKeys = Sorted(value, static k => k.Time);
    }

    public void SetKeys(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        // Colours are stored before alphas, so an exception over the alpha keys leaves the new
        // colours in place.
        ColorKeys = colorKeys.ToArray();
        AlphaKeys = alphaKeys.ToArray();
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        c.A = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            // The first key at or after t ends the search, so t lies after a and up to b. With
            // keys at 0.2 and 0.6, t = 0.3 blends a quarter of the way, while Fixed gives b's
            // colour over that whole stretch. Of keys sharing a time, the first answers at that
            // time and the last starts the next blend.
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            if (Mode == GradientMode.Fixed) return b.Color;
            float span = b.Time - a.Time;
            return Color.LerpUnclamped(a.Color, b.Color, span <= 0 ? 1f : (t - a.Time) / span);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            if (Mode == GradientMode.Fixed) return b.Alpha;
            float span = b.Time - a.Time;
            return a.Alpha + (b.Alpha - a.Alpha) * (span <= 0 ? 1f : (t - a.Time) / span);
        }
        return keys[^1].Alpha;
    }

    private static T[] Sorted<T>(IReadOnlyList<T> keys, Func<T, float> time)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var copy = keys.ToArray();
        foreach (var k in copy)
            if (!float.IsFinite(time(k))) throw new ArgumentException("Gradient keys need finite times.", nameof(keys));
        // A stable sort keeps keys given for the same time in their order.
        return copy.Select((k, i) => (k, i)).OrderBy(p => time(p.k)).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }
}
