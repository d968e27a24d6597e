/*
 * Says what one touch did during the frame being read.
 */
namespace scenelib;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
