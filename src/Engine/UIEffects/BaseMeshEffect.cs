using scenelib.UI;

namespace Stagecraft.UIEffects;

/// <summary>
/// The base of this package's effects: it runs the effect only while it is active and the mesh has vertices, and
/// rebuilds the graphic when a setting really changes.
/// </summary>
public abstract class BaseMeshEffect : scenelib.UI.BaseMeshEffect
{
    public sealed override void ModifyMesh(MeshBuilder builder)
    {
        if (!IsActive() || builder.VertexCount == 0) return;
        Modify(builder);
    }

    /// <summary>Changes the mesh of an active effect; the mesh has vertices.</summary>
    protected abstract void Modify(MeshBuilder builder);

    /// <summary>Stores a setting and rebuilds the graphic when the value differs from the one held.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Rebuilds the graphic's mesh with the current settings.</summary>
    public void SetDirty() => Graphic?.SetVerticesDirty();

    /// <summary>A setting limited to 0..1; NaN counts as 0.</summary>
    protected static float Clamp01(float value) => Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
}
