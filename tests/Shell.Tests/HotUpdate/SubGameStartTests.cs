/*
 * Plays the start of sub-game 1 from the preload to its script's Install function, and checks what
 * the listeners, the loading view, the dialog and the log show when that goes well or fails.
 * Prepare starts game 0's scripts and lays down one set of files as both the installed and the
 * published game, so the update finds nothing to fetch and the outcome rests on Main.lua. Start
 * then launches the preload and collects its events in a list, and the tests step frames until
 * that list fills. Prepare must run before Start, since the preload reads the version and files it
 * sets.
 */
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.Resources.Events;
using Shell.Tests.Core;

namespace Shell.Tests.HotUpdate;

/// <summary>A sub-game whose scripts do not start, and listeners of its preload that raise: the lobby always goes on.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SubGameStartTests : IDisposable
{
    /// <summary>
    /// Install keeps its argument in the global started, so a test can read back through Eval that
    /// Install ran and what it was handed.
    /// </summary>
    private const string Good = "Game1 = { Install = function(params) started = params end }";

    private readonly ScriptedUpdate _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>Sub-game 1 installed and published with <paramref name="main"/> as its "Main.lua", game 0's scripts running.</summary>
    private void Prepare(string main)
    {
        _s.StartScripts();
        var files = new Dictionary<string, byte[]> { ["lua/lua_game1.bytes"] = _s.SubGameScripts(main) };
        // The same dictionary goes to the data folder and to the CDN, so the digests in the list
        // match the local files.
        _s.F.Installed(1, files);
        _s.F.Publish("1.0.7", 1, files);
        Preload.resouceVersion = "1.0.7";
    }

    private (Preload Preload, List<string> Heard) Start(RecordingView? view = null)
    {
        // No frame is stepped between this start and the two registrations below, so an ending
        // reached while frames run is still heard.
        var preload = _s.F.Start(1, view, _s.Dialog);
        var heard = new List<string>();
        preload.AddEventListener(ResourceEvent.COMPLETE, e => heard.Add(e.Type));
        preload.AddEventListener(ResourceEvent.IO_ERROR, e => heard.Add(e.Type + " " + e.Data));
        return (preload, heard);
    }

    [Theory]
    [InlineData("a syntax error in Main.lua", "Game1 = { Install = function(params) end", "'}' expected", false)]
    [InlineData("an Install that raises", "Game1 = { Install = function(params) error('the install broke') end }", "the install broke", false)]
    [InlineData("a Main.lua without Install", "Game1 = {}", "defines no function \"Game1.Install\"", false)]
    [InlineData("an Install that raises, in a beta build", "Game1 = { Install = function(params) error('the install broke') end }", "the install broke", true)]
    public void A_sub_game_that_does_not_start_ends_with_ioError_removes_its_view_tells_the_player_and_logs_why(string what, string main, string detail, bool beta)
    {
        Global.isBeta = beta;
        Prepare(main);
        var view = RecordingView.Create();
        var (_, heard) = Start(view);

        Assert.True(_s.F.RunUntil(() => heard.Count > 0), what + ":\n" + string.Join("\n", _s.F.Log.Messages));
        // The condition never holds, so this just runs frames for a tenth of a second; a second
        // event would land in heard and break the equality below.
        _s.F.RunUntil(() => false, 0.1);
        Assert.Equal(["ioError " + PreloadTexts.StartFailed], heard);
        // The variable is not assigned again, so this can hold only through an equality that
        // counts a destroyed object as null; Assert.Null would test the bare reference.
        Assert.True(view == null, "the loading view is removed");
        Assert.True(_s.Dialog.IsShown);
        Assert.Equal("notice The game could not start. Please try again later. [OK]", _s.LastDialog());
        Assert.Contains(_s.F.Log.Lines, l => l.Level == scenelib.LogLevel.Error && l.Message.Contains(detail, StringComparison.Ordinal));

        // The notice's one button closes it, and the same game, mended, starts on the next try.
        _s.Dialog.submit!.OnClick.Invoke();
        Assert.False(_s.Dialog.IsShown);
        var mended = new Dictionary<string, byte[]> { ["lua/lua_game1.bytes"] = _s.SubGameScripts(Good) };
        _s.F.Installed(1, mended);
        _s.F.Publish("1.0.7", 1, mended);
        var (again, heardAgain) = Start();
        _s.F.RunToCompletion(again);
        Assert.Equal(["complete"], heardAgain);
        Assert.Equal("", _s.Eval("return started"));
    }

    [Fact]
    public void A_sub_game_with_no_files_whose_update_fails_ends_with_ioError_and_its_view_removed_after_an_unanswered_notice()
    {
        Global.isBeta = false;
        _s.StartScripts();
        Preload.resouceVersion = "1.0.7";
        // Nothing is installed for game 1 here, so once its list answers 404 there are no local
        // files to fall back on and the run ends in ioError instead of complete.
        _s.F.Server.SetFault("/cdn/1.0.7/1/Android1/files.txt", new LocalServer.Fault { Status = 404 });
        var view = RecordingView.Create();
        var (_, heard) = Start(view);

        Assert.True(_s.F.RunUntil(() => heard.Count > 0), string.Join("\n", _s.F.Log.Messages));
        _s.F.RunUntil(() => false, 0.1);
        Assert.Equal(["ioError " + PreloadTexts.LoadFailed], heard);
        Assert.True(view == null, "the loading view is removed");
        Assert.Equal("notice The game's files could not be loaded. [OK]", _s.LastDialog());
        Assert.Contains(_s.F.Log.Messages, m => m.StartsWith("Preload of game 1 failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_complete_listener_that_raises_stops_none_after_it()
    {
        Prepare(Good);
        var (preload, heard) = Start();
        // Registered between two recording listeners: the entry after it proves that the exception
        // did not end the round of calls.
        preload.AddEventListener(ResourceEvent.COMPLETE, _ => throw new InvalidOperationException("a listener broke"));
        preload.AddEventListener(ResourceEvent.COMPLETE, e => heard.Add("after the one that broke"));

        Assert.True(_s.F.RunUntil(() => heard.Count == 2), string.Join("\n", _s.F.Log.Messages));
        _s.F.RunUntil(() => false, 0.1);
        Assert.Equal(["complete", "after the one that broke"], heard);
        Assert.Equal("", _s.Eval("return started"));
        Assert.Single(_s.F.Log.Messages, m => m.Contains("a listener broke", StringComparison.Ordinal));
        Assert.Contains(_s.F.Log.Messages, m => m.StartsWith("A \"complete\" listener of the preload of game 1 failed", StringComparison.Ordinal));
    }
}
