/*
 * Builds the demo content once, takes a script bundle, a template bundle and a freshly saved
 * preference file as samples, then loads 2000 randomly damaged copies of each. Try turns an
 * exception into a line of text, so the run goes on to its end and reports the escapes together.
 * One Random drives all the damage, so the order of calls decides what each round gets. The memory
 * sink collects what the loaders log, and the checks after the loop read it.
 */
using System.IO.Compression;
using System.Text;
using Bundler;
using scenelib;

namespace Tools.Tests.Fuzz;

/// <summary>
/// Damaged copies of real content, as a failing disk or a hostile server would hand them over: a script bundle and
/// a template bundle built from the demo content, and a preference file. Every copy is loaded; nothing may escape
/// but a failed load, and the log may hold reasons only, never an exception.
/// </summary>
[Collection(ContentFuzzTests.Collection)]
public sealed class ContentFuzzTests : IDisposable
{
    public const string Collection = "Content fuzz";
    /// <summary>
    /// A fixed seed repeats the same damage while the content stays the same, so a reported round
    /// number can be run again. Adding or removing one draw shifts all the damage after it.
    /// </summary>
    private const int Seed = 16;
    private const int Mutations = 2000;

    /// <summary>
    /// These follow JSON grammar but seldom fit the field they land in: wrong types, nulls, 1e999
    /// beyond double, 9999999999 beyond int, a parent path and an escaped lone surrogate.
    /// </summary>
    private static readonly string[] JsonTokens =
        ["null", "0", "-1", "1e999", "\"\"", "[]", "{}", "true", "\"../x\"", "9999999999", "[null]", "{\"a\":null}", "\"\\ud800\""];

