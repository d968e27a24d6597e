/*
 * Checks what binding registers against the golden manifest from two sides: the finished state,
 * walked by StateWalker, and the registration as it happens, recorded by ScriptApiRecorder on a
 * separate state. The comparing tests gather mismatches in a list and assert once at the end, so a
 * single run shows them together. Pending entries are not demanded of the state. PathOf,
 * OwnClasses and CompareOrder give these tests the same idea of a class path, of an own class and
 * of order. The remaining tests cover the tools themselves: argument count texts and the rules for
 * deviations.
 */
using ScriptBinding;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Shell.Tests.Binding;

/// <summary>
/// Walks the state after Bind and compares it with the hand-transcribed manifest, both ways; then holds the
/// registration as it happens against the manifest's order, the own classes' bases and the functions' call forms.
/// </summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class ManifestTests
{
    [Fact]
    public void The_state_after_Bind_holds_every_built_entry_of_the_manifest_and_nothing_else()
    {
        using var t = new BoundState();
        var manifest = GoldenManifest.Load();
        // No class paths are passed, so the walker emits no "base" entries; they would otherwise
        // turn up below as unexpected members.
        var describe = StateWalker.Describe(t.Vm);
        var problems = new List<string>();
        // Holds the class paths, to recognise a module whose path is also that of a class. Its
        // table then carries the class's functions next to its own entries.
        var classModules = manifest.Modules.SelectMany(m => m.Classes.Select(c => m.Path == "_G" ? c.Name : m.Path + "." + c.Name)).ToHashSet();

        foreach (var module in manifest.Modules.Where(m => !m.Pending))
        {
            var found = describe(module.Path);
            if (found == null) { problems.Add($"module {module.Path} is missing"); continue; }
            var expected = new HashSet<string>();
            // The text must match the walker's exactly: a class table that has IntToEnum is
            // reported as "class Name enum", others as "class Name".
            foreach (var cls in module.Classes.Where(c => !c.Pending))
                expected.Add("class " + cls.Name + (cls.Kind == "enum" ? " enum" : ""));
            foreach (var (name, _) in module.Constructors.Where(c => !c.Pending))
                expected.Add("function " + name);
            foreach (var entry in expected.Except(found)) problems.Add($"{module.Path}: missing {entry}");

            bool isClassTable = classModules.Contains(module.Path);
            // Extra functions are judged only in plain modules. _G also holds Lua's own functions,
            // and a table that is a class too is checked with its members further down.
            var extras = found.Except(expected).Where(e => e.StartsWith("class ", StringComparison.Ordinal) || (!isClassTable && module.Path != "_G" && e.StartsWith("function ", StringComparison.Ordinal)));
            foreach (var entry in extras)
            {
                // The name is the second word in each shape: "class Color enum" and "class Color"
                // both give "Color".
                string name = entry.Split(' ')[1];
                // True for any name the module lists, pending or not. If a listed enum is found
                // without its integer conversion, "missing class X enum" has been reported already
                // and the bare "class X" is not reported again.
                bool pendingHere = module.Classes.Any(c => c.Name == name) || module.Constructors.Any(c => c.Name == name);
                // A class table that is itself listed as a module, such as B inside A when A.B is
                // a module, is expected there and passes.
                if (!pendingHere && !manifest.Modules.Any(m => m.Path == module.Path + "." + name)) problems.Add($"{module.Path}: unexpected {entry}");
            }

            // Only classes with listed members are compared; an empty member list makes no claim
            // about the table.
            foreach (var cls in module.Classes.Where(c => !c.Pending && c.Members.Count > 0))
            {
                string path = module.Path == "_G" ? cls.Name : module.Path + "." + cls.Name;
                // Nested class tables are dropped here because they are not members. Variables
                // read "var name getset", "get" or "set", so a wrong access shows as one missing
                // and one unexpected entry.
                var members = describe(path)!.Where(e => !e.StartsWith("class ", StringComparison.Ordinal)).ToHashSet();
                var wanted = cls.Members.Where(m => !m.Pending).Select(m => m.Kind == "var" ? $"var {m.Name} {m.Access}" : $"function {m.Name}").ToHashSet();
                foreach (var m in wanted.Except(members)) problems.Add($"{path}: missing {m}");
                // Constructors of a module that shares the class's path sit in the same table, so
                // they must not count as unexpected members.
                var nested = manifest.Modules.FirstOrDefault(m => m.Path == path)?.Constructors.Select(c => "function " + c.Name) ?? [];
                foreach (var m in members.Except(wanted).Except(nested)) problems.Add($"{path}: unexpected {m}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Classes_constructors_and_members_are_registered_in_the_order_of_the_tables()
    {
        // Entries added by a deviation have no place in the tables; those removed are not registered.
        var manifest = GoldenManifest.Transcription();
        var api = RecordedApi();
        var problems = new List<string>();

        var recordedClasses = api.Where(t => t.Kind != RegisteredTableKind.Module).Select(t => t.FullName).ToList();
        var listedClasses = manifest.Modules.SelectMany(m => m.Classes.Select(c => PathOf(m, c))).ToList();
        CompareOrder("class registrations", listedClasses, recordedClasses, problems);

        // The recorder names the root table with an empty string and the manifest calls it _G; the
        // key is translated so that lookups by module path succeed.
        var tables = api.ToDictionary(t => t.FullName == "" ? "_G" : t.FullName);
        foreach (var module in manifest.Modules.Where(m => tables.ContainsKey(m.Path)))
            CompareOrder(module.Path + " constructors", module.Constructors.Select(c => c.Name).ToList(), tables[module.Path].Delegates.Select(d => d.Name).ToList(), problems);
        // Functions and variables are compared separately, so their order relative to each other
        // is not checked.
        foreach (var (module, cls) in OwnClasses(manifest).Where(mc => tables.ContainsKey(PathOf(mc.Module, mc.Class))))
        {
            var table = tables[PathOf(module, cls)];
            CompareOrder(table.FullName + " functions", cls.Members.Where(m => m.Kind == "function").Select(m => m.Name).ToList(), table.Functions.Select(f => f.Name).ToList(), problems);
            CompareOrder(table.FullName + " variables", cls.Members.Where(m => m.Kind == "var").Select(m => m.Name).ToList(), table.Variables.Select(v => v.Name).ToList(), problems);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_own_class_resolves_inherited_members_through_the_base_the_tables_give_it()
    {
        var tables = RecordedApi().ToDictionary(t => t.FullName);
        var problems = new List<string>();
        foreach (var (module, cls) in OwnClasses(GoldenManifest.Load()).Where(mc => mc.Class.Base != null))
        {
            var path = PathOf(module, cls);
            if (!tables.TryGetValue(path, out var table)) { problems.Add($"{path} is not registered"); continue; }
            // A table recorded without a base reads as "none", which lets the manifest state that
            // an own class has no base and still be compared as text.
            var found = table.Base ?? "none";
            if (found != cls.Base) problems.Add($"{path}: base {found}, the tables give {cls.Base}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_own_function_is_a_method_or_static_and_takes_the_argument_counts_of_the_tables()
    {
        var tables = RecordedApi().ToDictionary(t => t.FullName);
        var problems = new List<string>();
        foreach (var (module, cls) in OwnClasses(GoldenManifest.Load()))
        {
            var path = PathOf(module, cls);
            // Classes and functions that were not recorded are passed over: this test judges only
            // the form of what exists.
            if (!tables.TryGetValue(path, out var table)) continue;
            foreach (var member in cls.Members.Where(m => m.Form != null && !m.Pending))
            {
                var function = table.Functions.FirstOrDefault(f => f.Name == member.Name);
                if (function == null) continue;
                // Both parts form one text: a static function with forms of one to two and three
                // to four arguments gives "static 1-4".
                var found = (function.IsMethod ? "method " : "static ") + ArgumentCounts.Of(function.Forms);
                if (found != member.Form) problems.Add($"{path}.{member.Name}: {found}, the tables give {member.Form}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Counts are sorted and joined where they touch: 1 and 2+ become 1+, and 4 vanishes into 2+. 1
    /// and 3 stay apart because 2 is not accepted.
    /// </summary>
    [Theory]
    [InlineData("1,2+", "1+")]
    [InlineData("3-4,0", "0,3-4")]
    [InlineData("2+,4", "2+")]
    [InlineData("1,3", "1,3")]
    public void Argument_counts_have_one_text_per_set(string written, string canonical) =>
        Assert.Equal(canonical, ArgumentCounts.Parse(written, written).ToString());

    [Fact]
    public void Argument_counts_of_call_forms_run_from_the_required_parameters_to_all_of_them_or_on_after_a_rest()
    {
        // The forms take 1 to 2, 3 to 4, and any number of arguments. The rest form swallows the
        // others, giving 0+; without it the two ranges meet and give 1-4. A form with no
        // parameters counts as 0.
        var forms = new[] { "a: int, b: bool = false", "a: int, b: string, c: int, d: int = 0", "...: any" }.Select(ScriptApiForm.Parse);
        Assert.Equal("0+", ArgumentCounts.Of(forms).ToString());
        Assert.Equal("1-4", ArgumentCounts.Of(forms.Take(2)).ToString());
        Assert.Equal("0,2", ArgumentCounts.Of(new[] { " -> int", "x: int, y: int" }.Select(ScriptApiForm.Parse)).ToString());
    }

    // The whole registration as it happens, on a state of its own.
    private static IReadOnlyList<ScriptApiTable> RecordedApi()
    {
        // The state is disposed before the loader it was built on, and callers read the returned
        // tables after both are gone.
        using var loader = new ScriptFileLoader();
        using var vm = new LuaVm(loader);
        return ScriptApiRecorder.Record(vm);
    }

    private static string PathOf(GoldenManifest.Module module, GoldenManifest.Class cls) => module.Path == "_G" ? cls.Name : module.Path + "." + cls.Name;

    // The classes whose base the tables fix: the own classes.
    private static IEnumerable<(GoldenManifest.Module Module, GoldenManifest.Class Class)> OwnClasses(GoldenManifest manifest) =>
        manifest.Modules.SelectMany(m => m.Classes.Where(c => c.Base != null && !c.Pending).Select(c => (m, c)));

    /// <summary>The entries both lists hold must come in the same order: the first one out of place is reported.</summary>
    private static void CompareOrder(string what, List<string> listed, List<string> recorded, List<string> problems)
    {
        // Entries in only one list are ignored. Listed a, b, c against recorded b, a, c, d
        // compares a, b, c with b, a, c and reports b where a belongs. Names must be unique within
        // each list, so that both filtered lists have the same length.
        var both = listed.Intersect(recorded).ToHashSet();
        var expected = listed.Where(both.Contains).ToList();
        var found = recorded.Where(both.Contains).ToList();
        int at = expected.Zip(found).TakeWhile(p => p.First == p.Second).Count();
        if (at < expected.Count) problems.Add($"{what}: {found[at]} comes where the tables put {expected[at]}");
    }

    [Fact]
    public void Every_class_the_tables_name_is_built()
    {
        // Reads the raw text and skips comment lines. The space before the word keeps a name that
        // merely ends in "pending" from matching.
        var pending = File.ReadLines(GoldenManifest.SourcePath("golden-manifest.txt"))
            .Where(l => !l.TrimStart().StartsWith('#') && l.TrimEnd().EndsWith(" pending", StringComparison.Ordinal));
        Assert.Empty(pending);
    }

    /// <summary>
    /// The bar separates the lines of one deviation. The cases are an addition with no reason above
    /// it, a module that is not in the manifest, and the removal of a member its class does not
    /// have.
    /// </summary>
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
        // Only the presence of a loader function in package.preload is checked; no class is
        // required here.
        foreach (var (name, _) in GoldenManifest.Load().Deferred.Where(d => !d.Pending))
            Assert.Equal("function", t.Eval($"return type(package.preload['{name}'])"));
    }
}
