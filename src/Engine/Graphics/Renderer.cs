namespace scenelib;

/// <summary>What every component that draws an object shares: on or off, draw order, material.</summary>
public abstract class Renderer : ScriptBehaviour
{
    private Material? _material;

    /// <summary>Higher orders draw over lower ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material drawn with; none (or a destroyed one) draws with the renderer's default.</summary>
    public Material? Material
    {
        get => _material == null ? null : _material;
        set => _material = value;
    }
}
