using Platform;
using Platform.SignIn.Google;
using scenelib;
using ScriptHost;
using ScriptRuntime;

namespace Framework.GameCore;

/// <summary>
/// Google sign-in for the scripts. The boot hands it the web client identifier; the scripts register their result
/// functions and start sign-ins. Results complete on a worker thread and reach the scripts on the main thread; codes,
/// tokens and identifiers are never logged.
/// </summary>
[AutoSingleton(true)]
public sealed class GooglePlayManager : SceneSingleton<GooglePlayManager>
{
    public const string PlaceholderWebClientId = "web-client-id-not-set";

    private LuaFunctionRef? _okFunc;
    private LuaFunctionRef? _failFunc;

    public string webClientId = PlaceholderWebClientId;

    public GoogleSignInConfiguration? configuration;

    private static IGoogleSignIn Service => PlatformServices.GoogleSignIn;

    public override void Init() { }

    public override void Dispose()
    {
        LuaFunctionSlot.Release(ref _okFunc);
        LuaFunctionSlot.Release(ref _failFunc);
    }

    public void InitFunc(string _webClientId)
    {
        webClientId = _webClientId;
        configuration = new GoogleSignInConfiguration { WebClientId = _webClientId, RequestIdToken = true };
    }

    public void SetLuaFunc(LuaFunctionRef? _okFunc, LuaFunctionRef? _failFunc)
    {
        LuaFunctionSlot.Replace(ref this._okFunc, _okFunc);
        LuaFunctionSlot.Replace(ref this._failFunc, _failFunc);
    }

    public void OnSignIn() => Start(gameSignIn: false, silent: false);

    public void OnSignInSilently() => Start(gameSignIn: false, silent: true);

    public void OnGamesSignIn() => Start(gameSignIn: true, silent: false);

    public void OnSignOut() => Service.SignOut();

    public void OnDisconnect() => Service.Disconnect();

    private void Start(bool gameSignIn, bool silent)
    {
        var config = configuration ?? throw new InvalidOperationException("GooglePlayManager.InitFunc has not been called: no sign-in configuration");
        var service = Service;
        service.Configuration = config;
        config.UseGameSignIn = gameSignIn;
        config.RequestIdToken = !gameSignIn;
        var mainThread = World.Current.MainThread;
        var task = silent ? service.SignInSilently() : service.SignIn();
        // No scheduler: the completion runs on a worker thread and hands the outcome over.
        task.ContinueWith(finished => mainThread.Post(() => OnAuthenticationFinished(finished)), TaskScheduler.Default);
    }

    /// <summary>Hands a finished sign-in to the scripts; main thread only.</summary>
    internal void OnAuthenticationFinished(Task<GoogleSignInUser> task)
    {
        if (this == null) return;
        if (task.IsFaulted)
        {
            var errors = task.Exception!.InnerExceptions;
            if (errors.Count > 0)
            {
                var status = errors[0] is GoogleSignInException signIn ? signIn.Status : GoogleSignInStatus.Error;
                if (_failFunc != null) _failFunc.Call((int)status, errors[0].Message);
            }
            else if (_failFunc != null) _failFunc.Call(task.Exception, task.Status);
            return;
        }
        if (task.IsCanceled) return;
        var user = task.Result;
        string[] result = [user.AuthCode ?? "", user.DisplayName ?? "", user.FamilyName ?? "", user.IdToken ?? "", user.UserId ?? ""];
        if (_okFunc != null) _okFunc.Call(result, task.Id);
    }
}
