using scenelib.UI;

/// <summary>Eight copies around the graphic: every combination of -1, 0 and 1 times the effect distance but the centre.</summary>
public class Outline8 : ModifiedShadow
{
    public override void ModifyVertices(List<UIVertex> verts)
    {
        if (!IsActive()) return;
        int n = verts.Count;
        Reserve(verts, 9.0 * n);
        var d = EffectDistance;
        int start = 0;
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
            {
                if (i == 0 && j == 0) continue;
                ShadowCopy(verts, start, start + n, i * d.X, j * d.Y);
                start += n;
            }
    }
}
