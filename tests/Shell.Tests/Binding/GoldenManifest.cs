using System.Runtime.CompilerServices;

namespace Shell.Tests.Binding;

/// <summary>
/// The hand-transcribed tree of golden-manifest.txt, in registration order: modules with their classes and
/// constructors, classes with their base and members, functions with their call form and argument counts.
/// </summary>
internal sealed class GoldenManifest
{
    /// <param name="Form">for a function: "static" or "method" and the argument counts it takes (see <see cref="ArgumentCounts"/>); null when not transcribed.</param>
    public sealed record Member(string Kind, string Name, string Access, bool Pending, string? Form = null);

    /// <param name="Base">the base as scripts see it (a class's full script name, or "none"); null when the tables leave it to the platform.</param>
    public sealed record Class(string Name, string Kind, bool Pending, List<Member> Members, string? Base = null);

    public sealed record Module(string Path, bool Pending, List<Class> Classes, List<(string Name, bool Pending)> Constructors);

    public List<Module> Modules { get; } = new();

    public List<(string Name, bool Pending)> Deferred { get; } = new();

    /// <summary>The transcription with the deliberate deviations of manifest-deviations.txt applied.</summary>
    public static GoldenManifest Load()
    {
        var manifest = Transcription();
        manifest.ApplyDeviations(File.ReadLines(Path.Combine(SourceFolder(), "manifest-deviations.txt")));
        return manifest;
    }

    /// <summary>golden-manifest.txt as written: what the tables list.</summary>
    public static GoldenManifest Transcription()
    {
        var manifest = new GoldenManifest();
        Module? module = null;
        Class? cls = null;
        foreach (var raw in File.ReadLines(Path.Combine(SourceFolder(), "golden-manifest.txt")))
        {
            if (raw.Trim().Length == 0 || raw.TrimStart().StartsWith('#')) continue;
            var words = raw.Trim().Split(' ');
            bool pending = words[^1] == "pending";
            switch (words[0])
            {
                case "module":
                    module = new Module(words[1], pending, new(), new());
                    manifest.Modules.Add(module);
                    cls = null;
                    break;
                case "class":
                    cls = new Class(words[1], words[2], pending || module!.Pending, new(), BaseOf(words, raw));
                    module!.Classes.Add(cls);
                    break;
                case "ctor":
                    module!.Constructors.Add((words[1], pending || module.Pending));
                    break;
                case "function":
                    cls!.Members.Add(new Member("function", words[1], "", pending || cls.Pending, FormOf(words, raw)));
                    break;
                case "var":
                    cls!.Members.Add(new Member("var", words[1], words[2], pending || cls.Pending));
                    break;
                case "deferred":
                    manifest.Deferred.Add((words[1], pending));
                    break;
                default:
                    throw new InvalidDataException("unknown manifest line: " + raw);
            }
        }
        return manifest;
    }

    /// <summary>
    /// Applies the deviation lines: context lines ("module P", "class C K") select, "+ line" adds and "- line" removes
    /// an entry in the manifest's syntax. A change without a "why:" comment above its group is refused.
    /// </summary>
    internal void ApplyDeviations(IEnumerable<string> lines)
    {
        Module? module = null;
        Class? cls = null;
        bool reasoned = false;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith('#'))
            {
                if (line.StartsWith("# why:", StringComparison.Ordinal)) reasoned = true;
                continue;
            }
            char change = line[0];
            if (change is not ('+' or '-'))
            {
                var context = line.Split(' ');
                reasoned = false;
                if (context[0] == "module")
                {
                    module = Modules.FirstOrDefault(m => m.Path == context[1]) ?? throw Bad("no such module", raw);
                    cls = null;
                }
                else if (context[0] == "class")
                    cls = module?.Classes.FirstOrDefault(c => c.Name == context[1]) ?? throw Bad("no such class", raw);
                else throw Bad("unknown context line", raw);
                continue;
            }
            if (!reasoned) throw Bad("a deviation without a \"# why:\" reason", raw);
            var words = line[1..].Trim().Split(' ');
            bool add = change == '+';
            switch (words[0])
            {
                case "module" when add:
                    module = new Module(words[1], false, new(), new());
                    Modules.Add(module);
                    cls = null;
                    break;
                case "class" when add:
                    cls = new Class(words[1], words[2], false, new(), BaseOf(words, raw));
                    (module ?? throw Bad("no module selected", raw)).Classes.Add(cls);
                    break;
                case "class":
                    if (module == null || module.Classes.RemoveAll(c => c.Name == words[1]) != 1) throw Bad("no such class", raw);
                    break;
                case "ctor":
                    if (module == null) throw Bad("no module selected", raw);
                    if (add) module.Constructors.Add((words[1], false));
                    else if (module.Constructors.RemoveAll(c => c.Name == words[1]) != 1) throw Bad("no such constructor", raw);
                    break;
                case "function" or "var":
                    if (cls == null) throw Bad("no class selected", raw);
                    var member = new Member(words[0], words[1], words[0] == "var" ? words[2] : "", false, words[0] == "function" ? FormOf(words, raw) : null);
                    if (add) cls.Members.Add(member);
                    else if (cls.Members.RemoveAll(m => m.Kind == member.Kind && m.Name == member.Name && m.Access == member.Access && m.Form == member.Form) != 1)
                        throw Bad("no such member", raw);
                    break;
                default:
                    throw Bad("unknown deviation", raw);
            }
        }
    }

    // "class <name> <kind> base <base>": the base is optional.
    private static string? BaseOf(string[] words, string raw) => words.Length switch
    {
        3 => null,
        5 when words[3] == "base" => words[4],
        _ => throw new InvalidDataException("a class line is \"class <name> <kind> [base <base>]\": " + raw),
    };

    // "function <name> <static|method> <counts>": the form is optional.
    private static string? FormOf(string[] words, string raw)
    {
        if (words.Length == 2) return null;
        if (words.Length == 4 && words[2] is "static" or "method") return words[2] + " " + ArgumentCounts.Parse(words[3], raw);
        throw new InvalidDataException("a function line is \"function <name> [static|method <counts>]\": " + raw);
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can use it in "?? throw"
    /// expressions.
    /// </summary>
    private static InvalidDataException Bad(string what, string line) => new($"manifest-deviations.txt: {what}: {line}");

    /// <summary>
    /// The compiler fills in the path of the file containing the call. Each call is in this class,
    /// so the folder is this source file's own, even when another class goes through SourcePath.
    /// The text files are read from the source tree, which must exist where the tests run.
    /// </summary>
    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    public static string SourcePath(string file) => Path.Combine(SourceFolder(), file);
}
