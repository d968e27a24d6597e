using System.Runtime.CompilerServices;
using System.Text;

namespace Shell.Tests.Binding;

/// <summary>
/// The script authors' table (src/Shell/scripting/binding/ScriptApi.md) lists what a walk of the state after Bind
/// finds. Run with SCRIPT_API_UPDATE=1 to rewrite the table after a registration changed.
/// </summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class ScriptApiTests
{
    [Fact]
    public void The_script_api_table_lists_every_registered_class_with_its_members()
    {
        using var t = new BoundState();
        string expected = Render(t);
        string path = TablePath();
        if (Environment.GetEnvironmentVariable("SCRIPT_API_UPDATE") == "1") File.WriteAllText(path, expected);
        Assert.True(File.ReadAllText(path) == expected, "ScriptApi.md is out of date: run the test with SCRIPT_API_UPDATE=1");
    }

    private static string Render(BoundState t)
    {
        var manifest = GoldenManifest.Load();
        var paths = manifest.Modules.Where(m => !m.Pending)
            .SelectMany(m => m.Classes.Where(c => !c.Pending).Select(c => m.Path == "_G" ? c.Name : m.Path + "." + c.Name)).ToList();
        var describe = StateWalker.Describe(t, paths);
        var text = new StringBuilder();
        text.Append("# Script API of the registered classes\n\n");
        text.Append("What scripts reach after the binding registry has run, module by module: each class with the functions and\n");
        text.Append("variables of its own table; inherited members resolve through the base class's table. Static members are\n");
        text.Append("called on the class table (`scenelib.Time.deltaTime`), methods with the colon (`go:SetActive(true)`).\n");
        text.Append("Generated from a walk of the state by ScriptApiTests; do not edit by hand.\n");
        foreach (var module in manifest.Modules.Where(m => !m.Pending))
        {
            var classes = module.Classes.Where(c => !c.Pending).ToList();
            var ctors = module.Constructors.Where(c => !c.Pending).Select(c => c.Name).ToList();
            if (classes.Count == 0 && ctors.Count == 0) continue;
            text.Append($"\n## {module.Path}\n\n");
            if (classes.Count > 0)
            {
                text.Append("| Class | Base | Functions | Variables |\n|---|---|---|---|\n");
                foreach (var cls in classes)
                {
                    string path = module.Path == "_G" ? cls.Name : module.Path + "." + cls.Name;
                    var entries = describe(path) ?? [];
                    var functions = entries.Where(e => e.StartsWith("function ", StringComparison.Ordinal)).Select(e => e[9..]).Order(StringComparer.Ordinal);
                    var variables = entries.Where(e => e.StartsWith("var ", StringComparison.Ordinal)).Select(Variable).Order(StringComparer.Ordinal);
                    string baseName = entries.FirstOrDefault(e => e.StartsWith("base ", StringComparison.Ordinal))?[5..] ?? "";
                    text.Append($"| `{cls.Name}` ({cls.Kind}) | {baseName} | {string.Join(", ", functions)} | {string.Join(", ", variables)} |\n");
                }
            }
            if (ctors.Count > 0) text.Append($"\nDelegate constructors: {string.Join(", ", ctors)}.\n");
        }
        return text.ToString();
    }

    private static string Variable(string entry)
    {
        var parts = entry.Split(' ');
        return parts[2] switch { "get" => parts[1] + " (read-only)", "set" => parts[1] + " (write-only)", _ => parts[1] };
    }

    private static string TablePath([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Shell/scripting/binding/ScriptApi.md"));
}
