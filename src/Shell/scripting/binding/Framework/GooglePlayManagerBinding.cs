/*
 * Offers the sign-in manager's instance methods to scripts, with its SceneSingleton type as the
 * base class. The calls take no result back; SetLuaFunc is where scripts hand over their
 * functions.
 */
using Framework.GameCore;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.GooglePlayManager: Google sign-in.</summary>
internal static class GooglePlayManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GooglePlayManager>.Class(vm, typeof(SceneSingleton<GooglePlayManager>));
        // A nil id reaches the host as an empty string, as it does for webClientId below.
        c.Method("InitFunc", Arg.String, (m, id) => m.InitFunc(id ?? ""));
        // The order is fixed: the first function is passed as ok, the second as fail.
        c.Method("SetLuaFunc", Arg.Function, Arg.Function, (m, ok, fail) => m.SetLuaFunc(ok, fail));
        c.Method("OnSignIn", m => m.OnSignIn());
        c.Method("OnSignOut", m => m.OnSignOut());
        c.Method("OnDisconnect", m => m.OnDisconnect());
        c.Method("OnSignInSilently", m => m.OnSignInSilently());
        c.Method("OnGamesSignIn", m => m.OnGamesSignIn());
        c.Var("webClientId", m => m.webClientId, Arg.String, (m, id) => m.webClientId = id ?? "");
        c.Close();
    }
}
