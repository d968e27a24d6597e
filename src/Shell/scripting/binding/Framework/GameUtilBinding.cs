/*
 * Registers GameUtil's static functions for scripts, with its SceneSingleton type as the base
 * class.
 */
using Framework.GameCore;
using Framework.GameCore.Utils;
using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.Utils.GameUtil: screen points in a panel's coordinates, and vibration.</summary>
internal static class GameUtilBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GameUtil>.Class(vm, typeof(SceneSingleton<GameUtil>));
        // A nil rect is stopped here with ArgumentNullException, before the host method runs; the
        // camera is handed over without such a test.
        c.Function("SetScreenPos", Arg.Object<RectTransform>(), Arg.Vector2, Arg.Object<Camera>(),
            (rect, pos, cam) => GameUtil.SetScreenPos(rect ?? throw new ArgumentNullException(nameof(rect)), pos, cam));
        c.Function("Haptic", Arg.Int, Arg.Int, GameUtil.Haptic);
        c.Close();
    }
}
