/*
 * Names the four navigation directions, with None for no direction.
 */
namespace scenelib.EventSystems;

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}
