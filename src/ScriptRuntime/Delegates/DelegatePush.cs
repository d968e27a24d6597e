namespace ScriptRuntime.Delegates;

/// <summary>Pushes a delegate of one type (nil for none).</summary>
public delegate void DelegatePush(LuaStack stack, Delegate? value);
