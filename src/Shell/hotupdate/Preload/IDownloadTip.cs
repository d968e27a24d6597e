using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>The consent and notice dialog as a preload drives it. Every button it shows leads somewhere.</summary>
public interface IDownloadTip
{
    /// <summary>
    /// Asks for consent: <paramref name="contentText"/> fills the content's own localised sentence (the download size),
    /// <paramref name="down"/> runs on confirm, <paramref name="isClose"/> hides the dialog on confirm, and
    /// <paramref name="btnStr"/> is the confirm label or a label key. Cancel hides the dialog and runs
    /// <paramref name="cancel"/>. Beta builds show nothing and confirm at once.
    /// </summary>
    void SetInfo(string contentText, Action? down, bool isClose, string btnStr, Action? cancel = null);

    /// <summary>
    /// Shows a notice with one button, in every build: <paramref name="contentText"/> is a language key or a text as it
    /// stands, <paramref name="btnStr"/> the button's label or label key. The button runs <paramref name="down"/> and
    /// hides the notice when <paramref name="isClose"/> is set.
    /// </summary>
    void Notice(string contentText, Action? down, bool isClose, string btnStr);

    /// <summary>No duty; implementations do nothing.</summary>
    void Downlaod();

    /// <summary>The dialog's scene object.</summary>
    SceneObject gameObject { get; }
}
