using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.Resources.Events;
using Shell.Tests.Core;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// What each answer to the update's consent leads to, for game 0 and a sub-game, in beta and other builds, with and
/// without a whole local set of files: which files the game starts on, what its listeners hear, and every dialog that
/// shows on the way with the button pressed on it. The dialog is the real one, pressed through its buttons.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ConsentTests : IDisposable
{
    private const string Consent = "consent [Update]";
    private const string DeclinedNotice = "notice This game needs its update before it can be played. [Retry]";

    private readonly ScriptedUpdate _s = new();
    private readonly UpdateFixture _f;
    private readonly UpdateAlert _dialog;

    public ConsentTests()
    {
        _f = _s.F;
        _dialog = _s.Dialog;
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// One row: the game, the build, whether a whole local set is there, the buttons pressed in the order the dialogs
    /// show, then what the game starts on ("new", "local" or "nothing"), what its listeners hear, and the dialogs seen.
    /// </summary>
    public sealed record Row(int Game, bool Beta, bool Local, string[] Presses, string Starts, string[] Heard, string[] Dialogs);

    // In beta builds consent is given without a dialog, so there is no button to press and confirm and cancel are one row.
    private static readonly Dictionary<string, Row> Table = new()
    {
        ["game 0, beta, local set"] = new(0, true, true, [], "new", ["complete"], []),
        ["game 0, beta, no local set"] = new(0, true, false, [], "new", ["complete"], []),
        ["game 0, confirm, local set"] = new(0, false, true, ["confirm"], "new", ["complete"], [Consent]),
        ["game 0, confirm, no local set"] = new(0, false, false, ["confirm"], "new", ["complete"], [Consent]),
        ["game 0, cancel, local set"] = new(0, false, true, ["cancel"], "local", ["complete"], [Consent]),
        // Nothing to start on: the notice's one button asks again, and this time the player agrees.
        ["game 0, cancel, no local set"] = new(0, false, false, ["cancel", "confirm", "confirm"], "new",
            ["ioError " + PreloadTexts.UpdateDeclined, "complete"], [Consent, DeclinedNotice, Consent]),
        ["sub-game, beta, local set"] = new(1, true, true, [], "new", ["complete"], []),
        ["sub-game, beta, no local set"] = new(1, true, false, [], "new", ["complete"], []),
        ["sub-game, confirm, local set"] = new(1, false, true, ["confirm"], "new", ["complete"], [Consent]),
        ["sub-game, confirm, no local set"] = new(1, false, false, ["confirm"], "new", ["complete"], [Consent]),
        ["sub-game, cancel, local set"] = new(1, false, true, ["cancel"], "local", ["complete"], [Consent]),
        // The run ends: the loading view is gone, the scripts hear why and the player reads it, with one button to close it.
        ["sub-game, cancel, no local set"] = new(1, false, false, ["cancel", "confirm"], "nothing", ["ioError " + PreloadTexts.UpdateDeclined],
            [Consent, "notice This game needs its update before it can be played. [OK]"]),
    };

    public static TheoryData<string> Rows => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_answer_leads_on(string name)
    {
        var row = Table[name];
        Global.isBeta = row.Beta;
        if (row.Game == 0) PrepareGame0(row.Local);
        else PrepareSubGame(row.Local);
        var view = RecordingView.Create();
        var preload = _f.Start(row.Game, view, _dialog);

        var heard = new List<string>();
        preload.AddEventListener(ResourceEvent.COMPLETE, e => heard.Add(e.Type));
        preload.AddEventListener(ResourceEvent.IO_ERROR, e => heard.Add(e.Type + " " + e.Data));
        var presses = new Queue<string>(row.Presses);
        var dialogs = new List<string>();
        bool Finished()
        {
            if (_dialog.IsShown && presses.Count > 0) Press(presses.Dequeue(), dialogs);
            return heard.Count == row.Heard.Length;
        }
        Assert.True(_f.RunUntil(Finished, 30), name + ":\n" + string.Join("\n", _f.Log.Messages));
        _f.RunUntil(() => false, 0.1);

        Assert.Equal(row.Heard, heard);
        Assert.Equal(row.Dialogs, dialogs);
        Assert.Empty(presses);
        Assert.False(_dialog.IsShown);
        Assert.Equal(row.Starts, row.Game == 0 ? Game0Set() : SubGameStarted());
        if (row.Starts == "nothing") Assert.True(view == null, "the loading view is removed");
    }

    [Fact]
    public void A_consent_given_to_an_earlier_run_approves_nothing_of_the_run_after_a_reload()
    {
        Global.isBeta = false;
        PrepareGame0(local: true);
        var tip = RecordingTip.Create(autoConfirm: false);
        var preload = _f.Start(0, tip: tip);
        Assert.True(_f.RunUntil(() => tip.Waiting), string.Join("\n", _f.Log.Messages));
        var earlier = tip.Pending!;
        preload.Reload();
        Assert.True(_f.RunUntil(() => tip.Shown.Count == 2), string.Join("\n", _f.Log.Messages));

        earlier();
        _f.RunUntil(() => false, 0.3);
        Assert.DoesNotContain(_f.FileRequests(0), r => r.Contains("data.bytes", StringComparison.Ordinal));
        Assert.True(tip.Waiting);
        Assert.Contains("Preload of game 0: an answer to an earlier run's consent is ignored", _f.Log.Messages);

        tip.Confirm();
        _f.RunToCompletion(preload);
        Assert.Equal("new", Game0Set());
    }

    private static readonly Dictionary<string, byte[]> Game0Old = new() { ["data.bytes"] = UpdateFixture.Bytes("old") };
    private static readonly Dictionary<string, byte[]> Game0New = new() { ["data.bytes"] = UpdateFixture.Bytes("new, and longer") };

    private void PrepareGame0(bool local)
    {
        if (local) _f.Installed(0, Game0Old);
        else _f.MarkExtracted();
        _f.Publish("1.0.7", 0, Game0New);
        _f.PublishVersion("1.0.7");
    }

    private static string Game0Set()
    {
        var path = UpdateFixture.Local(0, "data.bytes");
        if (!File.Exists(path) || GameResourceManager.GetResource(0) == null) return "nothing";
        return File.ReadAllText(path) == "old" ? "local" : "new";
    }

    /// <summary>Game 0's scripts run (as the lobby's would); the sub-game's scripts record which set they came from.</summary>
    private void PrepareSubGame(bool local)
    {
        _s.StartScripts();
        if (local) _f.Installed(1, new Dictionary<string, byte[]> { ["lua/lua_game1.bytes"] = SubGameScripts("local") });
        _f.Publish("1.0.7", 1, new Dictionary<string, byte[]> { ["lua/lua_game1.bytes"] = SubGameScripts("new") });
        Preload.resouceVersion = "1.0.7";
    }

    private byte[] SubGameScripts(string set) => _s.SubGameScripts($"Game1 = {{ Install = function(params) started = '{set}' end }}");

    private string SubGameStarted() => _s.Eval("return started") as string ?? "nothing";

    /// <summary>Notes what the dialog shows and presses one of its buttons.</summary>
    private void Press(string button, List<string> dialogs)
    {
        dialogs.Add(_s.LastDialog());
        Assert.True(button != "cancel" || _dialog.OffersCancel, "a notice has no cancel button");
        (button == "cancel" ? _dialog.Cancel! : _dialog.submit!).OnClick.Invoke();
    }
}
