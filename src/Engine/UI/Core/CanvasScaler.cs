using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>Sets its canvas's scale factor each frame from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    private float _match;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The factor used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1;

    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(800, 600);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height, values between blend the two on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    public float ReferencePixelsPerUnit { get; set; } = 100;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1;
        float sx = screenWidth / reference.X, sy = screenHeight / reference.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(sx, sy),
            ScreenMatchMode.Shrink => Math.Max(sx, sy),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), _match)),
        };
    }

    internal void Apply(Canvas canvas)
    {
        if (!canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace) return;
        var pixels = canvas.PixelRect;
        canvas.ScaleFactor = ComputeScale(pixels.Width, pixels.Height);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
