using System.Numerics;

namespace scenelib;

/// <summary>
/// Where a frame's input comes from. <see cref="Poll"/> runs once at the start of each frame and fixes what every
/// query returns until the next poll. Positions are screen pixels, origin bottom left, y up.
/// </summary>
public interface IInputSource
{
    void Poll();

    /// <summary>Whether the window has keyboard focus; the loop raises focus hooks when this changes.</summary>
    bool HasFocus { get; }

    int TouchCount { get; }
    Touch GetTouch(int index);

    bool GetKey(KeyCode key);
    bool GetKeyDown(KeyCode key);
    bool GetKeyUp(KeyCode key);
    bool AnyKey { get; }
    bool AnyKeyDown { get; }

    /// <summary>The characters typed since the previous poll.</summary>
    string InputString { get; }

    Vector2 MousePosition { get; }
    Vector2 MouseScrollDelta { get; }
    bool GetMouseButton(int button);
    bool GetMouseButtonDown(int button);
    bool GetMouseButtonUp(int button);
}
