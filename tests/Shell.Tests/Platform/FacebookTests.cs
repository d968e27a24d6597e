/*
 * Runs the Facebook manager from script against the desktop SDK and checks which of the three
 * registered functions gets called. Setup registers them and resets the script globals; frames
 * then let initialisation finish, and the scene's prompt stands for the user's choice at login.
 * App events are read back from the list the SDK records.
 */
using Platform;
using Platform.SignIn.Facebook;
using scenelib;

namespace Shell.Tests.Platform;

[Collection(Core.ProcessStateCollection.Name)]
public sealed class FacebookTests
{
    private static readonly DesktopProviderFile WithUser = new() { Facebook = new() { UserId = "fb-42", Name = "Grace" } };

    /// <summary>
    /// Each run sets inits back to 0 and clears token and failed, so later checks see only what
    /// happened since the last Setup.
    /// </summary>
    private const string Setup = """
        fb = Framework.GameCore.FaceBookManager.Instance
        inits, token, failed = 0, nil, nil
        fb:SetFaceBookInit(function() inits = inits + 1 end, function(t) token = t end, function(why) failed = why end)
        """;

    private static DesktopFacebookSdk Sdk => (DesktopFacebookSdk)PlatformServices.Facebook;

    [Fact]
    public void The_first_registration_initialises_the_sdk_once_and_a_later_one_starts_nothing()
    {
        using var scene = new PlatformScene(WithUser);
        scene.Run(Setup);
        scene.Frame(2);
        // Script numbers come back as double, hence 1.0.
        Assert.Equal(1.0, scene.Eval("return inits"));
        Assert.Single(Sdk.Events, e => e.Name == "fb_mobile_activate_app");
        Assert.Equal(2, scene.Log.Messages.Count(m => m == "开始初始化facebook"));

        scene.Run(Setup);
        scene.Frame(2);
        // Setup reset the counter, so 0 means that the second registration's init function was not
        // called, and the event count stays at one.
        Assert.Equal(0.0, scene.Eval("return inits"));
        Assert.Single(Sdk.Events, e => e.Name == "fb_mobile_activate_app");
        Assert.Equal("True", scene.Log.Messages[^1]);
    }

    [Fact]
    public void Login_outcomes_reach_the_login_or_the_fail_function_and_the_game_resumes_at_its_own_speed()
    {
        // A null Choice marks the case where no prompt is answered because the login fails without
        // a user. Expect is a Lua expression that must evaluate to true.
        var cases = new (string Name, DesktopProviderFile Providers, string? Choice, string Expect)[]
        {
            ("logged in", WithUser, DesktopFacebookSdk.ContinueChoice, "type(token) == 'userdata' and failed == nil"),
            ("cancelled", WithUser, DesktopFacebookSdk.CancelChoice, "token == nil and failed == 'User cancelled login'"),
            ("no user on the desktop", new DesktopProviderFile(), null, "token == nil and failed:find('^Facebook login failed: ') ~= nil"),
        };
        foreach (var (name, providers, choice, expect) in cases)
        {
            using var scene = new PlatformScene(providers);
            scene.Run(Setup);
            // This frame completes the initialisation; a login before it would fail for a
            // different reason.
            scene.Frame();
            // Half speed instead of the usual 1, so a login that resumed at a fixed 1 would be
            // caught.
            Time.TimeScale = 0.5f;
            scene.Run("fb:LoginWithFaceBook()");
            if (choice != null)
            {
                Assert.Equal(0f, Time.TimeScale);
                scene.Prompt.Answer(choice);
            }
            scene.Frame();
            Assert.Equal(0.5f, Time.TimeScale);
            Assert.True(scene.Eval("return " + expect) is true, name);
            if (choice == DesktopFacebookSdk.ContinueChoice)
                Assert.Equal("fb-42", ((FacebookAccessToken)scene.Eval("return token")!).UserId);
        }
    }

    [Fact]
    public void A_login_before_initialisation_or_while_one_is_open_fails_without_a_prompt()
    {
        using var scene = new PlatformScene(WithUser);
        scene.Run(Setup);
        // No frame has run since Setup, so the SDK is not initialised yet and the login must fail
        // without opening a prompt.
        scene.Run("fb:LoginWithFaceBook()");
        scene.Frame();
        Assert.Equal("Facebook login failed: The Facebook SDK has not been initialised", scene.Eval("return failed"));
        Assert.Equal(0, scene.Prompt.OpenCount);

        // Both calls run in one script, so the second meets the login the first has just opened.
        // It reports a failure and leaves the prompt count at 1.
        scene.Run("failed = nil; fb:LoginWithFaceBook(); fb:LoginWithFaceBook()");
        scene.Frame();
        Assert.Equal("Facebook login failed: A login is already in progress", scene.Eval("return failed"));
        Assert.Equal(1, scene.Prompt.OpenCount);
        scene.Prompt.Answer(DesktopFacebookSdk.ContinueChoice);
        // The refused second call has not disturbed the first, which still delivers its token.
        Assert.Equal("userdata", scene.Eval("return type(token)"));
    }

    [Fact]
    public void The_tutorial_event_carries_the_defaults_that_non_empty_table_entries_replace()
    {
        // An empty string leaves the default "1" in place, while the number 3 arrives as the text
        // "3". A null Extra means that no step entry may be present.
        var cases = new (string Table, string Success, string? Extra)[]
        {
            ("{}", "1", null),
            ("{ fb_success = '0' }", "0", null),
            ("{ fb_success = '' }", "1", null),
            ("{ step = 3 }", "1", "3"),
        };
        using var scene = new PlatformScene(WithUser);
        foreach (var (table, success, extra) in cases)
        {
            scene.Run($"Framework.GameCore.FaceBookManager.Instance:AppEvent({table})");
            // One scene serves all the cases, so the newest event is the one just sent.
            var (name, valueToSum, parameters) = Sdk.Events[^1];
            Assert.Equal("fb_mobile_tutorial_completion", name);
            Assert.Null(valueToSum);
            Assert.Equal("tutorial_step_1", parameters["fb_content_id"]);
            Assert.Equal("First step in the tutorial, clicking the first button!", parameters["fb_description"]);
            Assert.Equal(success, parameters["fb_success"]);
            // A missing entry is turned into null, which lets one assertion cover both presence
            // and absence.
            Assert.Equal(extra, parameters.TryGetValue("step", out var step) ? step : null);
        }
    }
}
