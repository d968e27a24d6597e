using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>A loading view as a preload drives it: the bytes about to be downloaded, then one progress record after another.</summary>
public interface IPreloadUI
{
    /// <summary>The number of bytes the update is about to download.</summary>
    void SetTotal(long total);

    /// <summary>Shows the progress in <paramref name="downloadTag"/>; its <c>rate</c> is already the rate the view should read.</summary>
    void UpdateTag(PreloadLuaResource.DownloadTag downloadTag);

    /// <summary>The view's scene object.</summary>
    SceneObject gameObject { get; }
}
