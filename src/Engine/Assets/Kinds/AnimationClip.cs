/*
 * Carries keyframed tracks and reads them from JSON. Parse deserialises into the two document
 * records, whose nullable members stand for what a file may omit, then checks them and builds the
 * tracks that AnimationTrack.Evaluate samples. The first fault ends the parse with null and a
 * reason, so no partly read clip is returned.
 */
using System.Text.Json;

namespace scenelib;

/// <summary>Keyframed animation data: tracks of property values over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip : Object
{
    public AnimationClip(string name, float length, float frameRate, bool loop, IReadOnlyList<AnimationTrack> tracks)
    {
        Name = name;
        Length = length;
        FrameRate = frameRate;
        Loop = loop;
        Tracks = tracks;
    }

    public float Length { get; }
    public float FrameRate { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks { get; }

    internal sealed record TrackDocument(string? Path, string? Property, float[][]? Keys);

    internal sealed record ClipDocument(float Length, float FrameRate = 30f, bool Loop = false, TrackDocument[]? Tracks = null);

    /// <summary>
    /// Reads an animation file: <c>{"length":1,"frameRate":30,"loop":true,"tracks":[{"path":"","property":"localPosition.x",
    /// "keys":[[0,0],[1,5]]}]}</c>. Keys must be pairs in ascending time. Null with a reason when the file is not one.
    /// </summary>
    public static AnimationClip? Parse(string name, byte[] json, out string reason)
    {
        ClipDocument? doc;
        try { doc = JsonSerializer.Deserialize(json, BundleFormat.Json<ClipDocument>()); }
        catch (JsonException e) { reason = "animation is not valid JSON: " + e.Message; return null; }
        // The comparisons are negated so that NaN, which fails every comparison, is refused as
        // well. A length of 0 is allowed.
        if (doc == null || !(doc.Length >= 0) || !(doc.FrameRate > 0)) { reason = "animation needs a length of 0 or more and a positive frame rate"; return null; }
        var tracks = new List<AnimationTrack>();
        foreach (var t in doc.Tracks ?? [])
        {
            if (string.IsNullOrEmpty(t.Property)) { reason = "animation track without a property"; return null; }
            var keys = new List<Keyframe>();
            // A track without keys is kept and evaluates to 0.
            foreach (var k in t.Keys ?? [])
            {
                if (k.Length != 2) { reason = $"key of track \"{t.Property}\" is not a [time, value] pair"; return null; }
                // Evaluate stops at the first key not earlier than the asked time, so it relies on
                // this order. Equal times are allowed and make a jump: with [0,0], [1,0], [1,5],
                // [2,5] the value is 0 at time 1 and 5 just after.
                if (keys.Count > 0 && k[0] < keys[^1].Time) { reason = $"keys of track \"{t.Property}\" are not in time order"; return null; }
                keys.Add(new Keyframe(k[0], k[1]));
            }
            // A missing path becomes "", the animated root itself.
            tracks.Add(new AnimationTrack(t.Path ?? "", t.Property, keys));
        }
        reason = "";
        return new AnimationClip(name, doc.Length, doc.FrameRate, doc.Loop, tracks);
    }
}
