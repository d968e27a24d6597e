using System.Runtime.CompilerServices;

namespace Shell.Tests.Binding;

/// <summary>The hand-transcribed tree of golden-manifest.txt: modules with their classes and constructors, classes with their members.</summary>
internal sealed class GoldenManifest
{
    public sealed record Member(string Kind, string Name, string Access, bool Pending);

    public sealed record Class(string Name, string Kind, bool Pending, List<Member> Members);

    public sealed record Module(string Path, bool Pending, List<Class> Classes, List<(string Name, bool Pending)> Constructors);

    public List<Module> Modules { get; } = new();

    public List<(string Name, bool Pending)> Deferred { get; } = new();

    public static GoldenManifest Load()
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
                    cls = new Class(words[1], words[2], pending || module!.Pending, new());
                    module!.Classes.Add(cls);
                    break;
                case "ctor":
                    module!.Constructors.Add((words[1], pending || module.Pending));
                    break;
                case "function":
                    cls!.Members.Add(new Member("function", words[1], "", pending || cls.Pending));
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

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
