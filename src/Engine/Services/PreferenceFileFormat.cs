using System.Buffers;
using System.Globalization;
using System.IO.Hashing;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace scenelib;

/// <summary>
/// How preferences lie in their file. Each entry has a line of its own that ends in a CRC-32 of the line before it, so a
/// file that was cut or had bytes changed still yields every entry that reads whole and tells which did not; the whole
/// stays one JSON document:
/// <code>
/// {"format":2,"entries":[
/// {"key":"a","kind":"int","value":5,"crc":"8c2f10aa"},
/// {"key":"b","kind":"string","value":"x","crc":"0b1e55d2"}
/// ]}
/// </code>
/// Files without checks (the first format, one indented document) are read as a document; of one that does not parse,
/// the entries before the damage are kept. An entry written without its check (edited by hand) is taken as it stands.
/// </summary>
internal static class PreferenceFileFormat
{
    private const int FormatVersion = 2;
    private const int CheckLength = 8;
    private static readonly string[] Tags = ["string", "int", "uint", "bool", "float", "long", "double", "bytes", "rect", "vector3"];
    private static readonly byte[] Header = Encoding.UTF8.GetBytes($"{{\"format\":{FormatVersion},\"entries\":[");
    private static readonly byte[] Trailer = "]}"u8.ToArray();
    private static readonly byte[] CheckStart = ",\"crc\":\""u8.ToArray();
    private static readonly int CheckSuffixLength = CheckStart.Length + CheckLength + 2;

    public static string Tag(PreferenceKind kind) => Tags[(int)kind];

