using scenelib;
using scenelib.UI;

/// <summary>
/// A shadow effect whose copies a subclass places: the mesh step hands the triangle stream, in a pooled scratch list,
/// to <see cref="ModifyVertices"/> and puts the result back as the mesh.
/// </summary>
public class ModifiedShadow : Shadow
{
    /// <summary>The most vertices an outline may make of one mesh (about 300 MB); more is refused and the mesh stays as it was.</summary>
    public const int MaxVertices = 1 << 22;

    public override void ModifyMesh(MeshBuilder vh)
    {
        if (!IsActive()) return;
        var list = VertexListPool.Get();
        try
        {
            vh.ReadTriangleStream(list);
            ModifyVertices(list);
            vh.Clear();
            vh.AddTriangleStream(list);
        }
        finally
        {
            VertexListPool.Release(list);
        }
    }

    /// <summary>Adds the effect's shifted copies to a triangle stream; here nothing.</summary>
    public virtual void ModifyVertices(List<UIVertex> verts) { }

    /// <summary>The list's capacity raised to at least <paramref name="count"/>, never lowered; beyond <see cref="MaxVertices"/> an error.</summary>
    protected void Reserve(List<UIVertex> verts, double count)
    {
        if (count > MaxVertices)
            throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" would make {count:0} vertices, more than the {MaxVertices} a mesh may have: its counts are too high");
        if (verts.Capacity < count) verts.Capacity = (int)count;
    }

    /// <summary>The shadow copy of the block [start, end) moved by (x, y), in the effect colour.</summary>
    protected void ShadowCopy(List<UIVertex> verts, int start, int end, float x, float y) =>
        ApplyShadowZeroAlloc(verts, EffectColor, start, end, x, y);
}
