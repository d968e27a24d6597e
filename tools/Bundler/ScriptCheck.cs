using ScriptRuntime;

namespace Bundler;

/// <summary>Compiles a script with the script runtime's own compiler, without running it; a syntax error is a problem at its line.</summary>
public static class ScriptCheck
{
    public static void Check(string path, byte[] source, ContentProblems problems)
    {
        // Precompiled chunks start with the escape byte; the runtime loads script text only.
        if (source is [0x1B, ..])
            problems.Add(path, "a precompiled chunk: the shell runs script text only, so ship the .lua source");
        else if (ScriptSyntax.Check(source) is { } error)
            problems.Add(error.Line > 0 ? $"{path}:{error.Line}" : path, error.Message);
    }
}
