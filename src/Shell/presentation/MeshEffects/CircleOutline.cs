using scenelib;
using scenelib.UI;

/// <summary>
/// Copies on concentric ellipses out to the effect distance: <see cref="circleCount"/> circles, the first with
/// <see cref="firstSample"/> samples and each further one <see cref="sampleIncrement"/> more; odd circles are turned by
/// half a sample step so their samples fall between those of their neighbours.
/// </summary>
public class CircleOutline : ModifiedShadow
{
    private const float TwoPi = 6.2831855f;

    [TemplateField] private int m_circleCount = 2;
    [TemplateField] private int m_firstSample = 4;
    [TemplateField] private int m_sampleIncrement = 2;

    public int circleCount
    {
        get => m_circleCount;
        set { m_circleCount = Math.Max(value, 1); Graphic?.SetVerticesDirty(); }
    }

    public int firstSample
    {
        get => m_firstSample;
        set { m_firstSample = Math.Max(value, 2); Graphic?.SetVerticesDirty(); }
    }

    public int sampleIncrement
    {
        get => m_sampleIncrement;
        set { m_sampleIncrement = Math.Max(value, 1); Graphic?.SetVerticesDirty(); }
    }

    public override void ModifyVertices(List<UIVertex> verts)
    {
        if (!IsActive()) return;
        // Designer-set fields bypass the setters, so the bounds hold here too.
        int circles = Math.Max(m_circleCount, 1), first = Math.Max(m_firstSample, 2), increment = Math.Max(m_sampleIncrement, 1);
        int n = verts.Count;
        Reserve(verts, Math.Floor(((double)increment * (circles - 1) + 2.0 * first) * circles / 2) * n + n);
        var d = EffectDistance;
        int start = 0;
        for (int k = 1; k <= circles; k++)
        {
            float rx = d.X * k / circles, ry = d.Y * k / circles;
            int samples = first + (k - 1) * increment;
            float step = TwoPi / samples;
            float turn = (k % 2) * step / 2;
            for (int m = 0; m < samples; m++)
            {
                float a = turn + m * step;
                ShadowCopy(verts, start, start + n, rx * MathF.Cos(a), ry * MathF.Sin(a));
                start += n;
            }
        }
    }
}
