/*
 * Passes gesture events to script handles held in static fields. Initialize subscribes one static
 * handler per event to the current recogniser, and each handler reads its field when the event
 * fires, so SetLuaFunction may run before or after Initialize and can swap handles without
 * subscribing again. OnDispose undoes the subscriptions. The per-frame hook is static too, but it
 * runs from LateUpdate and so needs an instance in the scene. SetQuickTouchEvent is a separate
 * route that binds a function to one object's component without using the recogniser events.
 */
using System.Runtime.CompilerServices;
using scenelib;
using ScriptRuntime;
using Stagecraft.Gestures;

namespace Framework.GameCore.TouchGestures;

/// <summary>
/// Forwards sixteen of the gesture recogniser's events to script functions registered in one call, and calls a script
/// hook after every frame while an instance lives in the scene. A handle is checked before every call; a handle that
/// is replaced is released.
/// </summary>
[AutoSingleton(false)]
public sealed class TouchGestureManager : SceneSingleton<TouchGestureManager>
{
    /// <summary>
    /// A stored handle belongs to this class, which disposes it on replacement. A handle put in two
    /// fields would be disposed through one while the other still refers to it.
    /// </summary>
    public static LuaFunctionRef? _on_TouchStart, _on_TouchDown, _on_TouchUp;
    public static LuaFunctionRef? _on_DragStart, _on_Drag, _on_DragEnd;
    public static LuaFunctionRef? _on_SwipeStart, _on_Swipe, _on_SwipeEnd;
    public static LuaFunctionRef? _on_LongTapStart, _on_LongTap, _on_LongTapEnd;
    public static LuaFunctionRef? _on_Pinch, _on_PinchIn, _on_PinchOut, _on_PinchEnd;
    public static LuaFunctionRef? updataFunc;

    // The recogniser each subscription went to, so OnDispose leaves the same one; two Initialize calls subscribe twice.
    private static readonly List<GestureRecognizer> Subscribed = new();
    /// <summary>
    /// Remembers the handle bound to each component so that rebinding can release it. The keys are
    /// weak, so an entry does not keep its component alive.
    /// </summary>
    private static readonly ConditionalWeakTable<QuickTouch, LuaFunctionRef> QuickTouchHandles = new();

    public static void Initialize()
    {
        // Current is read once, so all the subscriptions land on the same recogniser. If Current
        // changes later, the handlers stay on the old one until OnDispose.
        var r = GestureRecognizer.Current;
        r.TouchBegan += On_TouchStart;
        r.TouchHeld += On_TouchDown;
        r.TouchEnded += On_TouchUp;
        r.Drag += On_Drag;
        r.DragBegan += On_DragStart;
        r.DragEnded += On_DragEnd;
        r.SwipeBegan += On_SwipeStart;
        r.Swipe += On_Swipe;
        r.SwipeEnded += On_SwipeEnd;
        r.LongPressBegan += On_LongTapStart;
        r.LongPress += On_LongTap;
        r.LongPressEnded += On_LongTapEnd;
        r.Pinch += On_Pinch;
        r.PinchIn += On_PinchIn;
        r.PinchOut += On_PinchOut;
        r.PinchEnded += On_PinchEnd;
        Subscribed.Add(r);
    }

    public static void OnDispose()
    {
        // Each -= removes a single subscription. A recogniser subscribed twice is listed twice and
        // visited twice, which leaves no handler behind.
        foreach (var r in Subscribed)
        {
            r.TouchBegan -= On_TouchStart;
            r.TouchHeld -= On_TouchDown;
            r.TouchEnded -= On_TouchUp;
            r.Drag -= On_Drag;
            r.DragBegan -= On_DragStart;
            r.DragEnded -= On_DragEnd;
            r.SwipeBegan -= On_SwipeStart;
            r.Swipe -= On_Swipe;
            r.SwipeEnded -= On_SwipeEnd;
            r.LongPressBegan -= On_LongTapStart;
            r.LongPress -= On_LongTap;
            r.LongPressEnded -= On_LongTapEnd;
            r.Pinch -= On_Pinch;
            r.PinchIn -= On_PinchIn;
            r.PinchOut -= On_PinchOut;
            r.PinchEnded -= On_PinchEnd;
        }
        Subscribed.Clear();
        // Only the per-frame hook is released here. The gesture handles stay in their fields, so a
        // later Initialize forwards to them again.
        Replace(ref updataFunc, null);
    }

