using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace scenelib;

/// <summary>
/// Typed preferences kept in one JSON file. Every entry carries its key as data, its kind tag and its value, so any
/// text can be a key. <see cref="Save"/> writes a temp file (mode 0600), flushes it to disk and renames it over the
/// old file: an interrupted save leaves the old file whole. Damaged entries are dropped and named in the log, the
/// others kept; a copy of a damaged file is kept beside it before anything overwrites it, and when no copy can be made
/// (or the file cannot be read at all) the store lives in memory for the run and says so once, at the first save.
/// Entries of kinds this version does not know are kept and written back as they were.
/// A typed get of a key stored with another kind returns the default. Thread-safe.
/// </summary>
public sealed class PreferenceFile
{
    private const int FormatVersion = 1;
    private static readonly string[] Tags = ["string", "int", "uint", "bool", "float", "long", "double", "bytes", "rect", "vector3"];

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Func<string, Stream> _openTemp;

    public PreferenceFile(string path) : this(path, OpenTempFile) { }

    /// <summary>For tests: <paramref name="openTemp"/> opens the temp file that a save writes before the rename.</summary>
    internal PreferenceFile(string path, Func<string, Stream> openTemp)
    {
        Path = System.IO.Path.GetFullPath(path);
        _openTemp = openTemp;
        Load();
    }

    public string Path { get; }

    public string TempPath => Path + ".tmp";

