using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>The consent and notice dialog as a preload drives it.</summary>
public interface IDownloadTip
{
    /// <summary>
    /// Shows the dialog: <paramref name="contentText"/> fills the content's own localised sentence (the download size
    /// for consent), <paramref name="down"/> runs on confirm, <paramref name="isClose"/> hides the dialog on confirm, and
    /// <paramref name="btnStr"/> is the confirm label or a label key.
    /// </summary>
    void SetInfo(string contentText, Action? down, bool isClose, string btnStr);

    /// <summary>The notice form of <see cref="SetInfo"/>: <paramref name="contentText"/> is shown as plain text.</summary>
    void SetInfo2(string contentText, Action? down, bool isClose, string btnStr);

    /// <summary>No duty; implementations do nothing.</summary>
    void Downlaod();

    /// <summary>The dialog's scene object.</summary>
    SceneObject gameObject { get; }
}
