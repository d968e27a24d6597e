using ScriptRuntime;
using ScriptRuntime.Interop;

namespace Shell.Tests.Binding;

/// <summary>Walks the state after Bind and compares it with the hand-transcribed manifest, both ways.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class ManifestTests
{
    // Lists what a table holds: class tables by name (with "enum" when it converts integers), functions by name,
    // and for a class table its variables with their access.
    private const string Walker = """
        local getters, setters, isclass = ...
        local function classes_and_functions(t)
          local out = {}
          for k, v in pairs(t) do
            if type(k) == "string" then
              if type(v) == "table" and rawget(v, isclass) then
                out[#out + 1] = "class " .. k .. (rawget(v, "IntToEnum") and " enum" or "")
              elseif type(v) == "function" and k:sub(1, 2) ~= "__" then
                out[#out + 1] = "function " .. k
              end
            end
          end
          local g, s = rawget(t, getters) or {}, rawget(t, setters) or {}
          local names = {}
          for k in pairs(g) do names[k] = true end
          for k in pairs(s) do names[k] = true end
          for k in pairs(names) do
            out[#out + 1] = "var " .. k .. " " .. ((g[k] and "get" or "") .. (s[k] and "set" or ""))
          end
          return table.concat(out, "\n")
        end
        return classes_and_functions
        """;

    private static Func<string, HashSet<string>?> Describe(BoundState t)
    {
        t.Vm.OpenModule();
        t.Vm.BindFunction("__keys", s =>
        {
            LuaNative.lua_pushlightuserdata(s.State, BoundaryKeys.Getters);
            LuaNative.lua_pushlightuserdata(s.State, BoundaryKeys.Setters);
            LuaNative.lua_pushlightuserdata(s.State, BoundaryKeys.IsClass);
            return 3;
        });
        t.Vm.CloseModule();
        t.Run("__describe = load([[" + Walker + "]])(__keys())");
        return path =>
        {
            var text = t.Eval($"local v = _G for p in ('{path}'):gmatch('[^.]+') do v = rawget(v, p) if type(v) ~= 'table' then return nil end end return __describe(v)") as string;
            return text == null ? null : text.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        };
    }

    [Fact]
    public void The_state_after_Bind_holds_every_built_entry_of_the_manifest_and_nothing_else()
    {
        using var t = new BoundState();
        var manifest = GoldenManifest.Load();
        var describe = Describe(t);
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
    public void Every_deferred_class_that_is_built_is_offered_under_its_require_name()
    {
        using var t = new BoundState();
        foreach (var (name, _) in GoldenManifest.Load().Deferred.Where(d => !d.Pending))
            Assert.Equal("function", t.Eval($"return type(package.preload['{name}'])"));
    }
}
