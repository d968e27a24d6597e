using System.Globalization;
using System.Numerics;
using Framework.GameCore.UI;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.HotfixLoad;

/// <summary>The loading popup of a sub-game: a bar that grows to 540 units and a percentage.</summary>
public sealed class SubLoadUIProxy : PopUpPanel, IPreloadUI
{
    public const int BAR_MAX = 540;

    public Image? bar;
    public Text? percent;

    private long _total;
    private long _current;

    public SceneObject gameObject => SceneObject;

    public override void Initialize()
    {
        UpdateRate(0);
        PopUp(false, true, 0);
    }

    public void SetTotal(long total) => _total = total;

    /// <summary>The share of bytes received; extraction records and the last record show a full bar.</summary>
    public void UpdateTag(PreloadLuaResource.DownloadTag downloadTag)
    {
        _current = downloadTag.crtSize;
        UpdateRate(_current > 0 && _total > 0 ? (float)_current / _total : 1);
    }

    public void UpdateRate(float rate)
    {
        rate = Math.Min(rate, 1f);
        if (bar != null)
        {
            var rect = (RectTransform)bar.Transform;
            rect.SizeDelta = new Vector2(rate * BAR_MAX, rect.SizeDelta.Y);
        }
        if (percent != null) percent.TextValue = ((int)(rate * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
