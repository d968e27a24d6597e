using scenelib;

namespace Engine.Tests.Services;

public sealed class ClipboardTests
{
    [Fact]
    public void Without_a_window_the_desktop_clipboard_keeps_text_within_the_process()
    {
        var clipboard = new DesktopClipboard();
        Assert.Equal("", clipboard.GetText());
        clipboard.SetText("复制 copy");
        Assert.Equal("复制 copy", clipboard.GetText());
        Assert.Throws<ArgumentNullException>(() => clipboard.SetText(null!));
    }
}
