using System.Numerics;
using Framework.GameCore.Language;
using Framework.GameCore.UI;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The dialog that asks for consent to download (confirm and cancel, each with its action) and shows notices (one
/// button). Beta builds confirm consent at once without showing anything; notices show in every build. Each time it
/// opens it writes its text and its button's to the log, so a scripted run can wait for it.
/// </summary>
public sealed class UpdateAlert : UIProxy, IDownloadTip
{
    /// <summary>The title of a notice; consent keeps the template's own.</summary>
    public const string NoticeTitleKey = "general.notice_title";

    public Action? updateFunc;
    /// <summary>What the cancel button runs after hiding the dialog.</summary>
    public Action? cancelFunc;
    public Button? submit;
    public Button? Cancel;
    public Text? content;
    public Text? title;
    public Text? title2;
    public bool isClose;

    /// <summary>The dialog panel, set in the template; shown and hidden as the dialog.</summary>
#pragma warning disable CS0649 // set by the template
    [TemplateField] private SceneObject? _panel;
#pragma warning restore CS0649

    private SceneObject? _gameObject;
    private string _consentKey = "";
    private string _consentTitleKey = "";
    private Vector2 _submitPosition;

    public SceneObject gameObject => _gameObject ?? SceneObject;

    /// <summary>Whether the dialog is showing.</summary>
    public bool IsShown => gameObject.ActiveSelf;

    /// <summary>Whether the cancel button is offered (consent), rather than the one button of a notice.</summary>
    public bool OffersCancel => Cancel != null && Cancel.SceneObject.ActiveSelf;

    public override void Initialize()
    {
        _gameObject = _panel == null ? SceneObject : _panel;
        Log.Info($"UpdateAlert {_gameObject.Name}");
        if (content != null && Global.msyh != null) content.Font = Global.msyh;
        if (title != null && Global.msyhbold != null) title.Font = Global.msyhbold;
        if (title2 != null && Global.msyhbold != null) title2.Font = Global.msyhbold;
        // A notice rebinds the title and the content: consent binds the template's own keys again.
        if (content != null) _consentKey = Single(content).lauageKey;
        if (title != null) _consentTitleKey = Single(title).lauageKey;
        if (submit != null)
        {
            submit.OnClick.AddListener(Confirm);
            _submitPosition = ((RectTransform)submit.Transform).AnchoredPosition;
        }
        if (Cancel != null) Cancel.OnClick.AddListener(Decline);
        Hide();
    }

    /// <summary>Consent with <paramref name="contentText"/> in the content's own localised sentence.</summary>
    public void SetInfo(string contentText, Action? down, bool isClose, string btnStr, Action? cancel = null)
    {
        if (Global.isBeta)
        {
            down?.Invoke();
            return;
        }
        if (title != null) Single(title).SetKey(_consentTitleKey);
        if (content != null)
        {
            var sentence = Single(content);
            sentence.SetKey(_consentKey);
            sentence.SetValue([contentText]);
        }
        Show(down, cancel, isClose, btnStr, offerCancel: true);
    }

    public void Notice(string contentText, Action? down, bool isClose, string btnStr)
    {
        if (title != null) Bind(title, NoticeTitleKey);
        if (content != null) Bind(content, contentText);
        Show(down, null, isClose, btnStr, offerCancel: false);
    }

    public void Downlaod() { }

    private void Show(Action? down, Action? cancel, bool isClose, string btnStr, bool offerCancel)
    {
        this.isClose = isClose;
        var label = submit == null ? null : submit.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (label != null) Bind(label, btnStr);
        if (Cancel != null) Cancel.SceneObject.SetActive(offerCancel);
        // A notice's one button stands in the middle; consent keeps the template's two-button row.
        if (submit != null) ((RectTransform)submit.Transform).AnchoredPosition = offerCancel ? _submitPosition : _submitPosition with { X = 0 };
        updateFunc = down;
        cancelFunc = cancel;
        gameObject.SetActive(true);
        // Sessions and people reading the log learn from this line that the dialog waits for an answer, and which.
        Log.Info($"Dialog shown: {content?.TextValue} [{label?.TextValue}]");
    }

    /// <summary>Binds <paramref name="text"/> to <paramref name="keyOrText"/> when the language table has that key, else writes it as it stands.</summary>
    private static void Bind(Text text, string keyOrText)
    {
        var single = Single(text);
        if (LanguageManager.Instance!.GetNilValue(keyOrText) != "") single.SetKey(keyOrText);
        else
        {
            single.SetKey("");
            text.TextValue = keyOrText;
        }
    }

    private static LanguageSingle Single(Text text)
    {
        var single = text.SceneObject.GetComponent<LanguageSingle>();
        return single == null ? text.SceneObject.AddComponent<LanguageSingle>() : single;
    }

    private void Confirm()
    {
        var action = updateFunc;
        if (isClose) Hide();
        action?.Invoke();
    }

    private void Decline()
    {
        var action = cancelFunc;
        Hide();
        action?.Invoke();
    }

    private void Hide()
    {
        updateFunc = null;
        cancelFunc = null;
        gameObject.SetActive(false);
    }
}