    public bool HasUnsavedChanges { get; private set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            if (_entries.Remove(key)) HasUnsavedChanges = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count > 0) HasUnsavedChanges = true;
            _entries.Clear();
        }
    }

    public string GetString(string key, string defaultValue = "") => Get(key, PreferenceKind.String, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => Get(key, PreferenceKind.Int, defaultValue);
    public uint GetUInt(string key, uint defaultValue = 0) => Get(key, PreferenceKind.UInt, defaultValue);
    public bool GetBool(string key, bool defaultValue = false) => Get(key, PreferenceKind.Bool, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => Get(key, PreferenceKind.Float, defaultValue);
    public long GetLong(string key, long defaultValue = 0) => Get(key, PreferenceKind.Long, defaultValue);
    public double GetDouble(string key, double defaultValue = 0) => Get(key, PreferenceKind.Double, defaultValue);
    public Rect GetRect(string key, Rect defaultValue = default) => Get(key, PreferenceKind.Rect, defaultValue);
    public Vector3 GetVector3(string key, Vector3 defaultValue = default) => Get(key, PreferenceKind.Vector3, defaultValue);

    /// <summary>The stored bytes, or a new array of <paramref name="length"/> bytes equal to <paramref name="fill"/>.</summary>
    public byte[] GetBytes(string key, byte fill = 0, int length = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var stored = Get<byte[]?>(key, PreferenceKind.Bytes, null);
        if (stored != null) return (byte[])stored.Clone();
        var made = new byte[length];
        Array.Fill(made, fill);
        return made;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RefuseUnencodable(value, "value");
        Set(key, PreferenceKind.String, value);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceKind.Int, value);
    public void SetUInt(string key, uint value) => Set(key, PreferenceKind.UInt, value);
    public void SetBool(string key, bool value) => Set(key, PreferenceKind.Bool, value);
    public void SetFloat(string key, float value) => Set(key, PreferenceKind.Float, value);
    public void SetLong(string key, long value) => Set(key, PreferenceKind.Long, value);
    public void SetDouble(string key, double value) => Set(key, PreferenceKind.Double, value);
    public void SetRect(string key, Rect value) => Set(key, PreferenceKind.Rect, value);
    public void SetVector3(string key, Vector3 value) => Set(key, PreferenceKind.Vector3, value);

    public void SetBytes(string key, byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceKind.Bytes, value.Clone());
    }

    /// <summary>Writes every entry to disk now, atomically.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_saveRefusal != null)
            {
                if (!_refusalReported) Log.Warning($"Preferences are not saved to \"{Path}\": {_saveRefusal}; changes are kept in memory for this run");
                _refusalReported = true;
                return;
            }
            var data = Serialize();
            var folder = System.IO.Path.GetDirectoryName(Path)!;
            PrivateFiles.CreateFolder(folder);
            File.Delete(TempPath);
            try
            {
                using (var stream = _openTemp(TempPath))
                {
                    stream.Write(data);
                    if (stream is FileStream file) file.Flush(flushToDisk: true);
                    else stream.Flush();
                }
                File.Move(TempPath, Path, overwrite: true);
            }
            catch
            {
                TryDelete(TempPath);
                throw;
            }
            HasUnsavedChanges = false;
        }
    }

    private T Get<T>(string key, PreferenceKind kind, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Tag == Tags[(int)kind] ? (T)e.Value : defaultValue;
    }

    private void Set(string key, PreferenceKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RefuseUnencodable(key, "key");
        lock (_gate)
        {
            _entries[key] = new Entry(Tags[(int)kind], value);
            HasUnsavedChanges = true;
        }
    }

    /// <summary>Unpaired surrogates cannot be written as UTF-8; storing them would corrupt the file on the next save.</summary>
    private static void RefuseUnencodable(string text, string what)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            throw new PreferenceWriteException($"preference {what} holds an unpaired surrogate at index {i} and cannot be stored");
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartArray("entries");
            foreach (var key in _entries.Keys.Order(StringComparer.Ordinal))
            {
                var entry = _entries[key];
                w.WriteStartObject();
                w.WriteString("key", key);
                w.WriteString("kind", entry.Tag);
                w.WritePropertyName("value");
                WriteValue(w, entry);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, Entry entry)
    {
        switch (entry.Value)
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

    private void Load()
    {
        byte[] data;
        try
        {
            if (!File.Exists(Path)) return;
            data = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could not be read must not be overwritten by a save of nothing.
            _saveRefusal = $"the file could not be read ({e.Message})";
            Log.Error($"Preferences in \"{Path}\" could not be read ({e.Message}); the store starts empty");
            return;
        }
        var lost = new List<string>();
        string? unreadable = null;
        try
        {
            foreach (var (key, entry) in Parse(data, lost)) _entries[key] = entry;
        }
        catch (InvalidDataException e)
        {
            _entries.Clear();
            unreadable = e.Message;
        }
        if (unreadable == null && lost.Count == 0) return;

        // The next save writes back what read cleanly; the damaged file is kept apart first, so nothing is lost for good.
        HasUnsavedChanges = true;
        var aside = SetAsideCopy(data, out var copyFailure);
        var copy = aside != null ? $"a copy of the file is at \"{aside}\"" : $"no copy of the file could be kept ({copyFailure})";
        if (aside == null) _saveRefusal = "no copy of the damaged file could be kept beside it, so it is not overwritten";
        Log.Error(unreadable != null
            ? $"Preferences in \"{Path}\" could not be read ({unreadable}); {copy}; the store starts empty"
            : $"Preferences in \"{Path}\": {lost.Count} damaged {(lost.Count == 1 ? "entry was" : "entries were")} lost ({string.Join("; ", lost)}); the other {_entries.Count} were kept; {copy}");
    }

    /// <summary>Writes the bytes of the damaged file beside it, private to the user; null when that fails.</summary>
    private string? SetAsideCopy(byte[] data, out string failure)
    {
        var aside = Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            using (var stream = PrivateFiles.CreateNew(aside)) stream.Write(data);
            failure = "";
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>Why saves are refused for this run (the store then lives in memory only); null when it saves.</summary>
    private string? _saveRefusal;
    private bool _refusalReported;

    /// <summary>The entries that read cleanly; each one that does not is described in <paramref name="lost"/> instead. Throws when the file as a whole is unreadable.</summary>
    private static List<(string, Entry)> Parse(byte[] data, List<string> lost)
    {
        var result = new List<(string, Entry)>();
        try
        {
            using var doc = JsonDocument.Parse(data);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("no \"entries\" array");
            var index = 0;
            foreach (var item in entries.EnumerateArray())
            {
                try { result.Add(ParseEntry(item, index)); }
                catch (InvalidDataException e) { lost.Add(e.Message); }
                index++;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        return result;
    }

    private static (string, Entry) ParseEntry(JsonElement item, int index)
    {
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty("key", out var keyNode) || keyNode.ValueKind != JsonValueKind.String
            || !item.TryGetProperty("kind", out var kindNode) || kindNode.ValueKind != JsonValueKind.String
            || !item.TryGetProperty("value", out var value))
            throw new InvalidDataException($"entry {index} lacks a key, kind or value");
        var key = keyNode.GetString()!;
        var tag = kindNode.GetString()!;
        var kind = Array.IndexOf(Tags, tag);
        try
        {
            object parsed = kind switch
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
            return (key, new Entry(tag, parsed));
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            throw new InvalidDataException($"entry {index} (\"{key}\", {tag}): {e.Message}", e);
        }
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

    private static Stream OpenTempFile(string path) => PrivateFiles.CreateNew(path);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { /* the failed save is what the caller needs to hear about */ }
        catch (UnauthorizedAccessException) { }
    }

    private readonly record struct Entry(string Tag, object Value);
}
