namespace scenelib;

/// <summary>When a queued animation starts.</summary>
public enum QueueMode
{
    CompleteOthers = 0,
    PlayNow = 1,
}
