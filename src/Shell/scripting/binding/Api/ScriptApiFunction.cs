namespace ScriptBinding;

/// <summary>A function of a table: called on an object (a method, with ":") or on the table, and its call forms in the order they are tried.</summary>
public sealed record ScriptApiFunction(string Name, bool IsMethod, IReadOnlyList<ScriptApiForm> Forms);
