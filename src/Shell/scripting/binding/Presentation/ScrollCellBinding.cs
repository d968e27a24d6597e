using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Presentation;

/// <summary>ScrollCell: the three-cell carousel.</summary>
internal static class ScrollCellBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ScrollCell>.Class(vm, typeof(ScriptBehaviour));
        c.Raw("StartMoveAni", Forms.Method(
            "num: int, screenWidth: float, normalDistance: float, moveLuaFunction: function, dotLuaFunction: function, clickLuaFunction: function"), StartMoveAni);

        c.Method("StopMoveAni", s => s.StopMoveAni());
        c.StaticVar("screenWidth", () => ScrollCell.screenWidth, Arg.Float, v => ScrollCell.screenWidth = v);
        c.StaticVar("normal_Distance", () => ScrollCell.normal_Distance, Arg.Float, v => ScrollCell.normal_Distance = v);
        c.Close();
    }

    private static int StartMoveAni(LuaStack s)
    {
        // Seven counts the carousel itself, one integer, two floats and three functions.
        if (s.ArgCount != 7) throw ScriptErrors.ArgumentCount(s.ArgCount);
        var carousel = ClassBuilder<ScrollCell>.Self(s, "StartMoveAni");
        int num = s.CheckInt(2);
        float width = s.CheckFloat(3), distance = s.CheckFloat(4);
        var f = new LuaFunctionRef?[3];
        try
        {
            // The functions follow the four earlier arguments, so i = 0, 1, 2 reads stack indices
            // 5, 6, 7.
            for (int i = 0; i < f.Length; i++) f[i] = s.CheckFunction(i + 5);
        }
        catch
        {
            // If index 6 fails, the reference from index 5 is already held and is released here;
            // slots not yet read are still null.
            foreach (var read in f) read?.Dispose();
            throw;
        }
        carousel.StartMoveAni(num, width, distance, f[0], f[1], f[2]);
        return 0;
    }
}
