namespace scenelib.UI;

/// <summary>The built mesh of one graphic, in the graphic's local space, as the renderer draws it.</summary>
internal sealed class CanvasMesh
{
    public readonly List<UIVertex> Vertices = new();
    public readonly List<int> Indices = new();

    /// <summary>Bumped on every fill, so cached screen vertices know when they are stale.</summary>
    public int Version { get; private set; }

    public void Fill(List<UIVertex> vertices, List<int> indices)
    {
        Vertices.Clear();
        Vertices.AddRange(vertices);
        Indices.Clear();
        Indices.AddRange(indices);
        Version++;
    }

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Version++;
    }
}
