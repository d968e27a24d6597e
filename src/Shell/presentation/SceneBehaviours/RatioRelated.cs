using scenelib;
using scenelib.UI;

/// <summary>
/// At start, makes the canvas scaler of the scene's "BaseCanvas" match the reference width on screens narrower than
/// 1.7:1 and the reference height on screens wider than 1.8:1; in between the designer's value stands.
/// </summary>
public sealed class RatioRelated : ScriptBehaviour
{
    protected override void Start()
    {
        var canvas = SceneObject.Find("BaseCanvas")
            ?? throw new InvalidOperationException("RatioRelated: the scene has no object named \"BaseCanvas\"");
        var scaler = canvas.GetComponent<CanvasScaler>()
            ?? throw new InvalidOperationException("RatioRelated: \"BaseCanvas\" has no canvas scaler");
        float aspect = ScreenAspect.Current;
        if (aspect < 1.7f) scaler.MatchWidthOrHeight = 0;
        else if (aspect > 1.8f) scaler.MatchWidthOrHeight = 1;
    }
}
