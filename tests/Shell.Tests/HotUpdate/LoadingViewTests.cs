/*
 * Checks what the player sees of the two loading views and the update dialog, built from their
 * packaged templates. The constructor first sets the state they depend on: beta off, the pop-up
 * manager with its mask, and English texts. View then makes one view, the test drives it through
 * its own methods or with progress records from Record, and reads back fills, texts and
 * visibility. Dispose restores the beta flag and resets the pop-up manager, because both outlive a
 * test.
 */
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.GameCore.Language;
using Framework.GameCore.UI;
using scenelib;
using scenelib.UI;
using Shell.Tests.Core;
using Shell.Tests.Presentation;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which matters here because Global.isBeta
/// and PopUpManager are static.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class LoadingViewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// constructor turns beta off.
    /// </summary>
    private readonly bool _betaBefore = Global.isBeta;
    private readonly SceneFixture _scene = new();
    private readonly PackagedContent _content = new();
    private readonly PreferenceFixture _prefs = new();
    private readonly LanguageManager _language;

    public LoadingViewTests()
    {
        Global.isBeta = false;
        PopUpManager.Reset();
        PopUpManager.Initialize(PackagedContent.Template("Prefabs/Global/PopPanelMask"));
        // The expected sentences in the tests are the English ones, so the language is set before
        // any view looks up a key.
        _language = new SceneObject("language").AddComponent<LanguageManager>();
        _language.SetLauager("English");
    }

    public void Dispose()
    {
        Global.isBeta = _betaBefore;
        PopUpManager.Reset();
        scenelib.Object.DestroyImmediate(_language.SceneObject);
        _prefs.Dispose();
        _content.Dispose();
    }

    private static T View<T>(string template) where T : Component =>
        PackagedContent.Template(template).Instantiate().GetComponent<T>()!;

    /// <summary>
    /// The rows pass a size of -1 where a record carries no byte count.
    /// </summary>
    private static PreloadLuaResource.DownloadTag Record(bool extract, float rate, long size, string speed = "") =>
        new() { isExtract = extract, rate = rate, crtSize = size, speed = speed };

    /// <summary>
    /// The division drops the remainder, so the decimals stay at zero: 1048575 / 1024 gives 1023,
    /// and 6142880 bytes, about 5.86 MB, show as 5.00MB.
    /// </summary>
    [Theory]
    [InlineData(1048575, "1023.00KB")]
    [InlineData(1048576, "1.00MB")]
    [InlineData(5 * 1048576 + 900_000, "5.00MB")]
    [InlineData(1073741824, "1.00GB")]
    [InlineData(3_000_000_000, "2.00GB")]
    public void Sizes_show_the_whole_unit_count_with_two_decimals(long size, string expected) =>
        Assert.Equal(expected, LoadUIProxy.CountSize(size));

    /// <summary>
    /// The border is 1080 / 1920 = 0.5625, which itself gives 1. A screen of 562 x 1000 has 0.562,
    /// just below it, and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1)]
    [InlineData(562, 1000, 0)]
    [InlineData(1080, 2340, 0)]
    [InlineData(1280, 720, 1)]
    public void The_canvas_scaler_matches_height_on_screens_wider_than_the_design(int width, int height, float match) =>
        Assert.Equal(match, LoadUIProxy.ScalerMatch(width, height));

    /// <summary>
    /// Each row is the total in bytes, the record and the expected fill. A download of 250,000 out
    /// of 1,000,000 fills 0.25. With a total of 0, an extraction shows its rate, but a download
    /// fills the bar even at rate 0.5.
    /// </summary>
    public static TheoryData<long, PreloadLuaResource.DownloadTag, float> Records => new()
    {
        { 0, Record(extract: true, rate: 0.3f, size: -1), 0.3f },
        { 1_000_000, Record(extract: false, rate: 0.25f, size: 250_000), 0.25f },
        { 1_000_000, Record(extract: false, rate: 1, size: -1), 1f },
        { 0, Record(extract: false, rate: 0.5f, size: 100), 1f },
        // A total left over from an earlier run makes an extraction record negative: the bar stays empty.
        { 1_000_000, Record(extract: true, rate: 0.3f, size: -1), 0f },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_bar_shows_the_extraction_rate_the_share_of_bytes_or_a_full_bar(long total, PreloadLuaResource.DownloadTag record, float fill)
    {
        var view = View<LoadUIProxy>("Prefabs/PreloaderUI");
        // The total goes in first, because the fill is worked out from it when the record arrives.
        view.SetTotal(total);
        view.UpdateTag(record);
        Assert.Equal(fill, view.percentBarImg!.FillAmount, 3);
    }

    [Fact]
    public void The_percentage_shows_once_the_tip_is_up_and_a_full_bar_switches_the_tip_to_loading()
    {
        var view = View<LoadUIProxy>("Prefabs/PreloaderUI");
        Assert.False(view.percentText!.SceneObject.ActiveSelf);
        view.UpdateDesc("general.loading");
        // 0.456 shows as 45%, so the rest is cut off and not rounded; the 1.7 below is held at 1.
        view.UpdateRate(0.456f);
        Assert.Equal("45%", view.percentText.TextValue);
        view.UpdateRate(1.7f);
        Assert.Equal(1f, view.percentBarImg!.FillAmount);
        Assert.Equal("100%", view.percentText.TextValue);
        Assert.Equal("Loading...", view.tipText!.TextValue);
    }

    [Fact]
    public void The_size_and_speed_line_follows_the_records_within_a_second()
    {
        var view = View<LoadUIProxy>("Prefabs/PreloaderUI");
        view.SetTotal(5 * 1048576);
        // The line names the total from SetTotal, 5.00MB, not the 524288 bytes of this record, and
        // repeats the speed text as given.
        view.UpdateTag(Record(extract: false, rate: 0.1f, size: 524288, speed: "512 KB/s"));
        // The text is checked only after these frames, since the view may take up to a second to
        // follow a record.
        for (int i = 0; i < 55; i++) _scene.Frame();
        Assert.Equal("本次更新文件大小5.00MB，速度512 KB/s", view.descText!.TextValue);
        Assert.True(view.descText.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Beta_builds_hide_the_bar_groups(bool beta)
    {
        // Set before the view is made, because the groups are checked straight after that with no
        // frame in between.
        Global.isBeta = beta;
        var view = View<LoadUIProxy>("Prefabs/PreloaderUI");
        Assert.Equal(!beta, view.bar!.ActiveSelf);
        Assert.Equal(!beta, view.bg_arr!.ActiveSelf);
    }

    [Fact]
    public void The_sub_game_popup_grows_its_bar_with_the_bytes_and_fills_it_for_extraction()
    {
        var view = View<SubLoadUIProxy>("Prefabs/SubloaderUI");
        // Making the view is enough to register it as a pop-up; the test itself never adds it.
        Assert.Contains(view.SceneObject, PopUpManager.PopUps);
        view.SetTotal(1000);
        view.UpdateTag(Record(extract: false, rate: 0.5f, size: 500));
        // The full bar is 540 wide, so 500 of 1000 bytes give 270. The extraction record below
        // fills it whatever its rate of 0.2.
        Assert.Equal(270f, ((RectTransform)view.bar!.Transform).SizeDelta.X, 3);
        Assert.Equal("50%", view.percent!.TextValue);
        view.UpdateTag(Record(extract: true, rate: 0.2f, size: -1));
        Assert.Equal(540f, ((RectTransform)view.bar.Transform).SizeDelta.X, 3);
    }

    private static string Label(UpdateAlert alert) => alert.submit!.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.TextValue;

    [Fact]
    public void Consent_fills_its_sentence_and_offers_cancel_a_notice_has_one_button_and_each_opening_is_logged_once()
    {
        // Opened before the dialog is made, so that the log check at the end covers every opening.
        using var log = new LogCapture();
        var alert = View<UpdateAlert>("Prefabs/UpdateAlert");
        Assert.False(alert.IsShown);
        alert.SetInfo("5.00 MB", null, true, PreloadTexts.Update);
        Assert.True(alert.IsShown);
        Assert.Equal("Update", Label(alert));
        Assert.Equal("An update of 5.00 MB is available. Download now?", alert.content!.TextValue);
        Assert.True(alert.OffersCancel);

        alert.Notice(PreloadTexts.UpdateFailed, null, true, PreloadTexts.Ok);
        Assert.Equal(("The update could not be completed. The game goes on with the files it has.", "OK"), (alert.content.TextValue, Label(alert)));
        Assert.False(alert.OffersCancel);
        // A text that is no language key is shown as it stands, both in the content and on the
        // button.
        alert.Notice("服务器维护中", null, false, "not a key");
        Assert.Equal(("服务器维护中", "not a key"), (alert.content.TextValue, Label(alert)));

        // A notice rebound the content; consent shows its own sentence again.
        alert.SetInfo("1.50 KB", null, true, PreloadTexts.Update);
        Assert.Equal("An update of 1.50 KB is available. Download now?", alert.content.TextValue);
        Assert.True(alert.OffersCancel);
        // Comparing the whole filtered sequence shows that each of the four openings logs one
        // line, in order.
        Assert.Equal(
            ["Dialog shown: An update of 5.00 MB is available. Download now? [Update]",
             "Dialog shown: The update could not be completed. The game goes on with the files it has. [OK]",
             "Dialog shown: 服务器维护中 [not a key]",
             "Dialog shown: An update of 1.50 KB is available. Download now? [Update]"],
            log.Messages.Where(m => m.StartsWith("Dialog shown: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("consent, confirm closing", "confirm", "confirmed", false)]
    [InlineData("consent, confirm staying", "confirm staying", "confirmed", true)]
    [InlineData("consent, cancel", "cancel", "declined", false)]
    [InlineData("notice", "notice", "confirmed", false)]
    public void Every_button_runs_its_action_once_and_hides_the_dialog_unless_asked_to_stay(string what, string how, string outcome, bool shownAfter)
    {
        var alert = View<UpdateAlert>("Prefabs/UpdateAlert");
        var heard = new List<string>();
        // The third argument says whether the dialog hides once it is confirmed; only "confirm
        // staying" passes false.
        if (how == "notice") alert.Notice("x", () => heard.Add("confirmed"), true, PreloadTexts.Ok);
        else alert.SetInfo("1.00 KB", () => heard.Add("confirmed"), how != "confirm staying", PreloadTexts.Update, () => heard.Add("declined"));

        (how == "cancel" ? alert.Cancel! : alert.submit!).OnClick.Invoke();

        // A list equal to the single outcome shows both that the action ran once and that the
        // other action did not run.
        Assert.True(heard.SequenceEqual([outcome]) && alert.IsShown == shownAfter, $"{what}: heard [{string.Join(", ", heard)}], shown {alert.IsShown}");
    }

    [Fact]
    public void In_beta_builds_consent_confirms_at_once_but_a_notice_still_shows()
    {
        Global.isBeta = true;
        var alert = View<UpdateAlert>("Prefabs/UpdateAlert");
        int runs = 0;
        // Declining would add 10, so a count of 1 means that confirm ran once and decline did not
        // run.
        alert.SetInfo("1.00KB", () => runs++, true, PreloadTexts.Update, () => runs += 10);
        Assert.Equal((1, false), (runs, alert.IsShown));
        alert.Notice("network down", () => runs++, false, "general.update");
        // The count stays at 1 because the notice's action waits for its button, even in beta.
        Assert.Equal((1, true), (runs, alert.IsShown));
        Assert.Equal("network down", alert.content!.TextValue);
    }
}
