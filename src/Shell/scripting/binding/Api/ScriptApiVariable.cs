namespace ScriptBinding;

/// <summary>A variable of a table: its kind, whether scripts may read and write it, and whether it lives on the table rather than on each object.</summary>
public sealed record ScriptApiVariable(string Name, string Kind, bool Readable, bool Writable, bool IsStatic);
