using scenelib;
using scenelib.UI;

/// <summary>A grid of copies filling the box of the effect distance, sampled <see cref="halfSampleCountX"/> by <see cref="halfSampleCountY"/> each way.</summary>
public class BoxOutline : ModifiedShadow
{
    public const int maxHalfSampleCount = 20;

    [TemplateField] private int m_halfSampleCountX = 1;
    [TemplateField] private int m_halfSampleCountY = 1;

    public int halfSampleCountX
    {
        get => m_halfSampleCountX;
        set { m_halfSampleCountX = Bound(value); Graphic?.SetVerticesDirty(); }
    }

    public int halfSampleCountY
    {
        get => m_halfSampleCountY;
        set { m_halfSampleCountY = Bound(value); Graphic?.SetVerticesDirty(); }
    }

    private static int Bound(int count) => Math.Clamp(count, 1, maxHalfSampleCount);

    public override void ModifyVertices(List<UIVertex> verts)
    {
        if (!IsActive()) return;
        // Designer-set fields bypass the setters, so the bounds hold here too.
        int hx = Bound(m_halfSampleCountX), hy = Bound(m_halfSampleCountY);
        int n = verts.Count;
        Reserve(verts, (2.0 * hx + 1) * (2.0 * hy + 1) * n);
        var d = EffectDistance;
        int start = 0;
        for (int i = -hx; i <= hx; i++)
            for (int j = -hy; j <= hy; j++)
            {
                if (i == 0 && j == 0) continue;
                ShadowCopy(verts, start, start + n, d.X * i / hx, d.Y * j / hy);
                start += n;
            }
    }
}
