namespace scenelib;

/// <summary>Holds the mesh an object's renderer and mesh collider take their shape from.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh == null ? null : _mesh;
        set => _mesh = value;
    }
}
