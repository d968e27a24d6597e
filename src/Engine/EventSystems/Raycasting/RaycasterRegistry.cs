namespace scenelib.EventSystems;

/// <summary>The enabled raycasters of a world.</summary>
internal sealed class RaycasterRegistry
{
    private int _sequence;

    public List<BaseRaycaster> Raycasters { get; } = new();

    public int NextSequence() => ++_sequence;
}
