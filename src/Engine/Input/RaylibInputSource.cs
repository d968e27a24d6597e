/*
 * Translates Raylib's per-frame input into queued events for the base class, which calls Gather
 * from Poll. Keys, buttons and the wheel are read as changes since Raylib's last frame, so Poll
 * should run once per Raylib frame. Focus and mouse position are plain states, so the last value
 * sent is remembered and only differences are queued.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace scenelib;

/// <summary>Reads the Raylib window's keyboard, mouse and focus each frame. Raylib's y-down mouse is turned y-up here.</summary>
public sealed class RaylibInputSource : BufferedInputSource
{
    /// <summary>
    /// Keys absent from this table are never queried, so they produce no key events.
    /// </summary>
    private static readonly (KeyCode Ours, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    /// <summary>
    /// Starts equal to the base class's HasFocus, so a window that opens without focus still queues
    /// a change.
    /// </summary>
    private bool _focused = true;
    /// <summary>
    /// NaN equals nothing, so the first Gather queues the mouse position wherever it is, even at
    /// (0, 0).
    /// </summary>
    private Vector2 _mouse = new(float.NaN);

    protected override void Gather()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            EnqueueFocus(focused);
        }

        foreach (var (ours, raylib) in Keys)
        {
            if (Raylib.IsKeyPressed(raylib)) EnqueueKey(ours, true);
            if (Raylib.IsKeyReleased(raylib)) EnqueueKey(ours, false);
        }

        int codepoint;
        StringBuilder? typed = null;
        // GetCharPressed takes one character off Raylib's queue and returns 0 once it is empty.
        // The validity check matters because ConvertFromUtf32 throws on surrogates and values
        // above 0x10FFFF; a character beyond 0xFFFF becomes two chars.
        while ((codepoint = Raylib.GetCharPressed()) != 0)
            if (Rune.IsValid(codepoint)) (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(codepoint));
        if (typed != null) EnqueueText(typed.ToString());

        var raw = Raylib.GetMousePosition();
        // In a window 720 high, a raw y of 100 becomes 620. A change of height therefore also
        // counts as a mouse move.
        var mouse = new Vector2(raw.X, Raylib.GetScreenHeight() - raw.Y);
        if (mouse != _mouse)
        {
            _mouse = mouse;
            // Queued ahead of the buttons so that a click in the same frame starts touch 0 at the
            // new position.
            EnqueueMouseMove(mouse);
        }
        // Relies on Raylib numbering left, right and middle as 0, 1 and 2, the range
        // EnqueueMouseButton accepts.
        for (var button = 0; button < 3; button++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)button)) EnqueueMouseButton(button, true);
            if (Raylib.IsMouseButtonReleased((MouseButton)button)) EnqueueMouseButton(button, false);
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) EnqueueScroll(wheel);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Numlock, KeyboardKey.NumLock), (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.LeftCommand, KeyboardKey.LeftSuper), (KeyCode.RightCommand, KeyboardKey.RightSuper),
            (KeyCode.Print, KeyboardKey.PrintScreen), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        // The loops below rely on both enums numbering these runs consecutively: i = 3 pairs
        // Alpha3 with Three.
        for (var i = 0; i < 10; i++)
        {
            table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            table.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (var i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        // Ends at F12, reached with i = 11.
        for (var i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return table.ToArray();
    }
}
