/*
 * Turns queued events into per-frame input state that the queries read. Poll runs four steps in a
 * fixed order: BeginFrame drops last frame's edges, Gather lets a subclass queue new events,
 * TryApply consumes the queue from its head, and EndFrame settles touch phases and typed text. The
 * Apply and Touch helpers return false to refuse an event, which leaves it at the head and ends
 * the loop. Their checks therefore compare against what has already changed in this frame, through
 * the down and up sets and the touch phases.
 */
using System.Numerics;
using System.Text;

namespace scenelib;

/// <summary>
/// Input built from a queue of events. Each <see cref="Poll"/> gathers new events and applies them in order to the
/// frame's state. An event that would undo a change already made this frame (a key pressed and released between two
/// polls, a tap shorter than a frame) stays queued for the next poll, so every press is seen for a whole frame.
/// Mouse button 0 is also touch 0. Not thread-safe: events are added and polled on the main thread.
/// </summary>
public abstract class BufferedInputSource : IInputSource
{
    private const int MouseButtonCount = 3;
    private const int MouseFinger = 0;

    /// <summary>
    /// Outlives a poll: events that were refused, and those behind them, are still here next time.
    /// </summary>
    private readonly Queue<InputEvent> _queue = new();
    private readonly HashSet<KeyCode> _keysHeld = new();
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly HashSet<KeyCode> _keysUp = new();
    private readonly bool[] _buttonsHeld = new bool[MouseButtonCount];
    private readonly bool[] _buttonsDown = new bool[MouseButtonCount];
    private readonly bool[] _buttonsUp = new bool[MouseButtonCount];
    /// <summary>
    /// In order of arrival, so an index is not a finger id, and later touches move down an index
    /// when an earlier one is removed.
    /// </summary>
    private readonly List<TouchSlot> _touches = new();
    private readonly StringBuilder _typed = new();

