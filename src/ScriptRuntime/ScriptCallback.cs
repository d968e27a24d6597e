namespace ScriptRuntime;

/// <summary>A host function callable from scripts: reads its arguments from <paramref name="stack"/>, pushes its results and returns their count.</summary>
public delegate int ScriptCallback(LuaStack stack);
