/*
 * Matches the touches polled each frame with tracked fingers and turns their movement and timing
 * into gesture records passed to Raise. Update drives everything: it refreshes or begins a
 * FingerTrack per touch id, starts or advances the single FingerPair, then sends each finger
 * through Hold or End and drops those that left. The pair goes first because joining it closes a
 * finger's own gesture, and Hold and End read the flags it sets. The Mode on a finger or pair says
 * which gesture is running. Make and MakePair build a fresh record for each event, and DirectionOf
 * sorts its vector into a direction.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using scenelib;
using scenelib.EventSystems;

namespace Stagecraft.Gestures;

/// <summary>
/// Turns the frame's touches into gesture events. One runs per world, on a hidden persistent object, from the update
/// pass (after input was polled). One finger gives taps, double taps, long presses, drags (the finger came down on a
/// picked object) or swipes (it did not); two fingers give their own taps, long presses, drags and swipes, pinches and
/// twists. Every finger also raises its touch began, held and ended events. Times are real (unscaled) seconds.
/// </summary>
public sealed partial class GestureRecognizer : ScriptBehaviour
{
    /// <summary>
    /// Weak keys let an unreachable world be collected together with its entry, so this table does
    /// not keep old worlds alive.
    /// </summary>
    private static readonly ConditionalWeakTable<World, GestureRecognizer> PerWorld = new();

    private List<FingerTrack> _fingers = new();
    private List<RaycastResult> _hits = new();
    private FingerPair? _pair;
    private bool _ready;
    /// <summary>
    /// Negative infinity makes the gap to the next tap infinite, so the first tap can't count as
    /// the second of a double tap.
    /// </summary>
    private float _lastTapTime = float.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private float _lastTwoFingerTapTime = float.NegativeInfinity;

    /// <summary>The recogniser of the current world, made on first use.</summary>
    public static GestureRecognizer Current
    {
        get
        {
            var world = World.Current;
            // An entry whose recogniser fails the null check falls through to a new one. The entry
            // then still exists, which is why AddOrUpdate is used below: Add would throw on the
            // duplicate key.
            if (PerWorld.TryGetValue(world, out var existing) && existing != null) return existing;
            var host = new SceneObject("[Gestures]");
            DontDestroyOnLoad(host);
            var recognizer = host.AddComponent<GestureRecognizer>();
            PerWorld.AddOrUpdate(world, recognizer);
            return recognizer;
        }
    }

    /// <summary>Seconds a finger must stay still for a long press.</summary>
    public float LongPressTime { get; set; } = 1f;

    /// <summary>Longest gap in seconds between two taps of a double tap.</summary>
    public float DoubleTapTime { get; set; } = 0.3f;

    /// <summary>Farthest two taps of a double tap may lie apart, in pixels.</summary>
    public float DoubleTapDistance { get; set; } = 40f;

    /// <summary>Pixels a finger may move and still count as still.</summary>
    public float MoveThreshold { get; set; } = 10f;

    /// <summary>Pixels the finger distance must change before a pinch begins.</summary>
    public float PinchThreshold { get; set; } = 5f;

    /// <summary>Degrees the fingers must turn before a twist begins.</summary>
    public float TwistThreshold { get; set; } = 2f;

    /// <summary>
    /// Switching this off only prevents new pairs; a pair already running is still updated until
    /// one of its fingers leaves.
    /// </summary>
    public bool TwoFingerGestures { get; set; } = true;

    /// <summary>
    /// Finds the object a finger comes down on. By default: the first object carrying a <see cref="QuickTouch"/> on the
    /// way up from the top UI element under the finger.
    /// </summary>
    public Func<Vector2, SceneObject?>? Picker { get; set; }

    protected override void Update()
    {
        // Ready waits for the first update instead of being raised on creation, so code that has
        // just obtained the recogniser can still subscribe before it fires.
        if (!_ready)
        {
            _ready = true;
            RaiseReady();
        }
        float now = scenelib.Time.UnscaledTime;
        float dt = scenelib.Time.UnscaledDeltaTime;
        int count = scenelib.Input.TouchCount;

        // Seen is cleared for all fingers and set again per reported touch; whatever stays false
        // afterwards is treated as ended.
        foreach (var f in _fingers) f.Seen = false;
        for (int i = 0; i < count; i++)
        {
            var touch = scenelib.Input.GetTouch(i);
            var f = Find(touch.FingerId);
            if (f == null)
            {
                // A touch first met when already over gets no track, so it raises no events at
                // all.
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                f = Begin(touch, now);
            }
            f.Seen = true;
            // Previous must take the old position before Position is overwritten, since
            // DeltaPosition is their difference. A finger begun this frame has both equal and so a
            // zero delta.
            f.Previous = f.Position;
            f.Position = touch.Position;
            f.Phase = touch.Phase;
        }
        // A finger the source no longer reports has ended.
        foreach (var f in _fingers)
            if (!f.Seen) f.Phase = TouchPhase.Ended;

        int active = 0;
        foreach (var f in _fingers) if (f.IsDown) active++;

        // Records count every finger of this frame, those leaving included.
        int present = _fingers.Count;
        // Needs two fingers still down and no running pair. With a third finger down, a new pair
        // can therefore form the frame after the old one ends.
        if (TwoFingerGestures && _pair == null && active >= 2) BeginPair(now, present);
        if (_pair != null) UpdatePair(now, dt, present);

        // The loop runs over a copy, so a change to _fingers during the callbacks can't break the
        // enumeration. A new finger passes through here too and gets its held event in the frame
        // it began.
        foreach (var f in _fingers.ToArray())
        {
            if (f.IsDown) Hold(f, now, dt, present);
            else End(f, now, dt, present);
        }
        // Fingers that left are removed only now, because the pair and the finger counts above
        // still need them.
        _fingers.RemoveAll(static f => !f.IsDown);
    }

    private FingerTrack? Find(int id)
    {
        foreach (var f in _fingers) if (f.Id == id) return f;
        return null;
    }

    /// <summary>
    /// Picks the object and UI element once, at the landing point; both stay with the finger until
    /// it leaves, wherever it moves.
    /// </summary>
    private FingerTrack Begin(Touch touch, float now)
    {
        var f = new FingerTrack(touch.FingerId, touch.Position, now)
        {
            PickedUI = UiElementAt(touch.Position),
        };
        // A custom Picker replaces the default search entirely: its null is not followed by a
        // QuickTouch lookup, and makes a moving finger swipe instead of drag.
        f.Picked = Picker != null ? Picker(touch.Position) : QuickTouchOwner(f.PickedUI);
        _fingers.Add(f);
        int active = 0;
        foreach (var other in _fingers) if (other.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) active++;
        Raise(GestureKind.TouchBegan, Make(f, now, 0f, active));
        if (f.PickedUI != null) Raise(GestureKind.OverUIElement, Make(f, now, 0f, active));
        return f;
    }

    /// <summary>
    /// Advances one finger that is still down. A paired finger raises only its held event, as
    /// UpdatePair handles its movement.
    /// </summary>
    private void Hold(FingerTrack f, float now, float dt, int active)
    {
        Raise(GestureKind.TouchHeld, Make(f, now, dt, active));
        if (f.InPair) return;
        bool movedNow = f.Position != f.Previous;
        // Distance is measured from the start, not the last frame, so slow movement adds up: with
        // a threshold of 10, three steps of 4 pixels in one direction pass it on the third, at 12.
        // Moved then stays set, even if the finger returns.
        if (!f.Moved && Vector2.Distance(f.Position, f.Start) >= MoveThreshold)
        {
            f.Moved = true;
            if (f.Mode == Mode.LongPress) Raise(GestureKind.LongPressEnded, Make(f, now, dt, active));
            f.Mode = f.Picked != null ? Mode.Drag : Mode.Swipe;
            Raise(f.Mode == Mode.Drag ? GestureKind.DragBegan : GestureKind.SwipeBegan, Make(f, now, dt, active));
            // The first Drag or Swipe follows its Began event in the same frame; the return keeps
            // the switch below from raising it twice.
            Raise(f.Mode == Mode.Drag ? GestureKind.Drag : GestureKind.Swipe, Make(f, now, dt, active));
            return;
        }
        switch (f.Mode)
        {
            case Mode.Drag when movedNow: Raise(GestureKind.Drag, Make(f, now, dt, active)); break;
            case Mode.Swipe when movedNow: Raise(GestureKind.Swipe, Make(f, now, dt, active)); break;
            case Mode.LongPress: Raise(GestureKind.LongPress, Make(f, now, dt, active)); break;
            case Mode.None when !f.Moved && now - f.StartTime >= LongPressTime:
                f.Mode = Mode.LongPress;
                Raise(GestureKind.LongPressBegan, Make(f, now, dt, active));
                break;
        }
    }

    /// <summary>
    /// Finishes a finger that left. A cancelled one raises Cancel alone; otherwise the ended event
    /// of its running gesture, or a tap, comes before TouchEnded.
    /// </summary>
    private void End(FingerTrack f, float now, float dt, int active)
    {
        if (f.Phase == TouchPhase.Canceled)
        {
            Raise(GestureKind.Cancel, Make(f, now, dt, active));
            return;
        }
        // EndPair has already cleared InPair when a paired finger gets here, so WasPaired is what
        // keeps it from also raising a one-finger tap.
        if (!f.InPair && !f.WasPaired)
        {
            switch (f.Mode)
            {
                case Mode.Drag: Raise(GestureKind.DragEnded, Make(f, now, dt, active)); break;
                case Mode.Swipe: Raise(GestureKind.SwipeEnded, Make(f, now, dt, active)); break;
                case Mode.LongPress: Raise(GestureKind.LongPressEnded, Make(f, now, dt, active)); break;
                default:
                    if (!f.Moved)
                    {
                        // Times are compared at release. With the default 0.3 seconds, taps on one
                        // spot at 1.0, 1.2 and 1.4 give Tap, DoubleTap, Tap, because the double
                        // tap resets the time and the third starts over.
                        bool second = now - _lastTapTime <= DoubleTapTime && Vector2.Distance(f.Position, _lastTapPosition) <= DoubleTapDistance;
                        if (second)
                        {
                            _lastTapTime = float.NegativeInfinity;
                            Raise(GestureKind.DoubleTap, Make(f, now, dt, active));
                        }
                        else
                        {
                            _lastTapTime = now;
                            _lastTapPosition = f.Position;
                            Raise(GestureKind.Tap, Make(f, now, dt, active));
                        }
                    }
                    break;
            }
        }
        Raise(GestureKind.TouchEnded, Make(f, now, dt, active));
        // The element is looked up again where the finger left, which may differ from the one it
        // landed on. It goes into a new record, leaving the one sent with TouchEnded unchanged.
        var over = UiElementAt(f.Position);
        if (over != null)
        {
            var g = Make(f, now, dt, active);
            g.PickedUIElement = over;
            Raise(GestureKind.UIElementTouchEnded, g);
        }
    }

    /// <summary>
    /// Pairs the first two fingers still down in list order, which is the order they were first
    /// tracked. The pair's object is picked at their midpoint, independently of what either finger
    /// picked.
    /// </summary>
    private void BeginPair(float now, int active)
    {
        FingerTrack? a = null, b = null;
        foreach (var f in _fingers)
        {
            if (!f.IsDown) continue;
            if (a == null) a = f;
            else { b = f; break; }
        }
        if (a == null || b == null) return;
        foreach (var f in new[] { a, b })
        {
            // A finger joining a pair gives up its own drag, swipe or long press.
            switch (f.Mode)
            {
                case Mode.Drag: Raise(GestureKind.DragEnded, Make(f, now, 0f, active)); break;
                case Mode.Swipe: Raise(GestureKind.SwipeEnded, Make(f, now, 0f, active)); break;
                case Mode.LongPress: Raise(GestureKind.LongPressEnded, Make(f, now, 0f, active)); break;
            }
            f.Mode = Mode.None;
            f.InPair = true;
            f.WasPaired = true;
        }
        var mid = (a.Position + b.Position) / 2f;
        _pair = new FingerPair(a, b, now, mid, Vector2.Distance(a.Position, b.Position), AngleOf(a, b))
        {
            Picked = Picker != null ? Picker(mid) : QuickTouchOwner(UiElementAt(mid)),
        };
        Raise(GestureKind.TwoFingerTouchBegan, MakePair(_pair, now, 0f, active));
    }

    /// <summary>
    /// Compares the pair with the last frame, then stores the new values. This happens before the
    /// check for a lifted finger, so the closing events also carry final positions.
    /// </summary>
    private void UpdatePair(float now, float dt, int active)
    {
        var p = _pair!;
        var mid = (p.A.Position + p.B.Position) / 2f;
        float distance = Vector2.Distance(p.A.Position, p.B.Position);
        float angle = AngleOf(p.A, p.B);
        p.DeltaPinch = distance - p.Distance;
        // Wrapping keeps a turn across the 180 degree line small: from 179 to -179 the raw
        // difference is -358, which becomes 2.
        p.TwistDelta = WrapDegrees(angle - p.Angle);
        p.Delta = mid - p.Mid;
        p.Mid = mid;
        p.Distance = distance;
        p.Angle = angle;

        if (!p.A.IsDown || !p.B.IsDown)
        {
            EndPair(p, now, dt, active, canceled: p.A.Phase == TouchPhase.Canceled || p.B.Phase == TouchPhase.Canceled);
            return;
        }

        Raise(GestureKind.TwoFingerTouchHeld, MakePair(p, now, dt, active));
        // The threshold is checked against the starting distance, but events carry the change
        // since the last frame: from 100 to 103 to 106 pixels with a threshold of 5, the pinch
        // begins at 106 with a DeltaPinch of 3.
        if (!p.Pinching && MathF.Abs(distance - p.StartDistance) >= PinchThreshold) p.Pinching = true;
        if (!p.Twisting && MathF.Abs(WrapDegrees(angle - p.StartAngle)) >= TwistThreshold) p.Twisting = true;
        if (p.Pinching && p.DeltaPinch != 0f)
        {
            Raise(GestureKind.Pinch, MakePair(p, now, dt, active));
            Raise(p.DeltaPinch < 0f ? GestureKind.PinchIn : GestureKind.PinchOut, MakePair(p, now, dt, active));
        }
        if (p.Twisting && p.TwistDelta != 0f) Raise(GestureKind.Twist, MakePair(p, now, dt, active));

        bool moved = Vector2.Distance(mid, p.StartMid) >= MoveThreshold;
        if (moved) p.Moved = true;
        // A pinch or twist counts as movement even if the midpoint rests, which rules out a long
        // press or tap.
        if (p.Pinching || p.Twisting) p.Moved = true;
        switch (p.Mode)
        {
            // A drag or swipe can't start once a pinch or twist has, since those flags never reset
            // within a pair. One already running goes on beside them.
            case Mode.None when moved && !p.Pinching && !p.Twisting:
                p.Mode = p.Picked != null ? Mode.Drag : Mode.Swipe;
                Raise(p.Mode == Mode.Drag ? GestureKind.TwoFingerDragBegan : GestureKind.TwoFingerSwipeBegan, MakePair(p, now, dt, active));
                Raise(p.Mode == Mode.Drag ? GestureKind.TwoFingerDrag : GestureKind.TwoFingerSwipe, MakePair(p, now, dt, active));
                break;
            case Mode.None when !p.Moved && now - p.StartTime >= LongPressTime:
                p.Mode = Mode.LongPress;
                Raise(GestureKind.TwoFingerLongPressBegan, MakePair(p, now, dt, active));
                break;
            case Mode.LongPress:
                // Done matches no case here or in EndPair, so a long press broken by movement
                // turns into neither a drag nor a tap.
                if (p.Moved) { Raise(GestureKind.TwoFingerLongPressEnded, MakePair(p, now, dt, active)); p.Mode = Mode.Done; }
                else Raise(GestureKind.TwoFingerLongPress, MakePair(p, now, dt, active));
                break;
            case Mode.Drag when p.Delta != Vector2.Zero: Raise(GestureKind.TwoFingerDrag, MakePair(p, now, dt, active)); break;
            case Mode.Swipe when p.Delta != Vector2.Zero: Raise(GestureKind.TwoFingerSwipe, MakePair(p, now, dt, active)); break;
        }
    }

    /// <summary>
    /// Closes the pair and frees both fingers before any event is raised. A cancel raises
    /// TwoFingerCancel alone, without the ended events of running gestures.
    /// </summary>
    private void EndPair(FingerPair p, float now, float dt, int active, bool canceled)
    {
        _pair = null;
        p.A.InPair = p.B.InPair = false;
        if (canceled)
        {
            Raise(GestureKind.TwoFingerCancel, MakePair(p, now, dt, active));
            return;
        }
        if (p.Pinching) Raise(GestureKind.PinchEnded, MakePair(p, now, dt, active));
        if (p.Twisting) Raise(GestureKind.TwistEnded, MakePair(p, now, dt, active));
        switch (p.Mode)
        {
            case Mode.Drag: Raise(GestureKind.TwoFingerDragEnded, MakePair(p, now, dt, active)); break;
            case Mode.Swipe: Raise(GestureKind.TwoFingerSwipeEnded, MakePair(p, now, dt, active)); break;
            case Mode.LongPress: Raise(GestureKind.TwoFingerLongPressEnded, MakePair(p, now, dt, active)); break;
            case Mode.None when !p.Moved:
                // Only the time between two-finger taps is compared, not their positions.
                if (now - _lastTwoFingerTapTime <= DoubleTapTime)
                {
                    _lastTwoFingerTapTime = float.NegativeInfinity;
                    Raise(GestureKind.TwoFingerDoubleTap, MakePair(p, now, dt, active));
                }
                else
                {
                    _lastTwoFingerTapTime = now;
                    Raise(GestureKind.TwoFingerTap, MakePair(p, now, dt, active));
                }
                break;
        }
        Raise(GestureKind.TwoFingerTouchEnded, MakePair(p, now, dt, active));
    }

    /// <summary>
    /// SwipeVector spans the whole way from the start, while DeltaPosition covers this frame only.
    /// </summary>
    private Gesture Make(FingerTrack f, float now, float dt, int active)
    {
        var vector = f.Position - f.Start;
        return new Gesture
        {
            FingerIndex = f.Id,
            FingerIndexes = [f.Id],
            TouchCount = active,
            StartPosition = f.Start,
            Position = f.Position,
            DeltaPosition = f.Position - f.Previous,
            ActionTime = now - f.StartTime,
            DeltaTime = dt,
            PickedObject = f.Picked,
            PickedUIElement = f.PickedUI,
            SwipeVector = vector,
            SwipeLength = vector.Length(),
            Swipe = DirectionOf(vector),
        };
    }

    private static Gesture MakePair(FingerPair p, float now, float dt, int active)
    {
        var vector = p.Mid - p.StartMid;
        return new Gesture
        {
            FingerIndex = p.A.Id,
            FingerIndexes = [p.A.Id, p.B.Id],
            TouchCount = active,
            StartPosition = p.StartMid,
            Position = p.Mid,
            DeltaPosition = p.Delta,
            ActionTime = now - p.StartTime,
            DeltaTime = dt,
            PickedObject = p.Picked,
            PickedUIElement = p.A.PickedUI,
            SwipeVector = vector,
            SwipeLength = vector.Length(),
            Swipe = DirectionOf(vector),
            DeltaPinch = p.DeltaPinch,
            TwistAngle = p.TwistDelta,
            TwoFingerDistance = p.Distance,
        };
    }

    /// <summary>Eight directions of 45 degrees each, y up.</summary>
    public static SwipeDirection DirectionOf(Vector2 vector)
    {
        if (vector == Vector2.Zero) return SwipeDirection.None;
        float degrees = MathF.Atan2(vector.Y, vector.X) * 180f / MathF.PI;
        // Atan2 gives -180 to 180 degrees, so sectors run from -4 to 4, and both ends mean left:
        // 170 degrees rounds to 4, -170 to -4. The default case is left with -1, down right.
        int sector = (int)MathF.Round(degrees / 45f);
        return sector switch
        {
            0 => SwipeDirection.Right,
            1 => SwipeDirection.UpRight,
            2 => SwipeDirection.Up,
            3 => SwipeDirection.UpLeft,
            4 or -4 => SwipeDirection.Left,
            -3 => SwipeDirection.DownLeft,
            -2 => SwipeDirection.Down,
            _ => SwipeDirection.DownRight,
        };
    }

    /// <summary>
    /// The angle points from a to b, so swapping them would turn it by 180 degrees; the pair keeps
    /// its A and B fixed.
    /// </summary>
    private static float AngleOf(FingerTrack a, FingerTrack b)
    {
        var v = b.Position - a.Position;
        return MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
    }

    private static float WrapDegrees(float d)
    {
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// Returns the first raycast hit, or null without an event system or a hit. The shared _hits
    /// list is overwritten by each call.
    /// </summary>
    private SceneObject? UiElementAt(Vector2 position)
    {
        var system = EventSystem.Current;
        if (system == null) return null;
        _hits.Clear();
        system.RaycastAll(new PointerEventData(system) { Position = position }, _hits);
        return _hits.Count > 0 ? _hits[0].SceneObject : null;
    }

    /// <summary>
    /// A disabled QuickTouch is passed over and the search goes on through its parents.
    /// </summary>
    private static SceneObject? QuickTouchOwner(SceneObject? element)
    {
        for (var t = element == null ? null : element.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<QuickTouch>() is { Enabled: true }) return t.SceneObject;
        return null;
    }

    /// <summary>
    /// A handler's exception is logged and goes no further, so the rest of the frame's gestures
    /// still get processed. The gesture may be null, in which case the log names Ready.
    /// </summary>
    private static void Dispatch<THandler>(THandler? handler, Action<THandler, Gesture> invoke, Gesture? gesture) where THandler : Delegate
    {
        if (handler == null) return;
        try { invoke(handler, gesture!); }
        catch (Exception e) { Log.Exception(e, $"Gesture handler of {gesture?.Kind.ToString() ?? "Ready"}"); }
    }

    /// <summary>
    /// Gives the clone its own empty lists and no pair, so it begins without fingers in progress.
    /// </summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _fingers = new List<FingerTrack>();
        _hits = new List<RaycastResult>();
        _pair = null;
    }

    private enum Mode { None, Drag, Swipe, LongPress, Done }

    /// <summary>
    /// Start and StartTime stay fixed for threshold and duration checks. Seen is renewed each
    /// frame, while Moved and WasPaired stay set once true.
    /// </summary>
    private sealed class FingerTrack(int id, Vector2 start, float startTime)
    {
        public readonly int Id = id;
        public readonly Vector2 Start = start;
        public readonly float StartTime = startTime;
        public Vector2 Position = start, Previous = start;
        public TouchPhase Phase = TouchPhase.Began;
        public bool Seen, Moved, InPair, WasPaired;
        public Mode Mode;
        public SceneObject? Picked, PickedUI;

        public bool IsDown => Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    }

    /// <summary>
    /// The Start values are the baseline for thresholds; Mid, Distance and Angle hold the latest
    /// frame, from which the next deltas are taken.
    /// </summary>
    private sealed class FingerPair(FingerTrack a, FingerTrack b, float startTime, Vector2 mid, float distance, float angle)
    {
        public readonly FingerTrack A = a, B = b;
        public readonly float StartTime = startTime;
        public readonly Vector2 StartMid = mid;
        public readonly float StartDistance = distance, StartAngle = angle;
        public Vector2 Mid = mid, Delta;
        public float Distance = distance, Angle = angle, DeltaPinch, TwistDelta;
        public bool Pinching, Twisting, Moved;
        public Mode Mode;
        public SceneObject? Picked;
    }
}
