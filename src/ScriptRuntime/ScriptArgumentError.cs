namespace ScriptRuntime;

/// <summary>A value of the wrong kind at one argument position: "bad argument #2 to 'F' (number expected, got string)".</summary>
public sealed class ScriptArgumentError : ScriptError
{
    public ScriptArgumentError(int position, string expected, string found)
        : base($"{expected} expected, got {found}")
    {
        Position = position;
        Expected = expected;
        Found = found;
    }

    public int Position { get; }
    public string Expected { get; }
    public string Found { get; }

    /// <summary>The text a script sees, naming the function that refused the argument.</summary>
    public string FormatFor(string functionName) => $"bad argument #{Position} to '{functionName}' ({Message})";
}
