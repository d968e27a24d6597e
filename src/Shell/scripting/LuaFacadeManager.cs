using ScriptRuntime;

namespace ScriptHost;

/// <summary>The static front to the script host; <see cref="facade"/> is set by <c>GameEntry.StartAll</c> before anything here may be called.</summary>
public sealed class LuaFacadeManager
{
    public static LuaFacade? facade;

    private static LuaFacade Facade => facade ?? throw new InvalidOperationException("the script host has not been started (GameEntry.StartAll sets it)");

    public static void AddBundles(string[]? bundles, int gameID) => Facade.AddBundles(bundles, gameID);

    /// <summary>
    /// Once the facade is set, a null Loader makes this a silent no-op rather than an error.
    /// </summary>
    public static void UnloadBundles(int gameID) => Facade.Loader?.UnloadBundle(gameID);

    public static void DoString(string luaCode) => Facade.DoString(luaCode);

    /// <summary>
    /// Goes straight to the script state, unlike DoString, which the facade handles; with a null
    /// State the file is skipped without an error.
    /// </summary>
    public static void DoFile(string fileName) => Facade.State?.DoFile(fileName);

    public static void CallFunction(string methodName) => Facade.CallFunction(methodName);

    public static void CallFunction(string tableName, string methodName) => Facade.CallFunction(tableName, methodName);

    public static void CallFunction(string tableName, string methodName, object?[]? args) => Facade.CallFunction(tableName, methodName, args);

    public static void CallFunctionWithArgs(string methodName, object?[]? args) => Facade.CallFunctionWithArgs(methodName, args);

    /// <summary>The script function at a dotted global path, or null when there is none; the caller disposes it.</summary>
    internal static LuaFunctionRef? GetFunction(string name) => Facade.State?.GetFunction(name);

    public static void AddSearchPath(string fullPath) => Facade.State?.AddSearchPath(fullPath);

    public static void RemoveSearchPath(string fullPath) => Facade.State?.RemoveSearchPath(fullPath);
}
