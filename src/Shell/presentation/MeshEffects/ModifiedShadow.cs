using scenelib;
using scenelib.UI;

/// <summary>
/// A shadow effect whose copies a subclass places: the mesh step hands the triangle stream, in a pooled scratch list,
/// to <see cref="ModifyVertices"/> and puts the result back as the mesh.
/// </summary>
public class ModifiedShadow : Shadow
{
    public override void ModifyMesh(MeshBuilder vh)
    {
        if (!IsActive()) return;
        var list = VertexListPool.Get();
        vh.ReadTriangleStream(list);
        ModifyVertices(list);
        vh.Clear();
        vh.AddTriangleStream(list);
        VertexListPool.Release(list);
    }

    /// <summary>Adds the effect's shifted copies to a triangle stream; here nothing.</summary>
    public virtual void ModifyVertices(List<UIVertex> verts) { }

    /// <summary>The list's capacity raised to at least <paramref name="count"/>, never lowered.</summary>
    protected static void Reserve(List<UIVertex> verts, long count)
    {
        if (count > int.MaxValue) throw new InvalidOperationException($"{count} outline vertices are more than a mesh can hold");
        if (verts.Capacity < count) verts.Capacity = (int)count;
    }

    /// <summary>The shadow copy of the block [start, end) moved by (x, y), in the effect colour.</summary>
    protected void ShadowCopy(List<UIVertex> verts, int start, int end, float x, float y) =>
        ApplyShadowZeroAlloc(verts, EffectColor, start, end, x, y);
}