    private readonly TempFolder _temp = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Log is static, so Dispose must take this sink off again or it would go on collecting lines
    /// from later tests.
    /// </summary>
    public ContentFuzzTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        AssetBundle.UnloadAllAssetBundles(true);
        _temp.Dispose();
    }

    [Fact]
    public void Damaged_script_bundles_templates_and_preference_files_fail_with_a_reason_and_nothing_escapes()
    {
        var built = _temp.Sub("built");
        ContentBuilder.Build(new BundlerOptions(RepoPaths.Content, built, AndroidFilesGame: 0), TextWriter.Null);
        var bundles = Directory.GetFiles(built, "*.bytes", SearchOption.AllDirectories);
        var scripts = File.ReadAllBytes(bundles.First(b => Path.GetFileName(b) == "lua_framework.bytes"));
        // Recognised by the quoted word in its header, not by file name; First throws if no bundle
        // has it.
        var templates = File.ReadAllBytes(bundles.First(b => HeaderOf(File.ReadAllBytes(b)).Contains("\"template\"", StringComparison.Ordinal)));
        var preferences = RealPreferences();

        var random = new Random(Seed);
        var escaped = new List<string>();
        for (int i = 0; i < Mutations; i++)
        {
            Try(escaped, "script bundle", i, () => LoadBundle(MutateBundle(scripts, random)));
            Try(escaped, "template bundle", i, () => LoadBundle(MutateBundle(templates, random)));
            var damaged = random.Next(2) == 0 ? MutateBytes(preferences, random) : MutateJson(preferences, random);
            Try(escaped, "preference file", i, () => LoadPreferences(damaged, i));
        }

        Assert.True(escaped.Count == 0, $"{escaped.Count} escaped: {string.Join("\n", escaped.Take(10))}");
        // A leaked exception shows as the word "Exception" or as a stack trace line, and only
        // lines from Warning upward are searched.
        var notReasons = _log.Lines.Where(l => l.Level >= LogLevel.Warning && (l.Message.Contains("Exception", StringComparison.Ordinal) || l.Message.Contains("\n   at ", StringComparison.Ordinal)));
        Assert.Empty(notReasons.Select(l => l.Message).Take(5));
        // Both loaders must have logged a failure at least once; otherwise the loop could pass
        // because no damage ever reached them.
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("Bundle \"(memory)\" could not be loaded: ", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("Preferences in ", StringComparison.Ordinal));
    }

    private static void Try(List<string> escaped, string what, int index, Action load)
    {
        try { load(); }
        catch (Exception e) { escaped.Add($"{what} #{index}: {e.GetType().Name}: {e.Message}"); }
    }

    private static void LoadBundle(byte[] bytes)
    {
        var bundle = AssetBundle.LoadFromMemory(bytes);
        // Null is a refused load and counts as a pass. A bundle that opens still has its assets
        // loaded, since damage inside an entry may show only then.
        if (bundle == null) return;
        try
        {
            foreach (var name in bundle.GetAllAssetNames()) bundle.LoadAssetWithSubAssets(name, typeof(scenelib.Object));
        }
        finally { bundle.Unload(true); }
    }

    private void LoadPreferences(byte[] bytes, int index)
    {
        // A folder per round, such as prefs-17, keeps whatever a load leaves beside the file away
        // from the next round.
        var folder = Directory.CreateDirectory(_temp.Sub("prefs-" + index)).FullName;
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllBytes(path, bytes);
        var prefs = new PreferenceFile(path);
        prefs.GetString("name");
        prefs.GetInt("level");
        prefs.GetBytes("blob");
        Directory.Delete(folder, recursive: true);
    }

    private byte[] RealPreferences()
    {
        var path = Path.Combine(Directory.CreateDirectory(_temp.Sub("real-prefs")).FullName, "prefs.json");
        var prefs = new PreferenceFile(path);
        // The quotes and non-ASCII text make the saved file hold characters that need escaping or
        // several bytes, which gives the damage more to break.
        prefs.SetString("name", "player \"one\" 中文");
        prefs.SetInt("level", 12);
        prefs.SetBool("sound", true);
        prefs.SetFloat("volume", 0.75f);
        prefs.SetLong("coins", long.MaxValue);
        prefs.SetDouble("ratio", Math.PI);
        prefs.SetBytes("blob", [0, 1, 2, 250]);
        prefs.SetRect("window", new Rect(1, 2, 3, 4));
        prefs.SetVector3("spawn", new System.Numerics.Vector3(1, -2, 3));
        prefs.Save();
        return File.ReadAllBytes(path);
    }

    /// <summary>Half the time the archive's bytes, half the time its header or another entry's text, rewritten into a valid archive.</summary>
    private static byte[] MutateBundle(byte[] bundle, Random random)
    {
        if (random.Next(2) == 0) return MutateBytes(bundle, random);
        using var copy = new MemoryStream();
        // Written into an empty stream so that it can grow; a MemoryStream wrapped around the
        // array would have a fixed size.
        copy.Write(bundle);
        using (var zip = new ZipArchive(copy, ZipArchiveMode.Update, leaveOpen: true))
        {
            var entries = zip.Entries.ToArray();
            // Two draws in three take the header outright and the third takes any entry, so in a
            // bundle of 4 entries the header is hit 2/3 + 1/12 = 3/4 of the time.
            var entry = random.Next(3) == 0 ? entries[random.Next(entries.Length)] : zip.GetEntry(BundleFormat.HeaderEntryName)!;
            byte[] text;
            // The read stream must be closed before Delete, which throws while the entry is open.
            using (var read = entry.Open())
            using (var buffer = new MemoryStream())
            {
                read.CopyTo(buffer);
                text = buffer.ToArray();
            }
            var name = entry.FullName;
            // Recreating the entry gives it a matching size and checksum, so the damage passes the
            // zip layer and reaches the code that parses the content.
            entry.Delete();
            using var write = zip.CreateEntry(name).Open();
            write.Write(MutateJson(text, random));
        }
        return copy.ToArray();
    }

    private static byte[] MutateBytes(byte[] data, Random random)
    {
        var bytes = data.ToList();
        int edits = 1 + random.Next(4);
        // An edit can remove the last byte, and indexing an empty list would throw, so the loop
        // stops early then.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                // Removes 1 to 64 bytes, capped at what is left: at position 10 of 12, no more
                // than 2 go.
                case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(64))); break;
                case 3: bytes.InsertRange(at, Enumerable.Range(0, 1 + random.Next(16)).Select(_ => (byte)random.Next(256))); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>Replaces one value-like token of a JSON text (a number, a string, a literal) with another JSON value.</summary>
    private static byte[] MutateJson(byte[] json, Random random)
    {
        // Bytes that are not valid UTF-8 turn into replacement characters here, so a binary entry
        // changes in more than the one token.
        var text = Encoding.UTF8.GetString(json);
        var starts = new List<(int Start, int Length)>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"')
            {
                // A quote after a backslash does not close the string: in "a\"b" the quote at
                // index 3 is passed over and the one at 5 ends a token of length 6.
                int end = text.IndexOf('"', i + 1);
                while (end > 0 && text[end - 1] == '\\') end = text.IndexOf('"', end + 1);
                if (end < 0) break;
                // Property names are strings too, so a replacement can hit a name as well as a
                // value.
                starts.Add((i, end - i + 1));
                i = end;
            }
            else if (char.IsDigit(c) || c == '-' || c == 't' || c == 'f' || c == 'n' || c == '[' || c == '{')
            {
                // A number such as 1e-5 is taken whole. A bracket has no run, so its length
                // becomes 1 and replacing it upsets the nesting. The scan does not skip ahead, so
                // 12 is listed as 12 and again as its tail 2.
                int end = i;
                while (end < text.Length && (char.IsLetterOrDigit(text[end]) || text[end] is '.' or '-' or '+')) end++;
                starts.Add((i, Math.Max(1, end - i)));
            }
        }
        if (starts.Count == 0) return MutateBytes(json, random);
        var (start, length) = starts[random.Next(starts.Count)];
        return Encoding.UTF8.GetBytes(text[..start] + JsonTokens[random.Next(JsonTokens.Length)] + text[(start + length)..]);
    }

    private static string HeaderOf(byte[] bundle)
    {
        using var zip = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
        using var reader = new StreamReader(zip.GetEntry(BundleFormat.HeaderEntryName)!.Open());
        return reader.ReadToEnd();
    }
}
