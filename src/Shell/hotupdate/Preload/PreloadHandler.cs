namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The host of every preload: its scene object runs the update's frame-stepped routines and carries each run's
/// bundle store and downloader components. Created on first use.
/// </summary>
[AutoSingleton(true)]
public sealed class PreloadHandler : SceneSingleton<PreloadHandler>
{
    public override void Init() { }

    public override void Dispose() { }
}
