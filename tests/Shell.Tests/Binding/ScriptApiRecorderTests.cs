/*
 * Records the script API on a fresh state and tests the record against that same state. One test
 * compares each class's functions, variables and base with a walk by StateWalker, in both
 * directions. The other calls each function with argument counts outside its recorded forms and
 * expects the binding to refuse. Counts turns a form into a range, Call makes the call in Lua and
 * IsRefusal sorts the resulting error.
 */
using ScriptBinding;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Shell.Tests.Binding;

/// <summary>
/// The script API as the recorder describes it, held against the state it was recorded on: the reference a game
/// developer reads must list what scripts reach, and its call forms must cover every call the binding accepts.
/// </summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class ScriptApiRecorderTests : IDisposable
{
    private readonly ScriptFileLoader _loader = new();
    private readonly LuaVm _vm;
    private readonly IReadOnlyList<ScriptApiTable> _api;

    /// <summary>
    /// xUnit builds a new instance for each test, so the calls one test makes cannot disturb the
    /// state another one walks.
    /// </summary>
    public ScriptApiRecorderTests()
    {
        _vm = new LuaVm(_loader);
        _api = ScriptApiRecorder.Record(_vm);
    }

    public void Dispose()
    {
        // The state goes first because it was created on the loader.
        _vm.Dispose();
        _loader.Dispose();
    }

    private IEnumerable<ScriptApiTable> Classes => _api.Where(t => t.Kind != RegisteredTableKind.Module);

    [Fact]
    public void Every_table_lists_the_functions_variables_and_base_a_walk_of_the_state_finds()
    {
        var paths = Classes.Select(t => t.FullName).ToList();
        // The paths let the walker put a name to a base table; a base outside this list yields no
        // entry, so the recorded side below leaves it out as well.
        var describe = StateWalker.Describe(_vm, paths);
        var problems = new List<string>();
        foreach (var table in Classes)
        {
            var walked = describe(table.FullName)!.Where(e => !e.StartsWith("class ", StringComparison.Ordinal)).ToHashSet();
            // Builds the same texts the walker emits, so the sets can be subtracted. Delegate
            // constructors are ordinary functions to the walker, and a variable that is both
            // readable and writable becomes "var name getset".
            var recorded = table.Functions.Select(f => "function " + f.Name)
                .Concat(table.Delegates.Select(d => "function " + d.Name))
                .Concat(table.Variables.Select(v => $"var {v.Name} {(v.Readable ? "get" : "")}{(v.Writable ? "set" : "")}"))
                .Concat(table.Base != null && paths.Contains(table.Base) ? ["base " + table.Base] : [])
                .ToHashSet();
            foreach (var missing in walked.Except(recorded)) problems.Add($"{table.FullName}: not described: {missing}");
            foreach (var extra in recorded.Except(walked)) problems.Add($"{table.FullName}: described but not in the state: {extra}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_function_refuses_an_argument_count_none_of_its_forms_takes()
    {
        var problems = new List<string>();
        foreach (var table in Classes)
            foreach (var function in table.Functions)
            {
                var counts = function.Forms.Select(form => Counts(form, function.IsMethod)).ToList();
                // Tries two counts past the highest finite bound, using the minimum of an
                // open-ended form. Ranges 1-2 and 2-3 give 5, so 0, 4 and 5 are called; a lone 1+
                // gives 3, and only 0 is called.
                int highest = counts.Max(c => c.Max == int.MaxValue ? c.Min : c.Max) + 2;
                for (int n = 0; n <= highest; n++)
                {
                    if (counts.Any(c => n >= c.Min && n <= c.Max)) continue;
                    // An enumeration's IntToEnum reads its argument as a plain Lua function would: extra ones are ignored.
                    if (function.Name == "IntToEnum") continue;
                    var error = Call(table.FullName, function.Name, n);
                    // A call that returns is a problem, and so is one that fails with any error
                    // other than a refusal.
                    if (!IsRefusal(error)) problems.Add($"{table.FullName}.{function.Name} with {n} arguments, which no form takes: {error ?? "accepted"}");
                }
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The argument counts a form takes, the object of a method included.</summary>
    private static (int Min, int Max) Counts(ScriptApiForm form, bool isMethod)
    {
        // A method's object takes one place. "a: int, b: bool = false" gives 2 to 3 for a method
        // and 1 to 2 for a static function. Required parameters are counted up to the first
        // default, and a rest parameter lifts the upper bound without adding to the lower.
        int self = isMethod ? 1 : 0;
        var fixedParameters = form.Parameters.Where(p => p.Name != ScriptApiForm.Rest).ToList();
        int min = self + fixedParameters.TakeWhile(p => p.Default == null).Count();
        int max = form.Parameters.Any(p => p.Name == ScriptApiForm.Rest) ? int.MaxValue : self + fixedParameters.Count;
        return (min, max);
    }

    /// <summary>The error of calling the function with <paramref name="count"/> nil arguments; null when it returned.</summary>
    private string? Call(string table, string function, int count)
    {
        // Each nil brings its own leading comma, so a count of 0 leaves pcall with the function
        // alone. For a method the first nil stands in the object's place.
        var arguments = string.Concat(Enumerable.Repeat(", nil", count));
        // The path is followed with rawget, so no metatable takes part in finding the table, and
        // pcall turns an error into text.
        var result = _vm.Evaluate($$"""
            local t = _G
            for part in ("{{table}}"):gmatch("[^.]+") do t = rawget(t, part) end
            local ok, err = pcall(t["{{function}}"]{{arguments}})
            if ok then return nil end
            return tostring(err)
            """);
        return result as string;
    }

    /// <summary>
    /// The binding words a refusal differently for methods, constructors and overloads; any of the
    /// three counts.
    /// </summary>
    private static bool IsRefusal(string? error) =>
        error != null && (error.Contains("invalid arguments to method", StringComparison.Ordinal)
            || error.Contains("invalid arguments to ctor method", StringComparison.Ordinal)
            || error.Contains("no overload for method takes", StringComparison.Ordinal));
}
