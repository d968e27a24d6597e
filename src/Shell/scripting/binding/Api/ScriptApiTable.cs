using ScriptRuntime;

namespace ScriptBinding;

/// <summary>
/// One table of the script API: a module, or a class, enumeration or static library with its base (null: none), the
/// name <c>require</c> registers it under when it is made on first need (null: it is there from the start), and its
/// functions, variables, enumeration values and delegate constructors.
/// </summary>
public sealed record ScriptApiTable(
    string FullName,
    RegisteredTableKind Kind,
    string? Base,
    string? RequireName,
    IReadOnlyList<ScriptApiFunction> Functions,
    IReadOnlyList<ScriptApiVariable> Variables,
    IReadOnlyList<(string Name, long Value)> EnumValues,
    IReadOnlyList<ScriptApiDelegate> Delegates);
