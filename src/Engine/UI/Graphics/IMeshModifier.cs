namespace scenelib.UI;

/// <summary>A component that changes its graphic's mesh after the graphic has populated it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(MeshBuilder builder);
}
