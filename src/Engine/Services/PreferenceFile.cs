using System.Globalization;
using System.Numerics;

namespace scenelib;

/// <summary>
/// Typed preferences kept in one JSON file (laid out by <see cref="PreferenceFileFormat"/>). Every entry carries its key
/// as data, its kind tag and its value, so any text can be a key. <see cref="Save"/> writes a temp file (mode 0600),
/// flushes it to disk and renames it over the old file, which stays beside it as the previous generation
/// (<see cref="PreviousPath"/>): an interrupted save leaves the old file whole. A file that does not read whole is
/// copied aside, and the store starts from the previous generation with every entry of the damaged file that still
/// reads whole laid over it; one log line says what was lost. When no copy can be made (or the file cannot be read at
/// all) the store lives in memory for the run and says so once, at the first save. Entries of kinds this version does
/// not know are kept and written back as they were. A typed get of a key stored with another kind returns the default.
/// Thread-safe.
/// </summary>
public sealed class PreferenceFile
{
    private const int NamesShown = 50;

    private readonly object _gate = new();
    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    private readonly Func<string, Stream> _openTemp;

    /// <summary>Whether the file on disk read whole or was written by this store: only such a file becomes the previous generation.</summary>
    private bool _fileIsGood;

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

    /// <summary>The file as it was before the last save: "prefs.json.previous" beside "prefs.json".</summary>
    public string PreviousPath => Path + ".previous";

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

    /// <summary>The stored bytes, or (only then is <paramref name="length"/> looked at) a new array of that many bytes equal to <paramref name="fill"/>.</summary>
    public byte[] GetBytes(string key, byte fill = 0, int length = 0)
    {
        var stored = Get<byte[]?>(key, PreferenceKind.Bytes, null);
        if (stored != null) return (byte[])stored.Clone();
        ArgumentOutOfRangeException.ThrowIfNegative(length);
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
            var data = PreferenceFileFormat.Write(_entries.OrderBy(e => e.Key, StringComparer.Ordinal));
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
                // The old file becomes the previous generation in the same step (a hard link, then the rename); a
                // damaged one is not kept as a generation, the previous one stays instead.
                if (_fileIsGood && File.Exists(Path)) File.Replace(TempPath, Path, PreviousPath);
                else File.Move(TempPath, Path, overwrite: true);
            }
            catch
            {
                TryDelete(TempPath);
                throw;
            }
            HasUnsavedChanges = false;
            _fileIsGood = true;
        }
    }

    private T Get<T>(string key, PreferenceKind kind, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Tag == PreferenceFileFormat.Tag(kind) ? (T)e.Value : defaultValue;
    }

    private void Set(string key, PreferenceKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RefuseUnencodable(key, "key");
        lock (_gate)
        {
            _entries[key] = new PreferenceEntry(PreferenceFileFormat.Tag(kind), value);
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
        var current = PreferenceFileFormat.Read(data);
        if (current.IsWhole)
        {
            foreach (var (key, entry) in current.Entries) _entries[key] = entry;
            _fileIsGood = true;
            return;
        }

        // The previous generation first, then what still reads whole of the damaged file, which is newer. The next save
        // writes the result back; the damaged file is kept apart first, so nothing is lost for good.
        var previous = ReadPrevious(out var previousNote);
        foreach (var (key, entry) in previous) _entries[key] = entry;
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, entry) in current.Entries)
        {
            _entries[key] = entry;
            kept.Add(key);
        }
        HasUnsavedChanges = true;
        var aside = SetAsideCopy(data, out var copyFailure);
        if (aside == null) _saveRefusal = "no copy of the damaged file could be kept beside it, so it is not overwritten";

        var restored = previous.Select(p => p.Key).Where(k => !kept.Contains(k)).Distinct().ToList();
        // A damaged entry whose key no longer reads is named in the problem; it may well be one of those taken back.
        var gone = current.Damaged.Where(d => d.Key != null && !_entries.ContainsKey(d.Key)).Select(d => $"\"{d.Key}\"").ToList();
        var taken = restored.Count > 0
            ? $"took {Names(restored.Select(k => $"\"{k}\""))} from {previousNote}, so changes to {(restored.Count == 1 ? "it" : "them")} since then are lost"
            : $"took nothing from {previousNote}";
        Log.Error($"Preferences in \"{Path}\" could not be read whole ({current.Problem}): kept {Count(kept.Count)} that read whole; {taken}"
            + (gone.Count > 0 ? $"; lost for good: {Names(gone)}" : "")
            + (aside != null ? $"; a copy of the damaged file is at \"{aside}\"" : $"; no copy of the file could be kept ({copyFailure})"));
    }

    /// <summary>What the previous generation holds, whole or not, and how to name it in the log.</summary>
    private List<(string Key, PreferenceEntry Entry)> ReadPrevious(out string note)
    {
        note = $"the previous save \"{PreviousPath}\"";
        try
        {
            if (!File.Exists(PreviousPath))
            {
                note = "the previous save (there is none)";
                return [];
            }
            var previous = PreferenceFileFormat.Read(File.ReadAllBytes(PreviousPath));
            if (!previous.IsWhole) note += $" (itself damaged: {previous.Problem})";
            return previous.Entries;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note += $" (unreadable: {e.Message})";
            return [];
        }
    }

    private static string Count(int entries) => entries == 1 ? "1 entry" : $"{entries} entries";

    private static string Names(IEnumerable<string> names)
    {
        var all = names.ToList();
        var shown = string.Join(", ", all.Take(NamesShown));
        return all.Count > NamesShown ? $"{shown} and {all.Count - NamesShown} more" : shown;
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
    private static Stream OpenTempFile(string path) => PrivateFiles.CreateNew(path);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { /* the failed save is what the caller needs to hear about */ }
        catch (UnauthorizedAccessException) { }
    }

}
