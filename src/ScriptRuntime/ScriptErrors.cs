/*
 * Builds the ScriptError objects for binding failures but does not throw them, so the caller must.
 * They use the public constructor, so FromScript stays false and Traceback null.
 */
namespace ScriptRuntime;

/// <summary>The fixed error texts every generated binding function raises.</summary>
public static class ScriptErrors
{
    public static ScriptError ArgumentCount(int count) => new($"no overload for method takes '{count}' arguments");

    /// <summary>
    /// WithTrace makes the script see its stack trace after the message, which helps locate the
    /// mismatched call; the constructor variant does the same.
    /// </summary>
    public static ScriptError InvalidArguments(string fullClassName, string member) =>
        new($"invalid arguments to method: {fullClassName}.{member}") { WithTrace = true };

    public static ScriptError InvalidConstructorArguments(string fullClassName) =>
        new($"invalid arguments to ctor method: {fullClassName}.New") { WithTrace = true };

    public static ScriptError IndexNil(string variableName) => new($"attempt to index {variableName} on a nil value");

    public static ScriptError CreateTableFailed(string name) => new($"create table {name} fail");

    public static ScriptError DelegateNotRegistered(Type type) => new($"Delegate {type.FullName} not register");

    public static ScriptError FunctionDisposed() => new("the script function has been disposed");

    public static ScriptError StateDisposed() => new("the script state has been disposed");
}
