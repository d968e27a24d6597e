using scenelib;

namespace Platform.Device;

/// <summary>Sharing on a desktop: the text goes to the clipboard and a short notice says so.</summary>
public sealed class ClipboardShareSheet : IShareSheet
{
    public const string Notice = "已复制到剪贴板，可粘贴分享";

    public void Share(string text)
    {
        Clipboard.Text = text;
        NoticeToast.Show(Notice);
    }
}
