namespace scenelib;

/// <summary>
/// The keys of one animated property: <see cref="Path"/> names the object below the animated root ("" for the
/// root, "a/b" for a descendant), <see cref="Property"/> the component value (for example "localPosition.x").
/// </summary>
public sealed record AnimationTrack(string Path, string Property, IReadOnlyList<Keyframe> Keys)
{
    /// <summary>The value at <paramref name="time"/>, linear between keys and held beyond the ends.</summary>
    public float Evaluate(float time)
    {
        if (Keys.Count == 0) return 0f;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }
        return Keys[^1].Value;
    }
}
