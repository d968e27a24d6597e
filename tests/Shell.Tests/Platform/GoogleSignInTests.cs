/*
 * Drives Google sign-in from Lua through GooglePlayManager and checks what the scripts get back.
 * Setup hands the manager a client identifier and two functions that store their arguments in the
 * globals ok and fail. A test then starts a sign-in, answers the scripted prompt if one opened,
 * and runs frames until a global is set, because outcomes cross from a worker thread. InitFunc
 * must come before the first sign-in; the last test shows the script error raised otherwise.
 */
using Framework.GameCore;
using Platform;
using Platform.SignIn.Google;

namespace Shell.Tests.Platform;

[Collection(Core.ProcessStateCollection.Name)]
public sealed class GoogleSignInTests
{
    private static readonly DesktopProviderFile TwoAccounts = new()
    {
        Google = new() { Accounts = [new("1001", "Ada", "Lovelace"), new("1002", "Alan", "Turing")] },
    };

    /// <summary>
    /// Clears ok and fail because the tests wait for either to stop being nil. A failure is kept as
    /// a pair, so fail[1] is the status code and fail[2] the message.
    /// </summary>
    private const string Setup = """
        gp = Framework.GameCore.GooglePlayManager.Instance
        gp:InitFunc('123456789012-abc.apps.example')
        ok, fail = nil, nil
        gp:SetLuaFunc(function(user, id) ok = { user = user, id = id } end,
                      function(a, b) fail = { a, b } end)
        """;

    [Fact]
    public void Sign_in_outcomes_reach_the_scripts_on_the_main_thread()
    {
        // A row holds the script call, the prompt choice (null where no question is answered) and
        // a Lua condition on the outcome. The user array counts from 0: authorisation code, given
        // name, family name, identity token, account identifier. In the patterns, %- stands for a
        // plain hyphen, which Lua would otherwise read as a repetition.
        var cases = new (string Name, DesktopProviderFile Providers, string Start, string? Choice, string Expect)[]
        {
            ("picked account", TwoAccounts, "gp:OnSignIn()", "Alan Turing",
                "ok.user.Length == 5 and ok.user[1] == 'Alan' and ok.user[2] == 'Turing' and ok.user[4] == '1002'"
                + " and ok.user[0]:find('^sim%-authcode%-') and ok.user[3]:find('^sim%-idtoken%-') and type(ok.id) == 'number' and fail == nil"),
            ("cancelled", TwoAccounts, "gp:OnSignIn()", DesktopGoogleSignIn.CancelChoice,
                $"fail[1] == {(int)GoogleSignInStatus.Canceled} and type(fail[2]) == 'string' and ok == nil"),
            ("no accounts on the desktop", new DesktopProviderFile(), "gp:OnSignIn()", null,
                $"fail[1] == {(int)GoogleSignInStatus.Error} and fail[2]:find('desktop%-providers.json') and ok == nil"),
            ("silent before any sign-in", TwoAccounts, "gp:OnSignInSilently()", null,
                $"fail[1] == {(int)GoogleSignInStatus.SignInRequired} and ok == nil"),
            ("games sign-in asks for no token", TwoAccounts, "gp:OnGamesSignIn()", "Ada Lovelace",
                "ok.user[1] == 'Ada' and ok.user[3] == '' and ok.user[0] ~= ''"),
        };
        foreach (var (name, providers, start, choice, expect) in cases)
        {
            using var scene = new PlatformScene(providers);
            scene.Run(Setup);
            scene.Run(start);
            if (choice != null) scene.Prompt.Answer(choice);
            // Gives the worker time to finish, so that the nil check below shows an outcome
            // waiting for a frame and not one that is merely late.
            Thread.Sleep(50);
            // The worker thread only hands the outcome over: nothing reaches the scripts between frames.
            Assert.True(scene.Eval("return ok == nil and fail == nil") is true, name);
            scene.FramesUntil("ok ~= nil or fail ~= nil");
            Assert.True(scene.Eval("return " + expect) is true, name);
        }
    }

    [Fact]
    public void A_silent_sign_in_finds_the_last_account_until_sign_out_and_the_flags_follow_the_kind_of_sign_in()
    {
        using var scene = new PlatformScene(TwoAccounts);
        scene.Run(Setup);
        var manager = GooglePlayManager.Instance!;
        var config = manager.configuration!;

        scene.Run("gp:OnGamesSignIn()");
        // The service holds the manager's own configuration object, so config shows the flags of
        // the latest sign-in: here games on and token off, and the reverse after the silent one
        // below.
        Assert.Same(config, PlatformServices.GoogleSignIn.Configuration);
        Assert.True(config.UseGameSignIn);
        Assert.False(config.RequestIdToken);
        scene.Prompt.Answer("Ada Lovelace");
        scene.FramesUntil("ok ~= nil");

        // No answer is given to a prompt this time: the account comes from the sign-in just
        // completed.
        scene.Run("ok = nil; gp:OnSignInSilently()");
        Assert.Same(config, PlatformServices.GoogleSignIn.Configuration);
        Assert.False(config.UseGameSignIn);
        Assert.True(config.RequestIdToken);
        scene.FramesUntil("ok ~= nil");
        Assert.Equal("1001", scene.Eval("return ok.user[4]"));

        // Signing out forgets the account, so the same silent call now fails. Waiting on fail
        // works because nothing has set it since Setup.
        scene.Run("gp:OnSignOut(); ok = nil; gp:OnSignInSilently()");
        scene.FramesUntil("fail ~= nil");
        // Lua numbers come back as boxed doubles, so the status is converted through int to
        // double; comparing it as an int would fail on the type.
        Assert.Equal((double)(int)GoogleSignInStatus.SignInRequired, scene.Eval("return fail[1]"));
        Assert.Equal(0, scene.Prompt.OpenCount);
    }

    [Fact]
    public void A_second_sign_in_while_one_is_open_fails_and_the_first_still_completes()
    {
        using var scene = new PlatformScene(TwoAccounts);
        scene.Run(Setup);
        scene.Run("gp:OnSignIn(); gp:OnSignIn()");
        scene.FramesUntil("fail ~= nil");
        Assert.Equal((double)(int)GoogleSignInStatus.Error, scene.Eval("return fail[1]"));
        Assert.Equal("A sign-in is already in progress", scene.Eval("return fail[2]"));
        // The refused call opened no question of its own, so the one answered below belongs to the
        // first sign-in.
        Assert.Equal(1, scene.Prompt.OpenCount);
        scene.Prompt.Answer("Ada Lovelace");
        scene.FramesUntil("ok ~= nil");
        Assert.Equal("1001", scene.Eval("return ok.user[4]"));
    }

    [Fact]
    public void Signing_in_before_the_boot_set_the_client_identifier_is_a_clear_script_error()
    {
        using var scene = new PlatformScene(TwoAccounts);
        // Setup is left out on purpose, so the client identifier still has its placeholder value.
        var error = scene.State.Fail("Framework.GameCore.GooglePlayManager.Instance:OnSignIn()");
        Assert.Contains("InitFunc", error.Message);
        Assert.Equal(GooglePlayManager.PlaceholderWebClientId, scene.Eval("return Framework.GameCore.GooglePlayManager.Instance.webClientId"));
        scene.Run("Framework.GameCore.GooglePlayManager.Instance.webClientId = 'x'");
        Assert.Equal("x", GooglePlayManager.Instance!.webClientId);
    }
}