    public bool HasFocus { get; private set; } = true;
    public string InputString { get; private set; } = "";
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }
    public int TouchCount => _touches.Count;
    /// <summary>
    /// Mouse buttons count as keys here and in AnyKeyDown.
    /// </summary>
    public bool AnyKey => _keysHeld.Count > 0 || Array.IndexOf(_buttonsHeld, true) >= 0;
    public bool AnyKeyDown => _keysDown.Count > 0 || Array.IndexOf(_buttonsDown, true) >= 0;

    public void Poll()
    {
        BeginFrame();
        Gather();
        // Peek before Dequeue keeps a refused event at the head, and stopping there preserves
        // order. With A down, A up, B down queued, the first poll applies A down only, and the
        // next applies A up and B down.
        while (_queue.Count > 0 && TryApply(_queue.Peek()))
            _queue.Dequeue();
        EndFrame();
    }

    /// <summary>Adds the events that arrived since the last poll.</summary>
    protected virtual void Gather() { }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touches.Count} touches");
        var t = _touches[index];
        // A touch that began this frame reports no movement, even if a later move in the same
        // frame has already changed its position.
        return new Touch(t.FingerId, t.Position, t.Phase == TouchPhase.Began ? Vector2.Zero : t.Position - t.Previous, t.Phase);
    }

    public bool GetKey(KeyCode key) => _keysHeld.Contains(key);
    public bool GetKeyDown(KeyCode key) => _keysDown.Contains(key);
    public bool GetKeyUp(KeyCode key) => _keysUp.Contains(key);
    /// <summary>
    /// An unknown button number reads as not pressed, whereas EnqueueMouseButton throws for it.
    /// </summary>
    public bool GetMouseButton(int button) => IsButton(button) && _buttonsHeld[button];
    public bool GetMouseButtonDown(int button) => IsButton(button) && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => IsButton(button) && _buttonsUp[button];

    protected void EnqueueKey(KeyCode key, bool down) => _queue.Enqueue(new InputEvent(down ? EventKind.KeyDown : EventKind.KeyUp, (int)key));
    protected void EnqueueText(string text) => _queue.Enqueue(new InputEvent(EventKind.Text, 0, Text: text));
    protected void EnqueueMouseMove(Vector2 position) => _queue.Enqueue(new InputEvent(EventKind.MouseMove, 0, position));
    protected void EnqueueScroll(Vector2 delta) => _queue.Enqueue(new InputEvent(EventKind.Scroll, 0, delta));
    protected void EnqueueFocus(bool focused) => _queue.Enqueue(new InputEvent(EventKind.Focus, focused ? 1 : 0));

    protected void EnqueueMouseButton(int button, bool down)
    {
        if (!IsButton(button)) throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0, 1 and 2");
        _queue.Enqueue(new InputEvent(down ? EventKind.ButtonDown : EventKind.ButtonUp, button));
    }

    /// <summary>
    /// The position given with Ended or Canceled is not used; EndTouch keeps the last position the
    /// touch had.
    /// </summary>
    protected void EnqueueTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        var kind = phase switch
        {
            TouchPhase.Began => EventKind.TouchDown,
            TouchPhase.Moved or TouchPhase.Stationary => EventKind.TouchMove,
            TouchPhase.Ended => EventKind.TouchUp,
            _ => EventKind.TouchCancel,
        };
        _queue.Enqueue(new InputEvent(kind, fingerId, position));
    }

    /// <summary>
    /// The cast turns negative numbers into huge ones, so a single comparison rejects both ends: -1
    /// becomes 4294967295.
    /// </summary>
    private static bool IsButton(int button) => (uint)button < MouseButtonCount;

    private void BeginFrame()
    {
        // Finished touches stay readable for the frame they end in and go here, which also frees
        // their finger id for a new touch.
        _touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        // Survivors restart as Stationary, the phase BeginTouch and EndTouch require before they
        // change an existing touch.
        for (var i = 0; i < _touches.Count; i++)
            _touches[i] = _touches[i] with { Previous = _touches[i].Position, Phase = TouchPhase.Stationary };
        _keysDown.Clear();
        _keysUp.Clear();
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        MouseScrollDelta = Vector2.Zero;
        _typed.Clear();
    }

    private void EndFrame()
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            // Decided only now because EndTouch accepts just Stationary touches: marking Moved
            // earlier would delay a release that follows a move. A touch that moved away and back
            // within the frame stays Stationary.
            if (t.Phase == TouchPhase.Stationary && t.Position != t.Previous)
                _touches[i] = t with { Phase = TouchPhase.Moved };
        }
        InputString = _typed.Length == 0 ? "" : _typed.ToString();
    }

    /// <summary>Applies one event, or returns false when it must wait for the next frame.</summary>
    private bool TryApply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.KeyDown:
            case EventKind.KeyUp:
                return ApplyKey((KeyCode)e.Code, e.Kind == EventKind.KeyDown);
            case EventKind.Text:
                _typed.Append(e.Text);
                return true;
            case EventKind.MouseMove:
                // Set before any later press is applied, since ApplyButton starts touch 0 at this
                // position.
                MousePosition = e.Position;
                if (_buttonsHeld[0]) MoveTouch(MouseFinger, e.Position);
                return true;
            case EventKind.Scroll:
                // Several scrolls in one frame add up: (0, 1) and (0, 2) give (0, 3).
                MouseScrollDelta += e.Position;
                return true;
            case EventKind.Focus:
                // Focus changes are not held back, so when two arrive in one frame only the last
                // shows.
                HasFocus = e.Code != 0;
                return true;
            case EventKind.ButtonDown:
            case EventKind.ButtonUp:
                return ApplyButton(e.Code, e.Kind == EventKind.ButtonDown);
            case EventKind.TouchDown:
                return BeginTouch(e.Code, e.Position);
            case EventKind.TouchMove:
                return MoveTouch(e.Code, e.Position);
            default:
                return EndTouch(e.Code, e.Kind == EventKind.TouchCancel ? TouchPhase.Canceled : TouchPhase.Ended);
        }
    }

    private bool ApplyKey(KeyCode key, bool down)
    {
        // One change per key and frame. This comes before the held check, so a release right after
        // its press waits instead of cancelling it.
        if (_keysDown.Contains(key) || _keysUp.Contains(key)) return false;
        if (down == _keysHeld.Contains(key)) return true; // auto-repeat, or a release we never saw pressed
        if (down) { _keysHeld.Add(key); _keysDown.Add(key); }
        else { _keysHeld.Remove(key); _keysUp.Add(key); }
        return true;
    }

    private bool ApplyButton(int button, bool down)
    {
        if (_buttonsDown[button] || _buttonsUp[button]) return false;
        if (down == _buttonsHeld[button]) return true;
        if (button == 0)
        {
            // The touch goes first because it can refuse, for instance when an injected touch with
            // finger id 0 began this frame. Returning before the button arrays change lets the
            // whole event be retried next poll.
            var touchApplied = down ? BeginTouch(MouseFinger, MousePosition) : EndTouch(MouseFinger, TouchPhase.Ended);
            if (!touchApplied) return false;
        }
        _buttonsHeld[button] = down;
        (down ? _buttonsDown : _buttonsUp)[button] = true;
        return true;
    }

    private bool BeginTouch(int fingerId, Vector2 position)
    {
        var i = FindTouch(fingerId);
        // A second down for a resting finger counts as a move, without a new Began. If the touch
        // began or finished this frame the event waits; after a finish, the next frame has removed
        // the slot and a fresh touch starts.
        if (i >= 0) return _touches[i].Phase == TouchPhase.Stationary && MoveTouch(fingerId, position);
        _touches.Add(new TouchSlot(fingerId, position, position, TouchPhase.Began));
        return true;
    }

    private bool MoveTouch(int fingerId, Vector2 position)
    {
        var i = FindTouch(fingerId);
        // A move for a finger that is not down is consumed and dropped; returning false would
        // block the queue for good.
        if (i < 0) return true;
        if (_touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
        _touches[i] = _touches[i] with { Position = position };
        return true;
    }

    private bool EndTouch(int fingerId, TouchPhase phase)
    {
        var i = FindTouch(fingerId);
        if (i < 0) return true;
        // Refuses a touch that began this frame, so a quick tap shows Began in one frame and Ended
        // in the next.
        if (_touches[i].Phase != TouchPhase.Stationary) return false;
        _touches[i] = _touches[i] with { Phase = phase };
        return true;
    }

    private int FindTouch(int fingerId)
    {
        for (var i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId == fingerId) return i;
        return -1;
    }

    private enum EventKind : byte
    {
        KeyDown, KeyUp, Text, MouseMove, Scroll, Focus, ButtonDown, ButtonUp, TouchDown, TouchMove, TouchUp, TouchCancel,
    }

    /// <summary>
    /// Code holds the key, button or finger id, or 1 and 0 for focus gained and lost. Position
    /// carries the delta for Scroll.
    /// </summary>
    private readonly record struct InputEvent(EventKind Kind, int Code, Vector2 Position = default, string? Text = null);

    /// <summary>
    /// Previous is the position at the start of the frame, or where the touch began if that was
    /// this frame.
    /// </summary>
    private readonly record struct TouchSlot(int FingerId, Vector2 Position, Vector2 Previous, TouchPhase Phase);
}
