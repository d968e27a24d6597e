using System.Text;
using ScriptBinding;
using ScriptRuntime;

namespace ScriptApiDoc;

/// <summary>
/// Writes the described script API as Markdown for game developers: one section per module, one per table in it,
/// with its base, functions (every call form), variables (kind and access), enumeration values and delegate
/// constructors. Tables, members and modules are in name order; call forms in the order the binding tries them.
/// Kinds that name a registered table are written by their last part when no other table shares it.
/// </summary>
public static class ScriptApiMarkdown
{
    private const string Introduction = """
        Everything the shell's binding gives the scripts, as a state has it once the binding has run: each module,
        each class, enumeration and static library in it, with its functions, variables, enumeration values and
        delegate constructors. A class also has everything of its base, and of its base's base.

        How to read it:

        - `transform:Find(name: string) -> Transform` is a method: called with `:` on an object, which is passed
          first. `Time.deltaTime`, `SceneObject.Find(name: string)` live on the table and are called with `.`.
        - A parameter written `name: kind = value` may be left out, together with every one after it; `value` is
          what is used then. `...: any` takes any number of further arguments.
        - A function with several lines has several forms; the first whose argument count (and, where counts are
          equal, argument kinds) fits the call is used, and a call that fits none fails with "invalid arguments".
        - `-> kind` is what a function returns (several results are listed in order); no arrow, nothing.
        - Kinds: `int`, `float` and `number` are Lua numbers (an `int` argument drops its fraction), `bool`,
          `string`, `function`, `table` and `nil` are the Lua types, `byte string` is a Lua string read byte for
          byte, `any` is any value, and `Object` any engine object (a scene object, a component or an asset).
          `Vector2`, `Vector3`, `Vector4`, `Quaternion` and `Color` are the runtime's script value types.
          `A|B` takes either; `kind[]`, `kind list` and `dictionary of K to V` are host arrays, lists and
          dictionaries, indexed from 0, with `.Length` (arrays) or `.Count`. Any other name is a table of this
          reference.
        - A delegate kind (its name ends a constructor listed under "Delegate constructors") takes a delegate made
          by that constructor from a script function, or nil; a plain function is refused there. Where the kind
          is `function`, a plain function is what it takes.
        - Variables are read, written, or both ("read / write"); assigning one that is read-only fails.
        """;

    public static string Render(IReadOnlyList<ScriptApiTable> tables)
    {
        var text = new StringBuilder();
        text.Append("# Script API reference\n\n");
        text.Append($"<!-- Generated from the live binding by {ScriptApiReference.Command}; do not edit by hand. -->\n\n");
        text.Append($"Generated from the live binding: after a registration changes, run `{ScriptApiReference.Command}` to write this file again\n");
        text.Append("(a test fails while it is out of date).\n\n");
        text.Append(Introduction.Replace("\r\n", "\n")).Append('\n');

        var names = new KindNames(tables);
        var modules = tables.Where(t => t.Kind == RegisteredTableKind.Module && t.Delegates.Count > 0).ToDictionary(t => t.FullName);
        var sections = tables.Where(t => t.Kind != RegisteredTableKind.Module).GroupBy(Parent)
            .Select(g => (Module: g.Key, Tables: g.OrderBy(Short, StringComparer.Ordinal).ToList()))
            .Concat(modules.Keys.Select(m => (Module: m, Tables: new List<ScriptApiTable>())))
            .GroupBy(s => s.Module).Select(g => (Module: g.Key, Tables: g.SelectMany(s => s.Tables).ToList()))
            .OrderBy(s => s.Module, StringComparer.Ordinal).ToList();
        text.Append("\n## Modules\n\n");
        foreach (var (module, members) in sections)
        {
            var contents = members.Select(t => $"`{Short(t)}`").Prepend(modules.ContainsKey(module) ? "delegate constructors" : null).OfType<string>();
            text.Append($"- [{ModuleTitle(module)}](#{Anchor(ModuleTitle(module))}): {string.Join(", ", contents)}\n");
        }
        foreach (var (module, members) in sections)
        {
            text.Append($"\n## {ModuleTitle(module)}\n");
            if (modules.TryGetValue(module, out var moduleTable)) Delegates(text, moduleTable, module, names);
            foreach (var table in members) Table(text, table, names);
        }
        return text.ToString();
    }

