using System.Numerics;

namespace scenelib;

/// <summary>
/// Input that tests and headless runs inject: any number of touches, keys, typed characters, mouse moves, buttons,
/// scrolls and focus changes. Injected events take effect at the next <see cref="BufferedInputSource.Poll"/>.
/// </summary>
public sealed class ScriptedInputSource : BufferedInputSource
{
    public void PressKey(KeyCode key) => EnqueueKey(key, true);
    public void ReleaseKey(KeyCode key) => EnqueueKey(key, false);

    public void TapKey(KeyCode key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > 0) EnqueueText(text);
    }

    public void TouchDown(int fingerId, Vector2 position) => EnqueueTouch(fingerId, TouchPhase.Began, position);
    public void TouchMove(int fingerId, Vector2 position) => EnqueueTouch(fingerId, TouchPhase.Moved, position);
    public void TouchUp(int fingerId) => EnqueueTouch(fingerId, TouchPhase.Ended, default);
    public void TouchCancel(int fingerId) => EnqueueTouch(fingerId, TouchPhase.Canceled, default);

    public void MoveMouse(Vector2 position) => EnqueueMouseMove(position);
    public void PressMouse(int button) => EnqueueMouseButton(button, true);
    public void ReleaseMouse(int button) => EnqueueMouseButton(button, false);
    public void Scroll(Vector2 delta) => EnqueueScroll(delta);
    public void SetFocus(bool focused) => EnqueueFocus(focused);
}
