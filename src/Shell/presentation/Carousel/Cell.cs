using System.Numerics;
using scenelib;

/// <summary>Scales a carousel cell by its distance from the centre: 1 at the centre, down to 0.45 from half the canvas width on.</summary>
public sealed class Cell : ScriptBehaviour
{
    private const double Smallest = 0.45;

    protected override void Update()
    {
        if (Transform is not RectTransform rect) return;
        float s = ScaleAt(rect.AnchoredPosition.X, ScrollCell.screenWidth);
        Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The scale at <paramref name="x"/> on a canvas <paramref name="width"/> wide; a canvas of no width scales nothing.</summary>
    public static float ScaleAt(float x, float width)
    {
        if (width <= 0) return 1;
        double half = width / 2.0;
        return (float)Math.Max(Smallest, Smallest + 0.55 * (half - Math.Abs(x)) / half);
    }
}
