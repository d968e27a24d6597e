/*
 * Forwards static queries to the current source and caches nothing, so replacing the source
 * changes the answers at once. Polling is left to whoever drives Source.
 */
using System.Numerics;

namespace scenelib;

/// <summary>The frame's input, as read from the current <see cref="IInputSource"/>. The mouse is also touch 0.</summary>
public static class Input
{
    private static IInputSource _source = new ScriptedInputSource();

    /// <summary>The source the loop polls; hosts and tests replace it.</summary>
    public static IInputSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>
    /// With multi-touch off only the source's first touch is visible. That is index 0, not finger
    /// id 0, so when it goes away another finger already down can take its place.
    /// </summary>
    public static int TouchCount => MultiTouchEnabled ? _source.TouchCount : Math.Min(_source.TouchCount, 1);
    /// <summary>
    /// Index 0 still reaches the source, which decides what happens when there are no touches.
    /// </summary>
    public static Touch GetTouch(int index) => MultiTouchEnabled || index == 0 ? _source.GetTouch(index) : throw new ArgumentOutOfRangeException(nameof(index));

    public static bool GetKey(KeyCode key) => _source.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => _source.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => _source.GetKeyUp(key);
    public static bool AnyKey => _source.AnyKey;
    public static bool AnyKeyDown => _source.AnyKeyDown;
    public static string InputString => _source.InputString;

    public static Vector3 MousePosition => new(_source.MousePosition, 0);
    public static Vector2 MouseScrollDelta => _source.MouseScrollDelta;
    public static bool GetMouseButton(int button) => _source.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => _source.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => _source.GetMouseButtonUp(button);
}
