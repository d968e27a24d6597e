namespace scenelib;

/// <summary>Which animations a newly played one stops.</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 1,
}
