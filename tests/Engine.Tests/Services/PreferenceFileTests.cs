using System.Numerics;
using System.Text.Json;
using scenelib;

namespace Engine.Tests;

public sealed class PreferenceFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string PrefsPath => _folder.File("prefs.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_kind_round_trips_through_the_file_exactly()
    {
        byte[] bytes = [0, 1, 254, 255];
        var prefs = new PreferenceFile(PrefsPath);
        prefs.SetString("text", "héllo \"quoted\"\nline 中文 🎲");
        prefs.SetInt("int", int.MinValue);
        prefs.SetUInt("uint", uint.MaxValue);
        prefs.SetBool("bool", true);
        prefs.SetFloat("float", 0.1f);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.NegativeInfinity);
        prefs.SetLong("long", long.MaxValue);
        prefs.SetDouble("double", Math.PI);
        prefs.SetDouble("dinf", double.PositiveInfinity);
        prefs.SetBytes("bytes", bytes);
        prefs.SetRect("rect", new Rect(1.5f, -2, 3e-7f, float.MaxValue));
        prefs.SetVector3("vector", new Vector3(-0f, 1e30f, 7));
        prefs.Save();

        var back = new PreferenceFile(PrefsPath);
        Assert.Equal("héllo \"quoted\"\nline 中文 🎲", back.GetString("text"));
        Assert.Equal(int.MinValue, back.GetInt("int"));
        Assert.Equal(uint.MaxValue, back.GetUInt("uint"));
        Assert.True(back.GetBool("bool"));
        Assert.Equal(0.1f, back.GetFloat("float"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("inf"));
        Assert.Equal(long.MaxValue, back.GetLong("long"));
        Assert.Equal(Math.PI, back.GetDouble("double"));
        Assert.Equal(double.PositiveInfinity, back.GetDouble("dinf"));
        Assert.Equal(bytes, back.GetBytes("bytes"));
        Assert.Equal(new Rect(1.5f, -2, 3e-7f, float.MaxValue), back.GetRect("rect"));
        Assert.Equal(new Vector3(-0f, 1e30f, 7), back.GetVector3("vector"));
        Assert.True(float.IsNegative(back.GetVector3("vector").X));
        Assert.False(back.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("")]
    [InlineData("root/IS_FIRST_INSTALL")]
    [InlineData("../../etc/passwd")]
    [InlineData("{\"key\":\"x\"}")]
    [InlineData("entries")]
    [InlineData("line\nbreak\ttab\0nul")]
    public void Keys_are_data_whatever_they_contain(string key)
    {
        var prefs = new PreferenceFile(PrefsPath);
        prefs.SetString(key, "value");
        prefs.SetInt("other", 1);
        prefs.Save();

        var back = new PreferenceFile(PrefsPath);
        Assert.Equal("value", back.GetString(key));
        Assert.Equal(1, back.GetInt("other"));
        Assert.Single(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void Entries_are_tagged_with_their_kind_and_the_file_is_private()
    {
        var prefs = new PreferenceFile(PrefsPath);
        prefs.SetInt("a", 5);
        prefs.SetString("b", "5");
        prefs.SetBytes("c", [1, 2]);
        prefs.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var kinds = doc.RootElement.GetProperty("entries").EnumerateArray()
            .ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("kind").GetString());
        Assert.Equal(new Dictionary<string, string?> { ["a"] = "int", ["b"] = "string", ["c"] = "bytes" }, kinds);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, TempFolder.ModeOf(PrefsPath));
    }

    [Fact]
    public void A_get_of_another_kind_or_an_absent_key_returns_the_default_and_writes_nothing()
    {
        var prefs = new PreferenceFile(PrefsPath);
        prefs.SetInt("n", 5);
        prefs.Save();

        Assert.Equal(2.5f, prefs.GetFloat("n", 2.5f));
        Assert.Equal("d", prefs.GetString("n", "d"));
        Assert.Equal(5, prefs.GetInt("n", 9));
        Assert.Equal(7, prefs.GetInt("absent", 7));
        Assert.Equal("", prefs.GetString("absent"));
        Assert.Equal(new byte[] { 9, 9, 9 }, prefs.GetBytes("absent", 9, 3));
        Assert.False(prefs.HasKey("absent"));
        Assert.False(prefs.HasUnsavedChanges);
    }

    [Fact]
    public void Byte_arrays_are_copied_in_and_out()
    {
        var prefs = new PreferenceFile(PrefsPath);
        byte[] original = [1, 2, 3];
        prefs.SetBytes("b", original);
        original[0] = 99;
        prefs.GetBytes("b")[1] = 99;
        Assert.Equal(new byte[] { 1, 2, 3 }, prefs.GetBytes("b"));
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.GetBytes("absent", 0, -1));
    }

    // Theory data would be re-encoded by the runner, losing the lone surrogates; cases are picked by index instead.
    private static readonly (string Key, string Value)[] Unencodable = [("\ud800", "ok"), ("ok", "a\udc00b"), ("ok", "end\ud83c")];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Text_that_cannot_be_encoded_is_refused_and_changes_nothing(int index)
    {
        var (key, value) = Unencodable[index];
        var prefs = new PreferenceFile(PrefsPath);
        prefs.SetString("ok", "before");
        prefs.Save();

        Assert.Throws<PreferenceWriteException>(() => prefs.SetString(key, value));
        Assert.Equal("before", prefs.GetString("ok"));
        Assert.False(prefs.HasUnsavedChanges);
        prefs.SetString("pair", "🎲");
        prefs.Save();
        Assert.Equal("🎲", new PreferenceFile(PrefsPath).GetString("pair"));
    }

    [Fact]
    public void An_interrupted_save_leaves_the_old_file_readable()
    {
        var first = new PreferenceFile(PrefsPath);
        first.SetString("kept", "old");
        first.Save();

        var failing = new PreferenceFile(PrefsPath, path => new FailAfterBytesStream(File.Create(path), 10));
        failing.SetString("kept", "new");
        failing.SetString("more", new string('x', 1000));
        Assert.Throws<IOException>(failing.Save);

        Assert.True(failing.HasUnsavedChanges);
        Assert.False(File.Exists(failing.TempPath));
        var reread = new PreferenceFile(PrefsPath);
        Assert.Equal("old", reread.GetString("kept"));
        Assert.False(reread.HasKey("more"));
    }

    [Fact]
    public void A_half_written_temp_file_left_by_a_crash_is_ignored_and_replaced()
    {
        var first = new PreferenceFile(PrefsPath);
        first.SetInt("n", 1);
        first.Save();
        File.WriteAllText(first.TempPath, "{\"format\":1,\"entries\":[{\"key\":\"n\",\"ki");

        var reopened = new PreferenceFile(PrefsPath);
        Assert.Equal(1, reopened.GetInt("n"));
        reopened.SetInt("n", 2);
        reopened.Save();

        Assert.Equal(2, new PreferenceFile(PrefsPath).GetInt("n"));
        Assert.False(File.Exists(first.TempPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, TempFolder.ModeOf(PrefsPath));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1}")]
    public void An_unreadable_file_is_copied_aside_and_the_store_starts_empty_until_a_save_replaces_it(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var prefs = new PreferenceFile(PrefsPath);

            Assert.False(prefs.HasKey("n"));
            var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, TempFolder.ModeOf(aside));
            Assert.True(log.Contains(aside, LogLevel.Error));
            Assert.True(prefs.HasUnsavedChanges);
            prefs.Save();
            Assert.False(new PreferenceFile(PrefsPath).HasKey("n"));
            Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
        }
        finally { Log.RemoveSink(log); }
    }

    public static TheoryData<string, string> DamagedEntries => new()
    {
        { """{"key":"n","kind":"int","value":"five"}""", "entry 2 (\"n\") is no int" },
        { """{"key":"n","kind":"int","value":5000000000}""", "entry 2 (\"n\") is no int" },
        { """{"kind":"int","value":5}""", "entry 2 lacks a key" },
        { """{"key":"r","kind":"rect","value":[1,2,3]}""", "entry 2 (\"r\") is no rect" },
        { """{"key":"s","kind":"string","value":null}""", "entry 2 (\"s\") is no string" },
        { "17", "entry 2 lacks a key" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_is_lost_alone_and_named_the_others_are_kept_and_the_file_is_copied_aside(string damaged, string named)
    {
        var content = $$"""{"format":1,"entries":[{"key":"a","kind":"string","value":"kept"},{{damaged}},{"key":"b","kind":"int","value":2}]}""";
        File.WriteAllText(PrefsPath, content);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var prefs = new PreferenceFile(PrefsPath);

            Assert.Equal(("kept", 2), (prefs.GetString("a"), prefs.GetInt("b")));
            var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message;
            Assert.Contains("could not be read whole (" + named, line);
            Assert.Contains("kept 2 entries that read whole", line);
            if (named.Contains("(\"")) Assert.Contains("lost for good: \"" + named.Split('"')[1] + "\"", line);
            Assert.Contains(aside, line);

            prefs.Save();
            var reread = new PreferenceFile(PrefsPath);
            Assert.Equal(("kept", 2), (reread.GetString("a"), reread.GetInt("b")));
            Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_damaged_file_where_no_copy_can_be_written_gives_a_store_in_memory_that_says_once_it_cannot_save()
    {
        // Nothing can be created beside a file of /proc, not even by root: a read-only data root.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var prefs = new PreferenceFile("/proc/version");
            Assert.True(log.Contains("no copy of the file could be kept", LogLevel.Error), string.Join(" | ", log.Lines));

            prefs.SetInt("n", 5);
            prefs.Save();
            prefs.SetInt("n", 6);
            prefs.Save();

            Assert.Equal(6, prefs.GetInt("n"));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Preferences are not saved to \"/proc/version\"", StringComparison.Ordinal));
            Assert.StartsWith("Linux", File.ReadAllText("/proc/version"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Entries_of_unknown_kinds_are_kept_through_a_save()
    {
        File.WriteAllText(PrefsPath,
            "{\"format\":1,\"entries\":[{\"key\":\"future\",\"kind\":\"color\",\"value\":{\"r\":1}},{\"key\":\"n\",\"kind\":\"int\",\"value\":3}]}");
        var prefs = new PreferenceFile(PrefsPath);
        Assert.True(prefs.HasKey("future"));
        Assert.Equal("", prefs.GetString("future"));
        prefs.SetInt("n", 4);
        prefs.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var future = doc.RootElement.GetProperty("entries").EnumerateArray().Single(e => e.GetProperty("key").GetString() == "future");
        Assert.Equal("color", future.GetProperty("kind").GetString());
        Assert.Equal(1, future.GetProperty("value").GetProperty("r").GetInt32());
    }

    [Fact]
    public void Deletions_reach_the_file_at_the_next_save()
    {
        var prefs = new PreferenceFile(PrefsPath);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.Save();
        prefs.DeleteKey("a");
        Assert.True(prefs.HasUnsavedChanges);
        prefs.Save();
        Assert.False(new PreferenceFile(PrefsPath).HasKey("a"));
        Assert.True(new PreferenceFile(PrefsPath).HasKey("b"));

        prefs.DeleteAll();
        prefs.Save();
        Assert.False(new PreferenceFile(PrefsPath).HasKey("b"));
    }

    /// <summary>Writes through to a real file until a number of bytes, then fails as a full disk would.</summary>
    private sealed class FailAfterBytesStream(Stream inner, int limit) : Stream
    {
        private int _written;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var room = Math.Max(0, limit - _written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += buffer.Length;
            if (_written > limit) throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();
        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
