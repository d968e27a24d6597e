namespace scenelib.EventSystems;

/// <summary>Event data that a handler can mark as used, so that later stages of the frame leave the event alone.</summary>
public abstract class AbstractEventData
{
    public bool Used { get; private set; }

    public virtual void Use() => Used = true;

    public virtual void Reset() => Used = false;
}
