namespace scenelib;

/// <summary>The enabled canvases of one world, in the order they were enabled.</summary>
internal sealed class CanvasRegistry
{
    public readonly List<Canvas> Canvases = new();

    public static CanvasRegistry Current => scenelib.EventSystems.PerWorld<CanvasRegistry>.Current;
}
