namespace Shell.Tests.Binding;

/// <summary>Walks the state after Bind and compares it with the hand-transcribed manifest, both ways.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class ManifestTests
{
    [Fact]
    public void The_state_after_Bind_holds_every_built_entry_of_the_manifest_and_nothing_else()
    {
        using var t = new BoundState();
        var manifest = GoldenManifest.Load();
        var describe = StateWalker.Describe(t.Vm);
        var problems = new List<string>();
        var classModules = manifest.Modules.SelectMany(m => m.Classes.Select(c => m.Path == "_G" ? c.Name : m.Path + "." + c.Name)).ToHashSet();

        foreach (var module in manifest.Modules.Where(m => !m.Pending))
        {
            var found = describe(module.Path);
            if (found == null) { problems.Add($"module {module.Path} is missing"); continue; }
            var expected = new HashSet<string>();
            foreach (var cls in module.Classes.Where(c => !c.Pending))
                expected.Add("class " + cls.Name + (cls.Kind == "enum" ? " enum" : ""));
            foreach (var (name, _) in module.Constructors.Where(c => !c.Pending))
                expected.Add("function " + name);
            foreach (var entry in expected.Except(found)) problems.Add($"{module.Path}: missing {entry}");

            bool isClassTable = classModules.Contains(module.Path);
            var extras = found.Except(expected).Where(e => e.StartsWith("class ", StringComparison.Ordinal) || (!isClassTable && module.Path != "_G" && e.StartsWith("function ", StringComparison.Ordinal)));
            foreach (var entry in extras)
            {
                string name = entry.Split(' ')[1];
                bool pendingHere = module.Classes.Any(c => c.Name == name) || module.Constructors.Any(c => c.Name == name);
                if (!pendingHere && !manifest.Modules.Any(m => m.Path == module.Path + "." + name)) problems.Add($"{module.Path}: unexpected {entry}");
            }

            foreach (var cls in module.Classes.Where(c => !c.Pending && c.Members.Count > 0))
            {
                string path = module.Path == "_G" ? cls.Name : module.Path + "." + cls.Name;
                var members = describe(path)!.Where(e => !e.StartsWith("class ", StringComparison.Ordinal)).ToHashSet();
                var wanted = cls.Members.Where(m => !m.Pending).Select(m => m.Kind == "var" ? $"var {m.Name} {m.Access}" : $"function {m.Name}").ToHashSet();
                foreach (var m in wanted.Except(members)) problems.Add($"{path}: missing {m}");
                var nested = manifest.Modules.FirstOrDefault(m => m.Path == path)?.Constructors.Select(c => "function " + c.Name) ?? [];
                foreach (var m in members.Except(wanted).Except(nested)) problems.Add($"{path}: unexpected {m}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_class_the_tables_name_is_built()
    {
        var pending = File.ReadLines(GoldenManifest.SourcePath("golden-manifest.txt"))
            .Where(l => !l.TrimStart().StartsWith('#') && l.TrimEnd().EndsWith(" pending", StringComparison.Ordinal));
        Assert.Empty(pending);
    }

    [Theory]
    [InlineData("module Framework.Events|+ class X class", "without")]
    [InlineData("module No.Such|# why: x|+ class X class", "no such module")]
    [InlineData("module Framework.Events|class EventDispatcher class|# why: x|- function NoSuch", "no such member")]
    public void A_deviation_needs_its_reason_and_a_place_that_exists(string lines, string problem)
    {
        var manifest = GoldenManifest.Transcription();
        var error = Assert.Throws<InvalidDataException>(() => manifest.ApplyDeviations(lines.Split('|')));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Every_deferred_class_that_is_built_is_offered_under_its_require_name()
    {
        using var t = new BoundState();
        foreach (var (name, _) in GoldenManifest.Load().Deferred.Where(d => !d.Pending))
            Assert.Equal("function", t.Eval($"return type(package.preload['{name}'])"));
    }
}
