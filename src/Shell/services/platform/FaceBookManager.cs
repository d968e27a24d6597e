using System.Globalization;
using Platform;
using Platform.SignIn.Facebook;
using scenelib;
using ScriptHost;
using ScriptRuntime;

namespace Framework.GameCore;

/// <summary>
/// Facebook for the scripts: the SDK's initialisation (started once, however often it is asked for while it runs),
/// login with read permissions, and the tutorial app event. Access tokens are handed to the scripts, never logged.
/// </summary>
[AutoSingleton(true)]
public sealed class FaceBookManager : SceneSingleton<FaceBookManager>
{
    public const string TutorialEvent = "fb_mobile_tutorial_completion";

    private LuaFunctionRef? _initFacebookFunc;
    private LuaFunctionRef? _luaLoginFunc;
    private LuaFunctionRef? _luaFailLogin;
    private bool _initPending;
    private float? _timeScaleBeforeHidden;

    private static IFacebookSdk Sdk => PlatformServices.Facebook;

    public override void Init()
    {
        Log.Info("开始初始化facebook");
        Log.Info(Sdk.IsInitialized ? "True" : "False");
        if (Sdk.IsInitialized || _initPending) return;
        _initPending = true;
        Sdk.Init(InitCallback, OnHideGame);
    }

    public override void Dispose()
    {
        LuaFunctionSlot.Release(ref _initFacebookFunc);
        LuaFunctionSlot.Release(ref _luaLoginFunc);
        LuaFunctionSlot.Release(ref _luaFailLogin);
    }

    public void SetFaceBookInit(LuaFunctionRef? initFacebookFunc, LuaFunctionRef? luaLoginFunc, LuaFunctionRef? luaFailLogin)
    {
        LuaFunctionSlot.Replace(ref _initFacebookFunc, initFacebookFunc);
        LuaFunctionSlot.Replace(ref _luaLoginFunc, luaLoginFunc);
        LuaFunctionSlot.Replace(ref _luaFailLogin, luaFailLogin);
        Init();
    }

    public void LoginWithFaceBook() => Sdk.LogInWithReadPermissions(null, AuthCallback);

    public void AppEvent(LuaTableRef? _luaTable)
    {
        var parameters = new Dictionary<string, object>
        {
            ["fb_content_id"] = "tutorial_step_1",
            ["fb_description"] = "First step in the tutorial, clicking the first button!",
            ["fb_success"] = "1",
        };
        if (_luaTable != null)
        {
            foreach (var (key, value) in _luaTable.Entries())
            {
                var text = Convert.ToString(value, CultureInfo.InvariantCulture);
                if (string.IsNullOrEmpty(text)) continue;
                parameters[Convert.ToString(key, CultureInfo.InvariantCulture) ?? ""] = text;
            }
        }
        Sdk.LogAppEvent(TutorialEvent, null, parameters);
    }

    private void InitCallback()
    {
        _initPending = false;
        if (!Sdk.IsInitialized)
        {
            Log.Info("Failed to Initialize the Facebook SDK");
            return;
        }
        Sdk.ActivateApp();
        if (_initFacebookFunc != null) _initFacebookFunc.Call();
    }

    /// <summary>The game stands still while the SDK's screens cover it, and runs at its own speed again afterwards.</summary>
    private void OnHideGame(bool isGameShown)
    {
        if (!isGameShown)
        {
            _timeScaleBeforeHidden ??= Time.TimeScale;
            Time.TimeScale = 0;
        }
        else
        {
            Time.TimeScale = _timeScaleBeforeHidden ?? 1;
            _timeScaleBeforeHidden = null;
        }
    }

    private void AuthCallback(FacebookLoginResult result)
    {
        if (result.Error == null && !result.Cancelled && Sdk.IsLoggedIn)
        {
            if (_luaLoginFunc != null) _luaLoginFunc.Call(Sdk.CurrentAccessToken);
            return;
        }
        // The login screen waits for an answer: a cancel or an error reaches the fail function.
        var reason = result.Error == null ? "User cancelled login" : "Facebook login failed: " + result.Error;
        Log.Info(reason);
        if (_luaFailLogin != null) _luaFailLogin.Call(reason);
    }
}
