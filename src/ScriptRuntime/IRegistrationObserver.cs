namespace ScriptRuntime;

/// <summary>What a registration opened: a module, a class, an enumeration or a static library.</summary>
public enum RegisteredTableKind
{
    Module,
    Class,
    Enum,
    StaticLibrary,
}

/// <summary>
/// Sees the registrations of a state as they are made, in order, so that a tool can describe the script API from the
/// binding itself. Each bound member belongs to the innermost table opened and not yet closed; the global table is
/// the module "". A constant reads like a variable that cannot be written.
/// </summary>
public interface IRegistrationObserver
{
    /// <summary>A table was opened (or, for a module opened again, re-entered) under its full dotted script name.</summary>
    void TableOpened(string fullName, RegisteredTableKind kind, Type? type, Type? baseType);

    void TableClosed();

    void FunctionBound(string name, ScriptCallback callback);

    void VariableBound(string name, bool readable, bool writable);

    /// <summary>A class whose table is made the first time a script requires <paramref name="name"/> or meets an object of <paramref name="type"/>.</summary>
    void PreloadRegistered(string name, Type type);
}
