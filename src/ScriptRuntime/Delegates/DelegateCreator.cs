namespace ScriptRuntime.Delegates;

/// <summary>Makes a delegate of one type around a script function; <paramref name="flag"/> chooses the form that passes <paramref name="self"/> first.</summary>
public delegate Delegate DelegateCreator(LuaFunctionRef? func, LuaTableRef? self, bool flag);
