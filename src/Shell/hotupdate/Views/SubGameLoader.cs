using System.Globalization;
using Framework.Logging;
using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>A loading view that only writes its totals and rates to the framework log.</summary>
public sealed class SubGameLoader : ScriptBehaviour, IPreloadUI
{
    public SceneObject gameObject => SceneObject;

    public void SetTotal(long total) => DebugHelper.Assert("子游戏总加载：" + total.ToString(CultureInfo.InvariantCulture));

    public void UpdateTag(PreloadLuaResource.DownloadTag downloadTag) =>
        DebugHelper.Assert("rate: " + downloadTag.rate.ToString(CultureInfo.InvariantCulture));
}
