using System.Numerics;
using System.Text;
using scenelib;

namespace Engine.Tests;

/// <summary>
/// A preference file damaged on disk after two saves: the store must come back with every entry of the earlier save,
/// the newer value of every entry the damage did not touch, and one log line naming each entry it took back.
/// </summary>
public sealed class PreferenceRecoveryTests : IDisposable
{
    private const int Entries = 30;
    private const int Seed = 28;

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public PreferenceRecoveryTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _folder.Dispose();
    }

    private string PrefsPath => _folder.File("prefs.json");

    public static TheoryData<string, int> Damages()
    {
        var rows = new TheoryData<string, int>();
        for (var n = 0; n < 20; n++) rows.Add("cut", n);
        for (var n = 0; n < 20; n++) rows.Add("flip", n);
        rows.Add("cut at start", 0);
        rows.Add("cut 11 bytes before the end", 0);
        rows.Add("cut of the last byte", 0);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_cut_or_a_flipped_byte_keeps_every_entry_of_the_last_good_save_and_names_what_it_took_back(string damage, int n)
    {
        var (saved, lines) = SaveTwoGenerations();
        // The n-th draw of one seeded sequence per kind of damage, so the offsets spread over the whole file.
        var random = new Random(damage == "cut" ? Seed : Seed + 1);
        var (at, mask) = (0, 0);
        for (var draw = 0; draw <= n; draw++) (at, mask) = (random.Next(1, saved.Length), random.Next(1, 256));
        var (damaged, from, to) = damage switch
        {
            "cut" => Cut(saved, at),
            "cut at start" => Cut(saved, 0),
            "cut 11 bytes before the end" => Cut(saved, saved.Length - 11),
            "cut of the last byte" => Cut(saved, saved.Length - 1),
            _ => Flip(saved, at, (byte)mask),
        };
        File.WriteAllBytes(PrefsPath, damaged);
        var what = $"{damage} at {from}";

        var prefs = new PreferenceFile(PrefsPath);

        var errors = _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.True(errors.Count <= 1, what + ": " + string.Join("\n", errors));
        var line = errors.SingleOrDefault() ?? "";
        for (var i = 0; i < Entries; i++)
        {
            Assert.True(prefs.HasKey(Key(i)), $"{what}: {Key(i)} is gone");
            var value = Read(prefs, i);
            // Damage from..to (the line feeds beside an entry's line included) may cost the entry its newer value, nothing else may.
            var touched = lines[i].Start - 1 <= to && from <= lines[i].End;
            if (Same(value, Value(i, 2))) continue;
            Assert.True(touched, $"{what}: {Key(i)} lost its newer value without being damaged\n{line}");
            Assert.True(Same(value, Value(i, 1)), $"{what}: {Key(i)} holds neither save's value");
            Assert.Contains($"\"{Key(i)}\"", line);
        }
        if (line.Length == 0) return; // the damage hit nothing that mattered (a check's name)
        Assert.StartsWith($"Preferences in \"{PrefsPath}\" could not be read whole (", line);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(aside, line);

        // The next save writes what was recovered; the earlier good save stays the previous generation.
        var previous = File.ReadAllBytes(prefs.PreviousPath);
        prefs.Save();
        Assert.Equal(previous, File.ReadAllBytes(prefs.PreviousPath));
        _log.Clear();
        var reread = new PreferenceFile(PrefsPath);
        Assert.Empty(_log.Lines);
        for (var i = 0; i < Entries; i++) Assert.True(Same(Read(prefs, i), Read(reread, i)), $"{what}: {Key(i)} changed through the save");
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_previous_generation()
    {
        var prefs = new PreferenceFile(PrefsPath);
        prefs.SetInt("n", 1);
        prefs.Save();
        Assert.False(File.Exists(prefs.PreviousPath));
        var first = File.ReadAllBytes(PrefsPath);

        prefs.SetInt("n", 2);
        prefs.Save();
        Assert.Equal(first, File.ReadAllBytes(prefs.PreviousPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, TempFolder.ModeOf(prefs.PreviousPath));
        Assert.Equal(2, new PreferenceFile(PrefsPath).GetInt("n"));
        Assert.Equal(1, new PreferenceFile(prefs.PreviousPath).GetInt("n"));
    }

    [Fact]
    public void A_damaged_file_with_no_previous_generation_keeps_what_reads_whole_and_names_the_rest()
    {
        var prefs = new PreferenceFile(PrefsPath);
        for (var i = 0; i < 3; i++) prefs.SetString(Key(i), "v" + i);
        prefs.Save();
        var text = File.ReadAllText(PrefsPath);
        File.WriteAllText(PrefsPath, text.Replace("\"v1\"", "\"v7\""));

        var back = new PreferenceFile(PrefsPath);

        Assert.Equal(("v0", false, "v2"), (back.GetString(Key(0)), back.HasKey(Key(1)), back.GetString(Key(2))));
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("(entry 2 (\"k01\") fails its check)", line);
        Assert.Contains("took nothing from the previous save (there is none)", line);
        Assert.Contains("lost for good: \"k01\"", line);
    }

    /// <summary>Files written before entries had checks, and entries edited by hand, which carry none.</summary>
    public static TheoryData<string, string, string[]> Unchecked => new()
    {
        // name, file text, the keys that must be read
        { "first format, whole", FirstFormat, ["a", "b", "c"] },
        { "first format, cut in its last entry", FirstFormat[..FirstFormat.IndexOf("\"c\"", StringComparison.Ordinal)], ["a", "b"] },
        { "first format, cut in its first entry", FirstFormat[..FirstFormat.IndexOf("\"kind\"", StringComparison.Ordinal)], [] },
        { "first format, a byte flipped in its second entry", FirstFormat.Replace("\"b\",", "\"b\";"), ["a"] },
        { "an entry line without its check", "{\"format\":2,\"entries\":[\n{\"key\":\"a\",\"kind\":\"int\",\"value\":7}\n]}\n", ["a"] },
    };

    private const string FirstFormat = """
        {
          "format": 1,
          "entries": [
            {
              "key": "a",
              "kind": "int",
              "value": 7
            },
            {
              "key": "b",
              "kind": "string",
              "value": "x"
            },
            {
              "key": "c",
              "kind": "bool",
              "value": true
            }
          ]
        }
        """;

    [Theory]
    [MemberData(nameof(Unchecked))]
    public void Files_and_entries_without_checks_are_read_up_to_their_damage(string name, string text, string[] keys)
    {
        File.WriteAllText(PrefsPath, text);

        var prefs = new PreferenceFile(PrefsPath);

        Assert.Equal(keys, new[] { "a", "b", "c" }.Where(prefs.HasKey));
        if (keys.Contains("a")) Assert.Equal(7, prefs.GetInt("a"));
        if (keys.Contains("b")) Assert.Equal("x", prefs.GetString("b"));
        var whole = name.EndsWith("whole", StringComparison.Ordinal) || name.StartsWith("an entry", StringComparison.Ordinal);
        Assert.Equal(!whole, _log.Contains("could not be read whole", LogLevel.Error));
    }

    private static string Key(int i) => $"k{i:00}";

    /// <summary>Each entry's value in the first and the second save; the kinds go round every kind the store has.</summary>
    private static object Value(int i, int generation) => (i % 10) switch
    {
        0 => $"text {i} of save {generation} \"quoted\" 中文",
        1 => i * 100 + generation,
        2 => i + generation / 4f,
        3 => generation == 2,
        4 => long.MaxValue - i * 10 - generation,
        5 => i * Math.PI + generation,
        6 => new byte[] { (byte)i, (byte)generation, 255 },
        7 => new Rect(i, generation, 0.5f, -2),
        8 => new Vector3(i, generation, -1),
        _ => uint.MaxValue - (uint)(i * 10 + generation),
    };

    private static void Write(PreferenceFile prefs, int i, object value)
    {
        switch (value)
        {
            case string s: prefs.SetString(Key(i), s); break;
            case int n: prefs.SetInt(Key(i), n); break;
            case float f: prefs.SetFloat(Key(i), f); break;
            case bool b: prefs.SetBool(Key(i), b); break;
            case long l: prefs.SetLong(Key(i), l); break;
            case double d: prefs.SetDouble(Key(i), d); break;
            case byte[] bytes: prefs.SetBytes(Key(i), bytes); break;
            case Rect r: prefs.SetRect(Key(i), r); break;
            case Vector3 v: prefs.SetVector3(Key(i), v); break;
            case uint u: prefs.SetUInt(Key(i), u); break;
        }
    }

    private static object Read(PreferenceFile prefs, int i) => (i % 10) switch
    {
        0 => prefs.GetString(Key(i), "<none>"),
        1 => prefs.GetInt(Key(i), -1),
        2 => prefs.GetFloat(Key(i), -1),
        3 => prefs.GetBool(Key(i)),
        4 => prefs.GetLong(Key(i), -1),
        5 => prefs.GetDouble(Key(i), -1),
        6 => prefs.GetBytes(Key(i)),
        7 => prefs.GetRect(Key(i)),
        8 => prefs.GetVector3(Key(i)),
        _ => prefs.GetUInt(Key(i)),
    };

    private static bool Same(object a, object b) => a is byte[] x && b is byte[] y ? x.SequenceEqual(y) : a.Equals(b);

    /// <summary>Two saves of all 30 entries; returns the second file and where each entry's line lies in it.</summary>
    private (byte[] File, (int Start, int End)[] Lines) SaveTwoGenerations()
    {
        var prefs = new PreferenceFile(PrefsPath);
        for (var generation = 1; generation <= 2; generation++)
        {
            for (var i = 0; i < Entries; i++) Write(prefs, i, Value(i, generation));
            prefs.Save();
        }
        var bytes = File.ReadAllBytes(PrefsPath);
        var text = Encoding.UTF8.GetString(bytes);
        Assert.Equal(bytes.Length, text.Length); // written as ASCII, so text offsets are byte offsets
        var lines = Enumerable.Range(0, Entries).Select(i =>
        {
            var start = text.IndexOf($"{{\"key\":\"{Key(i)}\"", StringComparison.Ordinal);
            return (start, text.IndexOf('\n', start));
        }).ToArray();
        return (bytes, lines);
    }

    private static (byte[], int, int) Cut(byte[] file, int at) => (file[..at], at, file.Length);

    private static (byte[], int, int) Flip(byte[] file, int at, byte mask)
    {
        var copy = (byte[])file.Clone();
        copy[at] ^= mask;
        return (copy, at, at);
    }
}
