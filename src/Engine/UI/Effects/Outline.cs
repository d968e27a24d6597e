namespace scenelib.UI;

/// <summary>Four shadow copies, one towards each diagonal, so the mesh gets an outline.</summary>
public class Outline : Shadow
{
    protected override void ModifyStream(List<UIVertex> stream)
    {
        int n = stream.Count;
        if (stream.Capacity < n * 5) stream.Capacity = n * 5;
        var d = EffectDistance;
        Color32 c = EffectColor;
        ApplyShadowZeroAlloc(stream, c, 0, n, d.X, d.Y);
        ApplyShadowZeroAlloc(stream, c, n, 2 * n, d.X, -d.Y);
        ApplyShadowZeroAlloc(stream, c, 2 * n, 3 * n, -d.X, d.Y);
        ApplyShadowZeroAlloc(stream, c, 3 * n, 4 * n, -d.X, -d.Y);
    }
}
