using ScriptRuntime;

namespace ScriptBinding;

/// <summary>The strict read of one argument kind at a stack position; a value of the wrong kind raises the runtime's type error.</summary>
public delegate T ArgReader<out T>(LuaStack stack, int pos);
