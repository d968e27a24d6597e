using scenelib;
using scenelib.UI;

/// <summary>At start, makes its own canvas scaler match the height on screens wider than the design portrait, else the width.</summary>
public sealed class Adaption : ScriptBehaviour
{
    /// <summary>Set on the templates; nothing reads it.</summary>
    public int num = 5;

    protected override void Start()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        scaler.MatchWidthOrHeight = ScreenAspect.Current > ScreenAspect.DesignPortrait ? 1 : 0;
    }
}
