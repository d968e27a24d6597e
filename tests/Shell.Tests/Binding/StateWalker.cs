using ScriptRuntime;
using ScriptRuntime.Interop;

namespace Shell.Tests.Binding;

/// <summary>Reads what a table of the state holds: class tables, functions, and a class table's variables with their access.</summary>
internal static class StateWalker
{
    // Lists what a table holds: class tables by name (with "enum" when it converts integers), functions by name,
    // and for a class table its variables with their access.
    private const string Walker = """
        local getters, setters, isclass, base = ...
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
          local b = rawget(t, base)
          if b then
            for _, candidate in ipairs(__class_paths or {}) do
              local v = _G
              for p in candidate:gmatch("[^.]+") do v = rawget(v, p) if type(v) ~= "table" then break end end
              if rawequal(v, b) then out[#out + 1] = "base " .. candidate break end
            end
          end
          return table.concat(out, "\n")
        end
        return classes_and_functions
        """;

    /// <summary>Describes tables by dotted path; a class table's base is named when it is one of <paramref name="classPaths"/>.</summary>
    public static Func<string, HashSet<string>?> Describe(LuaVm vm, IEnumerable<string>? classPaths = null)
    {
        vm.OpenModule();
        vm.BindFunction("__keys", s =>
        {
            LuaNative.lua_pushlightuserdata(s.State, BoundaryKeys.Getters);
            LuaNative.lua_pushlightuserdata(s.State, BoundaryKeys.Setters);
            LuaNative.lua_pushlightuserdata(s.State, BoundaryKeys.IsClass);
            LuaNative.lua_pushlightuserdata(s.State, BoundaryKeys.Base);
            return 4;
        });
        vm.CloseModule();
        vm.DoString("__describe = load([[" + Walker + "]])(__keys())", "=test");
        vm.DoString("__class_paths = {" + string.Join(", ", (classPaths ?? []).Select(p => "'" + p + "'")) + "}", "=test");
        return path =>
        {
            var text = vm.Evaluate($"local v = _G for p in ('{path}'):gmatch('[^.]+') do v = rawget(v, p) if type(v) ~= 'table' then return nil end end return __describe(v)", "=test") as string;
            return text == null ? null : text.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        };
    }
}
