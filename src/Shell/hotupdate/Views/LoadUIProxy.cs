using System.Collections;
using System.Globalization;
using Framework.GameCore.UI;
using Framework.Utils;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The boot's loading screen: a fill bar with a percentage, a localised tip line, and the update size with the
/// download speed refreshed once a second. The bar groups are hidden in beta builds.
/// </summary>
public sealed class LoadUIProxy : UIProxy, IPreloadUI
{
    /// <summary>The bar's full width in units.</summary>
    public const int BAR_MAX = 705;
    public const string DOWNLOAD_DESC = "general.loading";
    public const string CONNECT_DESC = "general.loading";
    public const string EXCRAT_DESC = "general.loading";

    private const string DescFormat = "本次更新文件大小{0}，速度{1}";
    private const float ScalerRatio = 0.56214315f;

    public Text? descText;
    public Text? percentText;
    public Text? tipText;
    public Image? percentBarImg;
    public SceneObject? bar;
    public SceneObject? bg_arr;

    private StringJoiner? _descStr;
    private long _total;
    private long _current;
    private string _speed = "";
    private bool _updateFlag;

    public SceneObject gameObject => SceneObject;

    /// <summary>The last size-and-speed text shown.</summary>
    public string DescriptionText => _descStr ?? "";

    public override void Initialize()
    {
        _descStr = new StringJoiner();
        ShowTexts(tip: true, details: false);
        Log.Error("******************************");
        Log.Error(Global.isBeta.ToString());
        Log.Error("******************************");
        SetBeta();
        var canvas = SceneObject.GetComponent<Canvas>();
        var camera = SceneObject.Find("ParticleCamera");
        if (canvas != null && camera != null) canvas.WorldCamera = camera.GetComponent<Camera>();
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = ScalerMatch(Screen.Width, Screen.Height);
        UpdateRate(0);
        SetTip("");
    }

    // The view is built inactive and switched on after its creation hooks, so its routine starts with its first frame.
    protected override void Start()
    {
        Log.Info("loading screen shown");
        StartRoutine(RefreshDescription());
    }

    public override void Dispose() => _descStr = null;

    /// <summary>Canvas scaler match for a screen: height-matched when the screen is wider than 0.56214315 : 1.</summary>
    public static float ScalerMatch(int width, int height) => (float)width / height > ScalerRatio ? 1 : 0;

    public void SetTotal(long total) => _total = total;

    public void UpdateTag(PreloadLuaResource.DownloadTag downloadTag)
    {
        _current = downloadTag.crtSize;
        float byteRate = (float)_current / _total;
        if (downloadTag.isExtract)
        {
            UpdateRate(_total == 0 ? downloadTag.rate : byteRate);
            _speed = downloadTag.speed;
            UpdateDesc(EXCRAT_DESC);
            if (downloadTag.rate >= 1) _updateFlag = false;
            return;
        }
        if (_current <= 0 || _total <= 0)
        {
            UpdateRate(1);
            return;
        }
        UpdateRate(byteRate);
        _speed = downloadTag.speed;
        UpdateDesc(DOWNLOAD_DESC);
    }

    /// <summary>Back to an empty bar; the update controller calls it when consent is given.</summary>
    public void Resert()
    {
        ShowTexts(tip: true, details: false);
        SetBeta();
        UpdateRate(0);
        SetTip("");
    }

    /// <summary>Shows the bar groups unless this is a beta build.</summary>
    public void SetBeta()
    {
        if (bar != null) bar.SetActive(!Global.isBeta);
        if (bg_arr != null) bg_arr.SetActive(!Global.isBeta);
    }

    public void UpdateRate(float rate)
    {
        rate = Math.Min(rate, 1f);
        // A record measured against a total left over from an earlier run can be negative: the bar shows it as empty.
        float shown = Math.Max(rate, 0f);
        if (percentBarImg != null) percentBarImg.FillAmount = shown * BAR_MAX / BAR_MAX;
        if (_updateFlag && percentText != null)
        {
            percentText.SceneObject.SetActive(true);
            percentText.TextValue = ((int)(shown * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        }
        if (rate == 1)
        {
            _updateFlag = false;
            UpdateDesc(DOWNLOAD_DESC);
        }
    }

    public void UpdateDesc(string tipStr)
    {
        if (_updateFlag) return;
        _updateFlag = true;
        ShowTexts(tip: true, details: true);
        if (tipText == null) return;
        var single = tipText.SceneObject.GetComponent<LanguageSingle>();
        if (single != null) single.SetKey(tipStr);
    }

    public void UpdateDescText()
    {
        if (descText == null) return;
        if (_speed == "")
        {
            descText.TextValue = "";
            return;
        }
        _descStr = string.Format(CultureInfo.InvariantCulture, DescFormat, CountSize(_total), _speed);
        descText.TextValue = _descStr;
    }

    /// <summary>Whole KB, MB or GB (the quotient truncated) written with two decimals and no blank: "5.00MB".</summary>
    public static string CountSize(long size)
    {
        const long KB = 1024, MB = KB * 1024, GB = MB * 1024;
        var (whole, unit) = size < MB ? (size / KB, "KB") : size < GB ? (size / MB, "MB") : (size / GB, "GB");
        return whole.ToString("F2", CultureInfo.InvariantCulture) + unit;
    }

    private IEnumerator RefreshDescription()
    {
        while (true)
        {
            UpdateDescText();
            yield return new WaitForSeconds(1);
        }
    }

    private void SetTip(string text)
    {
        if (tipText != null) tipText.TextValue = text;
    }

    private void ShowTexts(bool tip, bool details)
    {
        if (tipText != null) tipText.SceneObject.SetActive(tip);
        if (percentText != null) percentText.SceneObject.SetActive(details);
        if (descText != null) descText.SceneObject.SetActive(details);
    }
}
