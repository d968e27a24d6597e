using scenelib;
using scenelib.UI;

namespace Stagecraft.UIEffects;

/// <summary>
/// The base of the effects that change how the graphic is coloured rather than its shape: each vertex is recoloured on
/// its own, alpha is kept. An effect that needs finer detail than the graphic's own vertices cuts the mesh first.
/// </summary>
public abstract class BaseMaterialEffect : BaseMeshEffect
{
    protected override void Modify(MeshBuilder builder)
    {
        for (int i = 0; i < builder.VertexCount; i++)
        {
            var v = builder.ReadVertex(i);
            var color = Recolor(v);
            color.A = v.Color.A;
            v.Color = color;
            builder.WriteVertex(v, i);
        }
    }

    /// <summary>The new colour of one vertex (its alpha is put back afterwards).</summary>
    protected abstract Color32 Recolor(in UIVertex vertex);
}