    /// <summary>The file's bytes for these entries, in the order given.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceEntry>> entries)
    {
        var file = new ArrayBufferWriter<byte>();
        file.Write(Header);
        var line = new ArrayBufferWriter<byte>();
        var first = true;
        foreach (var (key, entry) in entries)
        {
            file.Write(first ? "\n"u8 : ",\n"u8);
            first = false;
            line.ResetWrittenCount();
            using (var w = new Utf8JsonWriter(line))
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                w.WriteString("kind", entry.Tag);
                w.WritePropertyName("value");
                WriteValue(w, entry.Value);
                w.WriteEndObject();
            }
            // The check covers the line up to where it is written: the object without its closing brace.
            var body = line.WrittenSpan[..^1];
            file.Write(body);
            file.Write(CheckStart);
            file.Write(Encoding.ASCII.GetBytes(Crc32.HashToUInt32(body).ToString("x8", CultureInfo.InvariantCulture)));
            file.Write("\"}"u8);
        }
        file.Write("\n"u8);
        file.Write(Trailer);
        file.Write("\n"u8);
        return file.WrittenSpan.ToArray();
    }

    public static PreferenceFileContent Read(byte[] data)
    {
        var lines = Lines(data);
        return lines.Exists(l => Checked(WithoutComma(data.AsSpan(l))) == true) ? ReadLines(data, lines) : ReadDocument(data);
    }

    /// <summary>The file as written by <see cref="Write"/>: a header line, entry lines, the closing line.</summary>
    private static PreferenceFileContent ReadLines(byte[] data, List<Range> lines)
    {
        var content = new PreferenceFileContent();
        if (!data.AsSpan(lines[0]).SequenceEqual(Header)) content.Faults.Add("its first line is damaged");
        var last = data.AsSpan(lines[^1]);
        var closed = last.SequenceEqual(Trailer);
        // A cut inside the closing line leaves a piece of it, which is no entry.
        var entryLines = lines.Count - (closed || (lines.Count > 1 && Trailer.AsSpan().StartsWith(last)) ? 2 : 1);
        for (var i = 1; i <= entryLines; i++)
        {
            var line = WithoutComma(data.AsSpan(lines[i]));
            var check = Checked(line);
            if (check == false) content.Damaged.Add(new DamagedPreference(i, KeyOf(line), "fails its check"));
            else ReadEntry(content, i, check == true ? [.. line[..^CheckSuffixLength], (byte)'}'] : line.ToArray(), uncheckedEntry: check == null);
        }
        if (!closed) content.Faults.Add("it is cut short");
        return content;
    }

    private static void ReadEntry(PreferenceFileContent content, int index, byte[] json, bool uncheckedEntry)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (uncheckedEntry && doc.RootElement.ValueKind == JsonValueKind.Object && HasCheck(doc.RootElement))
                content.Damaged.Add(new DamagedPreference(index, KeyOf(json), "has its check out of place"));
            else Add(content, index, doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            content.Damaged.Add(new DamagedPreference(index, KeyOf(json), "is not valid JSON"));
        }
    }

    /// <summary>
    /// A file without line checks: the first format, or one rewritten by hand or by a tool. When it does not parse, the
    /// entries that come whole before the damage are kept.
    /// </summary>
    private static PreferenceFileContent ReadDocument(byte[] data)
    {
        var content = new PreferenceFileContent();
        var reader = new Utf8JsonReader(data);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                content.Faults.Add("it is not a JSON object");
                return content;
            }
            var sawEntries = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isEntries = reader.ValueTextEquals("entries"u8);
                reader.Read();
                if (!isEntries || reader.TokenType != JsonTokenType.StartArray)
                {
                    reader.Skip();
                    continue;
                }
                sawEntries = true;
                var index = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    using var entry = JsonDocument.ParseValue(ref reader);
                    Add(content, ++index, entry.RootElement);
                }
            }
            reader.Read();
            if (!sawEntries) content.Faults.Add("it has no \"entries\" array");
        }
        catch (JsonException e)
        {
            content.Faults.Add($"it does not read as JSON past entry {content.Entries.Count + content.Damaged.Count} ({e.Message})");
        }
        return content;
    }

    /// <summary>Whether a line carries its check and passes it; null when it carries none where the check belongs.</summary>
    private static bool? Checked(ReadOnlySpan<byte> line)
    {
        if (line.Length < CheckSuffixLength + 1 || !line[^2..].SequenceEqual("\"}"u8)) return null;
        var start = line.Length - CheckSuffixLength;
        if (!line.Slice(start, CheckStart.Length).SequenceEqual(CheckStart)) return null;
        var hex = Encoding.ASCII.GetString(line.Slice(start + CheckStart.Length, CheckLength));
        return uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var stored)
            && stored == Crc32.HashToUInt32(line[..start]);
    }

    private static bool HasCheck(JsonElement entry) => entry.EnumerateObject().Any(p => p.NameEquals("crc"u8));

    private static ReadOnlySpan<byte> WithoutComma(ReadOnlySpan<byte> line) => line.Length > 0 && line[^1] == (byte)',' ? line[..^1] : line;

    /// <summary>The key a damaged line begins with, when that much of it still reads; to name what was lost.</summary>
    private static string? KeyOf(ReadOnlySpan<byte> line)
    {
        var reader = new Utf8JsonReader(line, isFinalBlock: false, state: default);
        try
        {
            return reader.Read() && reader.TokenType == JsonTokenType.StartObject
                && reader.Read() && reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("key"u8)
                && reader.Read() && reader.TokenType == JsonTokenType.String
                ? reader.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Where each line lies, without its line feed; a final line feed ends the last line rather than starting one.</summary>
    private static List<Range> Lines(byte[] data)
    {
        var lines = new List<Range>();
        var start = 0;
        for (var i = 0; i < data.Length; i++)
        {
            if (data[i] != (byte)'\n') continue;
            lines.Add(start..i);
            start = i + 1;
        }
        if (start < data.Length || lines.Count == 0) lines.Add(start..data.Length);
        return lines;
    }

    private static void Add(PreferenceFileContent content, int index, JsonElement item)
    {
        string? key = null, tag = null;
        try
        {
            // Looking a property up unescapes names, which fails on a lone surrogate: that too is a damaged entry.
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("key", out var keyNode) || keyNode.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("kind", out var kindNode) || kindNode.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("value", out var value))
            {
                content.Damaged.Add(new DamagedPreference(index, null, "lacks a key, kind or value"));
                return;
            }
            key = keyNode.GetString()!;
            tag = kindNode.GetString()!;
            object parsed = Array.IndexOf(Tags, tag) switch
            {
                (int)PreferenceKind.String => value.GetString() ?? throw new FormatException("null text"),
                (int)PreferenceKind.Int => value.GetInt32(),
                (int)PreferenceKind.UInt => value.GetUInt32(),
                (int)PreferenceKind.Bool => value.GetBoolean(),
                (int)PreferenceKind.Float => ReadFloat(value),
                (int)PreferenceKind.Long => value.GetInt64(),
                (int)PreferenceKind.Double => ReadDouble(value),
                (int)PreferenceKind.Bytes => value.GetBytesFromBase64(),
                (int)PreferenceKind.Rect => ReadRect(value),
                (int)PreferenceKind.Vector3 => ReadVector3(value),
                _ => value.Clone(),
            };
            content.Entries.Add((key, new PreferenceEntry(tag, parsed)));
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            var what = tag == null ? "has no readable key or kind" : $"is no {tag}";
            content.Damaged.Add(new DamagedPreference(index, key, $"{what} ({e.Message})"));
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case uint u: w.WriteNumberValue(u); break;
            case bool b: w.WriteBooleanValue(b); break;
            case float f: WriteFloat(w, f); break;
            case long l: w.WriteNumberValue(l); break;
            case double d: WriteDouble(w, d); break;
            case byte[] bytes: w.WriteBase64StringValue(bytes); break;
            case Rect r:
                w.WriteStartArray();
                WriteFloat(w, r.X); WriteFloat(w, r.Y); WriteFloat(w, r.Width); WriteFloat(w, r.Height);
                w.WriteEndArray();
                break;
            case Vector3 v:
                w.WriteStartArray();
                WriteFloat(w, v.X); WriteFloat(w, v.Y); WriteFloat(w, v.Z);
                w.WriteEndArray();
                break;
            case JsonElement kept: kept.WriteTo(w); break;
        }
    }

    // JSON has no NaN or infinities; those are written as the invariant texts "NaN", "Infinity", "-Infinity".
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    private static float ReadFloat(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? float.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture) : v.GetSingle();

    private static double ReadDouble(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? double.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture) : v.GetDouble();

    private static float[] ReadFloats(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw new FormatException($"expected an array of {count} numbers");
        var result = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray()) result[i++] = ReadFloat(item);
        return result;
    }

    private static Rect ReadRect(JsonElement v)
    {
        var f = ReadFloats(v, 4);
        return new Rect(f[0], f[1], f[2], f[3]);
    }

    private static Vector3 ReadVector3(JsonElement v)
    {
        var f = ReadFloats(v, 3);
        return new Vector3(f[0], f[1], f[2]);
    }
}
