using Platform;

namespace Framework.GameCore;

/// <summary>Offers a text through the device's share sheet (on a desktop: the clipboard, with a notice).</summary>
[AutoSingleton(true)]
public sealed class ShareManager : SceneSingleton<ShareManager>
{
    public override void Init() { }

    public override void Dispose() { }

    public void ShareText(string txt) => PlatformServices.ShareSheet.Share(txt ?? "");
}
