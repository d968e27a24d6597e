using Framework.GameCore;
using Framework.GameCore.TouchGestures;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Presentation;

/// <summary>Framework.GameCore.TouchGestures.TouchGestureManager: gesture events and an after-frame hook to script functions.</summary>
internal static class TouchGestureManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<TouchGestureManager>.Class(vm, typeof(SceneSingleton<TouchGestureManager>));
        c.Function("Initialize", TouchGestureManager.Initialize);
        c.Function("OnDispose", TouchGestureManager.OnDispose);
        c.Function("SetQuickTouchEvent", Arg.Object<SceneObject>(), Arg.Function, (obj, func) => TouchGestureManager.SetQuickTouchEvent(obj!, func));
        c.Raw("SetLuaFunction", Forms.Static(
            "onTouchStart: function, onTouchDown: function, onTouchUp: function, onDragStart: function, onDrag: function, onDragEnd: function, "
            + "onSwipeStart: function, onSwipe: function, onSwipeEnd: function, onLongTap: function, onLongTapStart: function, onLongTapEnd: function, "
            + "onPinch: function, onPinchIn: function, onPinchOut: function, onPinchEnd: function, update: function"), SetLuaFunction);

        c.Close();
    }

    private static int SetLuaFunction(LuaStack s)
    {
        // The count is exact, so a script must pass a value in each position, even one it does not
        // use.
        if (s.ArgCount != 17) throw ScriptErrors.ArgumentCount(s.ArgCount);
        var f = new LuaFunctionRef?[17];
        try
        {
            // With no receiver, f[0] comes from stack index 1 and f[16] from index 17.
            for (int i = 0; i < f.Length; i++) f[i] = s.CheckFunction(i + 1);
        }
        catch
        {
            // Releases the references read before the failure; later slots are null and are
            // skipped.
            foreach (var read in f) read?.Dispose();
            throw;
        }
        // Order carries the meaning: each callback is known to the manager only by its position.
        TouchGestureManager.SetLuaFunction(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15], f[16]);
        return 0;
    }
}
