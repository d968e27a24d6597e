namespace ScriptBinding;

/// <summary>
/// A delegate constructor: <c>Name(func)</c> or <c>Name(func, self)</c> makes a host delegate that calls the script
/// function with the arguments of <paramref name="Call"/> (after <c>self</c> when given) and takes its result.
/// </summary>
public sealed record ScriptApiDelegate(string Name, ScriptApiForm Call);
