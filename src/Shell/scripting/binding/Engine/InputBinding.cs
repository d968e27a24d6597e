/*
 * Exposes touch, key and mouse state to Lua as one static table, so its functions take their
 * arguments from the first position, with no receiver. Each lambda asks Input at the moment of the
 * call or read, so a script sees the current state and nothing is captured at registration.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Input: touches, keys and the mouse.</summary>
internal static class InputBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(Input));
        // One converter serves the three key queries, so they accept the same forms of a key.
        var key = Arg.Enum<KeyCode>();
        c.Function("GetTouch", Arg.Int, index => Input.GetTouch(index));
        c.Function("GetKey", key, key => Input.GetKey(key));
        c.Function("GetKeyDown", key, key => Input.GetKeyDown(key));
        c.Function("GetKeyUp", key, key => Input.GetKeyUp(key));
        c.Function("GetMouseButton", Arg.Int, b => Input.GetMouseButton(b));
        c.Function("GetMouseButtonDown", Arg.Int, b => Input.GetMouseButtonDown(b));
        c.Function("GetMouseButtonUp", Arg.Int, b => Input.GetMouseButtonUp(b));
        c.StaticVar("touchCount", () => Input.TouchCount);
        // The only variable here with a setter; the others pass just a getter and so offer scripts
        // no way to write.
        c.StaticVar("multiTouchEnabled", () => Input.MultiTouchEnabled, Arg.Bool, v => Input.MultiTouchEnabled = v);
        c.StaticVar("anyKey", () => Input.AnyKey);
        c.StaticVar("anyKeyDown", () => Input.AnyKeyDown);
        c.StaticVar("inputString", () => Input.InputString);
        c.StaticVar("mousePosition", () => Input.MousePosition);
        c.StaticVar("mouseScrollDelta", () => Input.MouseScrollDelta);
        c.Close();
    }
}
