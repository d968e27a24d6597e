/*
 * Holds a keyframed animation and reads it from strict JSON. Parse opens the document and calls
 * Read, which takes the top-level fields and calls Track for each element of the track list; both
 * walk their objects through Fields, which rejects unknown names, and take numbers through Number.
 * These helpers signal a broken rule by throwing FormatException, and Parse turns that or a JSON
 * syntax error into null with a reason. A new check has to throw one of those two types to be
 * reported the same way.
 */
using System.Text.Json;

namespace scenelib;

/// <summary>Keyframed animation data: tracks of property values over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip : Object
{
    /// <summary>
    /// Stores what it is given without checks and keeps the track list by reference; the rules on
    /// length, frame rate and key order are enforced only on the way through Parse.
    /// </summary>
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

    /// <summary>
    /// Reads an animation file: <c>{"length":1,"frameRate":30,"loop":true,"tracks":[{"path":"","property":"localPosition.x",
    /// "keys":[[0,0],[1,5]]}]}</c>. Keys must be pairs in ascending time, and each property one an animation can drive.
    /// Null with a reason when the file is not one: a field it does not know included, so a misspelt one is not
    /// silently ignored.
    /// </summary>
    public static AnimationClip? Parse(string name, byte[] json, out string reason)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            // Read must finish before the document is disposed, because JsonElement values are
            // views into it; the clip keeps only the strings and numbers taken out of them.
            var clip = Read(name, document.RootElement);
            reason = "";
            return clip;
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from 0, hence the added 1.
            reason = $"animation is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";
        }
        catch (FormatException e)
        {
            reason = "animation: " + e.Message;
        }
        return null;
    }

    private static AnimationClip Read(string name, JsonElement root)
    {
        // These stand for absent fields: a file holding just {} becomes a clip of length 0, frame
        // rate 30, no loop and no tracks.
        float length = 0, frameRate = 30;
        bool loop = false;
        var tracks = new List<AnimationTrack>();
        foreach (var field in Fields(root, "the file", "length", "frameRate", "loop", "tracks"))
        {
            var v = field.Value;
            switch (field.Key)
            {
                case "length": length = Number(v, "length"); break;
                case "frameRate": frameRate = Number(v, "frameRate"); break;
                case "loop":
                    loop = v.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new FormatException("loop is true or false"),
                    };
                    break;
                case "tracks":
                    if (v.ValueKind != JsonValueKind.Array) throw new FormatException("tracks is a list");
                    foreach (var track in v.EnumerateArray()) tracks.Add(Track(track));
                    break;
            }
        }
        if (!(length >= 0) || !(frameRate > 0)) throw new FormatException("the length must be 0 or more and the frame rate positive");
        return new AnimationClip(name, length, frameRate, loop, tracks);
    }

    private static AnimationTrack Track(JsonElement element)
    {
        string path = "", property = "";
        var keys = new List<Keyframe>();
        foreach (var field in Fields(element, "a track", "path", "property", "keys"))
        {
            var v = field.Value;
            switch (field.Key)
            {
                case "path": path = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("a track's path is a text"); break;
                case "property": property = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("a track's property is a text"); break;
                case "keys":
                    if (v.ValueKind != JsonValueKind.Array) throw new FormatException("a track's keys are a list");
                    foreach (var key in v.EnumerateArray())
                    {
                        if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
                            throw new FormatException($"key of track \"{property}\" is not a [time, value] pair");
                        float time = Number(key[0], "a key's time"), value = Number(key[1], "a key's value");
                        // Evaluate scans the keys forward and relies on this order. Equal times
                        // pass and make a step: with [0,0],[1,5],[1,9],[2,9] the value is 5 at
                        // time 1 and 9 just after it.
                        if (keys.Count > 0 && time < keys[^1].Time) throw new FormatException($"keys of track \"{property}\" are not in time order");
                        keys.Add(new Keyframe(time, value));
                    }
                    break;
            }
        }
        // Checked after the loop because the fields may come in any order, so the property can
        // follow the keys.
        if (property.Length == 0) throw new FormatException("track without a property");
        if (!AnimationBinding.Drives(property))
            throw new FormatException($"track property \"{property}\" is none an animation can drive ({AnimationBinding.Properties})");
        return new AnimationTrack(path, property, keys);
    }

    /// <summary>The fields of an object under the names given (letter case aside); another name is an error.</summary>
    private static IEnumerable<KeyValuePair<string, JsonElement>> Fields(JsonElement element, string what, params string[] names)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"{what} is not an object");
        foreach (var property in element.EnumerateObject())
        {
            // Yields the caller's spelling, not the file's, so "FRAMERATE" arrives as "frameRate"
            // and matches the case-sensitive switch labels in Read and Track.
            var known = Array.Find(names, n => string.Equals(n, property.Name, StringComparison.OrdinalIgnoreCase))
                ?? throw new FormatException($"{what} has no field \"{property.Name}\" (it takes {string.Join(", ", names)})");
            yield return new(known, property.Value);
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetSingle throws InvalidOperationException on anything
    /// but a number, and Parse does not catch that. The finite test turns away values too large for
    /// a float, such as 1e39.
    /// </summary>
    private static float Number(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw new FormatException($"{what} is not a number");
}
