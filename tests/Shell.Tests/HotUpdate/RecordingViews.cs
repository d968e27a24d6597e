using Framework.GameCore.HotfixLoad;
using scenelib;

namespace Shell.Tests.HotUpdate;

/// <summary>A loading view that records what the preload shows on it.</summary>
internal sealed class RecordingView : ScriptBehaviour, IPreloadUI
{
    public readonly List<long> Totals = new();
    public readonly List<(bool IsExtract, float Rate, long CrtSize)> Tags = new();

    public static RecordingView Create() => new SceneObject("view").AddComponent<RecordingView>();

    public void SetTotal(long total) => Totals.Add(total);

    /// <summary>
    /// Copies the values into a tuple, so the history shows the record as it was at the time of the
    /// call.
    /// </summary>
    public void UpdateTag(PreloadLuaResource.DownloadTag downloadTag) => Tags.Add((downloadTag.isExtract, downloadTag.rate, downloadTag.crtSize));

    public SceneObject gameObject => SceneObject;
}

/// <summary>
/// A dialog that records each request; it confirms at once when <see cref="AutoConfirm"/> is set, else holds the
/// actions of its buttons until <see cref="Confirm"/> or <see cref="Cancel"/>.
/// </summary>
internal sealed class RecordingTip : ScriptBehaviour, IDownloadTip
{
    public readonly List<(string Kind, string Content, string Button)> Shown = new();
    public bool AutoConfirm = true;
    public Action? Pending;
    public Action? PendingCancel;

    public static RecordingTip Create(bool autoConfirm = true)
    {
        var tip = new SceneObject("tip").AddComponent<RecordingTip>();
        tip.AutoConfirm = autoConfirm;
        return tip;
    }

    /// <summary>Whether something is showing and waits for a button.</summary>
    public bool Waiting { get; private set; }

    public void SetInfo(string contentText, Action? down, bool isClose, string btnStr, Action? cancel = null) =>
        Show("consent", contentText, down, cancel, btnStr);

    public void Notice(string contentText, Action? down, bool isClose, string btnStr) => Show("notice", contentText, down, null, btnStr);

    public void Downlaod() { }

    public SceneObject gameObject => SceneObject;

    /// <summary>Presses confirm (a notice's one button) on what is shown.</summary>
    public void Confirm() => Press(Pending);

    /// <summary>Presses cancel on the consent shown.</summary>
    public void Cancel() => Press(PendingCancel);

    private void Press(Action? action)
    {
        Pending = PendingCancel = null;
        Waiting = false;
        action?.Invoke();
    }

    private void Show(string kind, string content, Action? down, Action? cancel, string button)
    {
        Shown.Add((kind, content, button));
        if (AutoConfirm)
        {
            down?.Invoke();
            return;
        }
        Pending = down;
        PendingCancel = cancel;
        Waiting = true;
    }
}
