using Framework.GameCore.Language;
using Framework.GameCore.UI;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The two-button dialog that asks for consent to download and shows the boot's notices. Confirm runs the action
/// (and hides the dialog when asked to); cancel only hides it. In beta builds consent and notices given through
/// <see cref="SetInfo"/> and <see cref="SetInfo2"/> confirm at once without showing anything.
/// </summary>
public sealed class UpdateAlert : UIProxy, IDownloadTip
{
    public Action? updateFunc;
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

    public SceneObject gameObject => _gameObject ?? SceneObject;

    /// <summary>Whether the dialog is showing.</summary>
    public bool IsShown => gameObject.ActiveSelf;

    public override void Initialize()
    {
        _gameObject = _panel == null ? SceneObject : _panel;
        Log.Info($"UpdateAlert {_gameObject.Name}");
        if (content != null && Global.msyh != null) content.Font = Global.msyh;
        if (title != null && Global.msyhbold != null) title.Font = Global.msyhbold;
        if (title2 != null && Global.msyhbold != null) title2.Font = Global.msyhbold;
        if (submit != null) submit.OnClick.AddListener(Confirm);
        if (Cancel != null) Cancel.OnClick.AddListener(Hide);
        Hide();
    }

    /// <summary>Consent or notice with <paramref name="contentText"/> in the content's own localised sentence.</summary>
    public void SetInfo(string contentText, Action? down, bool isClose, string btnStr)
    {
        if (Global.isBeta) down?.Invoke();
        else Show(contentText, down, isClose, btnStr, plainText: false);
    }

    /// <summary>As <see cref="SetInfo"/>, with <paramref name="contentText"/> shown as plain text.</summary>
    public void SetInfo2(string contentText, Action? down, bool isClose, string btnStr)
    {
        if (Global.isBeta) down?.Invoke();
        else Show(contentText, down, isClose, btnStr, plainText: true);
    }

    /// <summary>A plain-text notice that shows in beta builds too: the boot's failures are never a silent quit.</summary>
    public void Notice(string contentText, Action? down, bool isClose, string btnStr) => Show(contentText, down, isClose, btnStr, plainText: true);

    public void Downlaod() { }

    private void Show(string contentText, Action? down, bool isClose, string btnStr, bool plainText)
    {
        this.isClose = isClose;
        Label(btnStr);
        if (content != null)
        {
            var single = Single(content);
            if (plainText)
            {
                single.SetKey("");
                content.TextValue = contentText;
            }
            else single.SetValue([contentText]);
        }
        updateFunc = down;
        gameObject.SetActive(true);
        // Sessions and people reading the log learn from this line that the dialog waits for an answer.
        Log.Info("Dialog shown: " + (content?.TextValue ?? contentText));
    }

    private void Label(string btnStr)
    {
        var label = submit == null ? null : submit.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (label == null) return;
        var single = Single(label);
        if (LanguageManager.Instance!.GetNilValue(btnStr) != "") single.SetKey(btnStr);
        else
        {
            single.SetKey("");
            label.TextValue = btnStr;
        }
    }

    private static LanguageSingle Single(Text text)
    {
        var single = text.SceneObject.GetComponent<LanguageSingle>();
        return single == null ? text.SceneObject.AddComponent<LanguageSingle>() : single;
    }

    private void Confirm()
    {
        updateFunc?.Invoke();
        if (isClose) Hide();
    }

    private void Hide() => gameObject.SetActive(false);
}
