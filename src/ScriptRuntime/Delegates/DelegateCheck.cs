namespace ScriptRuntime.Delegates;

/// <summary>The overload type test of one delegate type.</summary>
public delegate bool DelegateCheck(LuaStack stack, int pos);
