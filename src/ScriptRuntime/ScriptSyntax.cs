using ScriptRuntime.Interop;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

/// <summary>
/// Compiles script text the way the loader does (text only, never binary chunks) without running it, so a syntax
/// error is found where the text is made rather than when a player's game loads it.
/// </summary>
public static class ScriptSyntax
{
    private const string ChunkName = "chunk";

    /// <summary>One compile error: the line it names (0 when it names none) and the compiler's message.</summary>
    public readonly record struct Error(int Line, string Message);

    /// <summary>Null when <paramref name="source"/> compiles; otherwise the compiler's first error.</summary>
    public static Error? Check(ReadOnlySpan<byte> source)
    {
        NativeLibraries.EnsureLoaded();
        var L = luaL_newstate();
        if (L == IntPtr.Zero) throw new OutOfMemoryException("cannot create a Lua state to compile with");
        try
        {
            if (LuaVm.TryCompile(L, source, "=" + ChunkName) == LUA_OK) return null;
            return Parse(ToStringOrNull(L, -1) ?? "syntax error");
        }
        finally
        {
            lua_close(L);
        }
    }

    /// <summary>Splits "chunk:LINE: message" into its line and message.</summary>
    private static Error Parse(string text)
    {
        const string prefix = ChunkName + ":";
        if (!text.StartsWith(prefix, StringComparison.Ordinal)) return new Error(0, text);
        var rest = text[prefix.Length..];
        int colon = rest.IndexOf(": ", StringComparison.Ordinal);
        return colon > 0 && int.TryParse(rest.AsSpan(0, colon), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var line)
            ? new Error(line, rest[(colon + 2)..])
            : new Error(0, rest);
    }
}
