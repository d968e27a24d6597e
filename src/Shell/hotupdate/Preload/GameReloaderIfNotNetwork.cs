using Framework.GameCore.HotfixLoad;
using scenelib;

/// <summary>Restarts the current preload when the application regains focus after its version fetch failed.</summary>
public sealed class GameReloaderIfNotNetwork : ScriptBehaviour
{
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        var preload = PreloadManager.Preload;
        if (preload != null && preload.isLoadFail) preload.Reload();
    }
}