    private static void Table(StringBuilder text, ScriptApiTable table, KindNames names)
    {
        text.Append($"\n### `{table.FullName}`\n\n");
        var kind = table.Kind switch
        {
            RegisteredTableKind.Enum => "Enumeration",
            RegisteredTableKind.StaticLibrary => "Static class (no instances)",
            RegisteredTableKind.Module => "Module",
            _ => "Class",
        };
        text.Append(kind);
        if (table.Base != null) text.Append(names.IsTable(table.Base) ? $"; base [`{table.Base}`](#{Anchor(table.Base)})" : $"; base `{table.Base}`");
        text.Append('.');
        if (table.RequireName != null)
            text.Append($" Its table is made the first time a script calls `require \"{table.RequireName}\"` or meets an object of the class.");
        text.Append('\n');

        var self = Short(table);
        var receiver = char.ToLowerInvariant(self[0]) + self[1..];
        if (table.Functions.Count > 0)
        {
            text.Append("\n| Function | Call |\n|---|---|\n");
            foreach (var f in table.Functions.OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                var call = (f.IsMethod ? receiver + ":" : self + ".") + f.Name;
                text.Append($"| `{f.Name}` | {string.Join("<br>", f.Forms.Select(form => $"`{call}{Form(form, names)}`"))} |\n");
            }
        }
        if (table.Variables.Count > 0 && table.Kind != RegisteredTableKind.Enum)
        {
            text.Append("\n| Variable | Kind | Access |\n|---|---|---|\n");
            foreach (var v in table.Variables.OrderBy(v => v.Name, StringComparer.Ordinal))
                text.Append($"| `{(v.IsStatic ? self : receiver)}.{v.Name}` | {Code(names.Of(v.Kind))} | {Access(v)} |\n");
        }
        if (table.EnumValues.Count > 0)
        {
            text.Append("\n| Value | Number |\n|---|---|\n");
            foreach (var (name, value) in table.EnumValues) text.Append($"| `{self}.{name}` | {value} |\n");
        }
        if (table.Delegates.Count > 0) Delegates(text, table, self, names);
    }

    private static void Delegates(StringBuilder text, ScriptApiTable table, string prefix, KindNames names)
    {
        text.Append("\nDelegate constructors: each takes a script function, and optionally a table passed to it first as `self`.\n");
        text.Append("\n| Constructor | The function is called as |\n|---|---|\n");
        foreach (var d in table.Delegates.OrderBy(d => d.Name, StringComparer.Ordinal))
            text.Append($"| `{prefix}.{d.Name}(func, self = nil)` | `func{Form(d.Call, names)}` |\n");
    }

    private static string Form(ScriptApiForm form, KindNames names)
    {
        var parameters = form.Parameters.Select(p => $"{p.Name}: {names.Of(p.Kind)}{(p.Default == null ? "" : " = " + p.Default)}");
        var result = form.Result == null ? "" : " -> " + names.Of(form.Result);
        return $"({string.Join(", ", parameters)}){result}".Replace("|", "\\|");
    }

    private static string Access(ScriptApiVariable v) => (v.Readable, v.Writable) switch
    {
        (true, true) => "read / write",
        (true, false) => "read",
        _ => "write",
    };

    private static string Code(string text) => $"`{text.Replace("|", "\\|")}`";

    private static string Parent(ScriptApiTable t) => t.FullName.LastIndexOf('.') is var dot and >= 0 ? t.FullName[..dot] : "";

    private static string Short(ScriptApiTable t) => t.FullName[(t.FullName.LastIndexOf('.') + 1)..];

    private static string ModuleTitle(string module) => module.Length == 0 ? "The global table" : $"Module `{module}`";

    /// <summary>The anchor a Markdown viewer gives a heading: lower case, punctuation dropped, spaces as hyphens.</summary>
    private static string Anchor(string heading) =>
        new string(heading.ToLowerInvariant().Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_').ToArray()).Replace(' ', '-');

    /// <summary>Shortens the registered names in kinds to their last part where that part names one table only.</summary>
    private sealed class KindNames
    {
        private readonly HashSet<string> _tables;
        private readonly Dictionary<string, string> _short;

        public KindNames(IReadOnlyList<ScriptApiTable> tables)
        {
            _tables = tables.Select(t => t.FullName).ToHashSet(StringComparer.Ordinal);
            var all = tables.Select(t => t.FullName).Concat(tables.SelectMany(t => t.Delegates.Select(d => t.FullName + "." + d.Name)));
            _short = all.GroupBy(n => n[(n.LastIndexOf('.') + 1)..]).Where(g => g.Count() == 1).ToDictionary(g => g.Single(), g => g.Key, StringComparer.Ordinal);
        }

        public bool IsTable(string name) => _tables.Contains(name);

        public string Of(string kind) => string.Join(", ", kind.Split(", ").Select(k => string.Join("|", k.Split('|').Select(Shorten))));

        private string Shorten(string kind)
        {
            foreach (var suffix in new[] { "[]", " list" })
                if (kind.EndsWith(suffix, StringComparison.Ordinal)) return Shorten(kind[..^suffix.Length]) + suffix;
            return _short.GetValueOrDefault(kind, kind);
        }
    }
}
