using scenelib;

namespace Stagecraft.UIEffects.Examples;

/// <summary>Gives the gradient on its object two colour keys, <see cref="StartColor"/> to <see cref="EndColor"/>, when it starts.</summary>
public sealed class GradientExample : ScriptBehaviour
{
    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.Black;

    protected override void Start()
    {
        var gradient = GetComponent<GradientEffect>();
        if (gradient == null)
        {
            Log.Warning($"GradientExample on \"{SceneObject.Name}\" has no GradientEffect to colour.");
            return;
        }
        gradient.SetColorKeys(StartColor, EndColor);
    }
}
