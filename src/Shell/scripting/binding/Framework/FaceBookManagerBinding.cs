/*
 * Forwards Facebook setup, login and an app event from scripts to the singleton. SetFaceBookInit
 * takes its three functions in the order init, login, fail, and they are passed on without a null
 * check here.
 */
using Framework.GameCore;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.FaceBookManager: Facebook initialisation, login and the tutorial app event.</summary>
internal static class FaceBookManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<FaceBookManager>.Class(vm, typeof(SceneSingleton<FaceBookManager>));
        c.Method("SetFaceBookInit", Arg.Function, Arg.Function, Arg.Function, (m, init, login, fail) => m.SetFaceBookInit(init, login, fail));
        c.Method("LoginWithFaceBook", m => m.LoginWithFaceBook());
        c.Method("AppEvent", Arg.Table, (m, table) => m.AppEvent(table));
        c.Close();
    }
}