    /// <summary>Stores all seventeen handles at once; note that the long tap comes before the long-tap start here.</summary>
    public static void SetLuaFunction(LuaFunctionRef? _on_TouchStart, LuaFunctionRef? _on_TouchDown, LuaFunctionRef? _on_TouchUp,
        LuaFunctionRef? _on_DragStart, LuaFunctionRef? _on_Drag, LuaFunctionRef? _on_DragEnd,
        LuaFunctionRef? _on_SwipeStart, LuaFunctionRef? _on_Swipe, LuaFunctionRef? _on_SwipeEnd,
        LuaFunctionRef? _on_LongTap, LuaFunctionRef? _on_LongTapStart, LuaFunctionRef? _on_LongTapEnd,
        LuaFunctionRef? _on_Pinch, LuaFunctionRef? _on_PinchIn, LuaFunctionRef? _on_PinchOut, LuaFunctionRef? _on_PinchEnd,
        LuaFunctionRef? updateFunc)
    {
        // The parameters hide the fields of the same name, so the class name is needed to reach
        // the field. A null argument releases the old handle and silences that event.
        Replace(ref TouchGestureManager._on_TouchStart, _on_TouchStart);
        Replace(ref TouchGestureManager._on_TouchDown, _on_TouchDown);
        Replace(ref TouchGestureManager._on_TouchUp, _on_TouchUp);
        Replace(ref TouchGestureManager._on_DragStart, _on_DragStart);
        Replace(ref TouchGestureManager._on_Drag, _on_Drag);
        Replace(ref TouchGestureManager._on_DragEnd, _on_DragEnd);
        Replace(ref TouchGestureManager._on_SwipeStart, _on_SwipeStart);
        Replace(ref TouchGestureManager._on_Swipe, _on_Swipe);
        Replace(ref TouchGestureManager._on_SwipeEnd, _on_SwipeEnd);
        Replace(ref TouchGestureManager._on_LongTap, _on_LongTap);
        Replace(ref TouchGestureManager._on_LongTapStart, _on_LongTapStart);
        Replace(ref TouchGestureManager._on_LongTapEnd, _on_LongTapEnd);
        Replace(ref TouchGestureManager._on_Pinch, _on_Pinch);
        Replace(ref TouchGestureManager._on_PinchIn, _on_PinchIn);
        Replace(ref TouchGestureManager._on_PinchOut, _on_PinchOut);
        Replace(ref TouchGestureManager._on_PinchEnd, _on_PinchEnd);
        Replace(ref updataFunc, updateFunc);
    }

    /// <summary>The object's quick-touch component gets a new on-touch event whose one listener calls the function with the gesture and the object.</summary>
    public static void SetQuickTouchEvent(SceneObject quickGoj, LuaFunctionRef? touchEvent)
    {
        // The check comes first, so a missing component throws before any handle or event has
        // changed.
        var quick = quickGoj.GetComponent<QuickTouch>()
            ?? throw new InvalidOperationException($"\"{quickGoj.Name}\" has no {nameof(QuickTouch)} component");
        if (QuickTouchHandles.TryGetValue(quick, out var previous) && previous != touchEvent) previous.Dispose();
        // Dropping the entry on null keeps a later call from disposing the released handle a
        // second time.
        if (touchEvent is null) QuickTouchHandles.Remove(quick);
        else QuickTouchHandles.AddOrUpdate(quick, touchEvent);
        // A new event, rather than another listener on the old one, discards the listener that
        // captured the previous handle. With a null function the event is still replaced, and its
        // listener does nothing.
        var onTouch = new QuickTouchEvent();
        onTouch.AddListener(g => { if (touchEvent != null) touchEvent.Call(g, quickGoj); });
        quick.OnTouch = onTouch;
    }

    /// <summary>
    /// Init and Dispose are empty, so they neither subscribe nor unsubscribe; that takes calls to
    /// the static Initialize and OnDispose.
    /// </summary>
    public override void Init() { }

    public override void Dispose() { }

    protected override void LateUpdate()
    {
        if (updataFunc != null) updataFunc.Call();
    }

    private static void Replace(ref LuaFunctionRef? field, LuaFunctionRef? value)
    {
        // Storing the handle already held must not dispose it, or the field would keep a dead
        // handle. Replacing h with h leaves it usable, while replacing h with null disposes it and
        // empties the field.
        if (field is { } old && !ReferenceEquals(old, value)) old.Dispose();
        field = value;
    }

    private static void Forward(LuaFunctionRef? handle, Gesture gesture)
    {
        if (handle != null) handle.Call(gesture);
    }

    private static void ForwardPinch(LuaFunctionRef? handle, Gesture gesture)
    {
        // Pinch functions receive only the pinch delta, not the gesture that the other functions
        // get.
        if (handle != null) handle.Call(gesture.DeltaPinch);
    }

    /// <summary>
    /// These are named methods because -= must be given a delegate equal to the one added; separate
    /// lambdas in Initialize and OnDispose would not match.
    /// </summary>
    private static void On_TouchStart(Gesture g) => Forward(_on_TouchStart, g);
    private static void On_TouchDown(Gesture g) => Forward(_on_TouchDown, g);
    private static void On_TouchUp(Gesture g) => Forward(_on_TouchUp, g);
    private static void On_DragStart(Gesture g) => Forward(_on_DragStart, g);
    private static void On_Drag(Gesture g) => Forward(_on_Drag, g);
    private static void On_DragEnd(Gesture g) => Forward(_on_DragEnd, g);
    private static void On_SwipeStart(Gesture g) => Forward(_on_SwipeStart, g);
    private static void On_Swipe(Gesture g) => Forward(_on_Swipe, g);
    private static void On_SwipeEnd(Gesture g) => Forward(_on_SwipeEnd, g);
    private static void On_LongTapStart(Gesture g) => Forward(_on_LongTapStart, g);
    private static void On_LongTap(Gesture g) => Forward(_on_LongTap, g);
    private static void On_LongTapEnd(Gesture g) => Forward(_on_LongTapEnd, g);
    private static void On_Pinch(Gesture g) => ForwardPinch(_on_Pinch, g);
    private static void On_PinchIn(Gesture g) => ForwardPinch(_on_PinchIn, g);
    private static void On_PinchOut(Gesture g) => ForwardPinch(_on_PinchOut, g);
    private static void On_PinchEnd(Gesture g) => ForwardPinch(_on_PinchEnd, g);
}
