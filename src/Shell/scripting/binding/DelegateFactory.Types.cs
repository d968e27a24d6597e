/*
 * Lists the host delegate types that script functions can be turned into, one call per type.
 * Register empties the factory's table and then runs this list. The type arguments of each call
 * choose an adapter class, ScriptAction for Void and ScriptFunc for Returns, and Add files the
 * resulting creator under the delegate type and fills the runtime's slots for it. A type missing
 * from the list makes CreateDelegate throw. The adapter cache is keyed by function and self table,
 * not by delegate type, so types of the same shape can share an adapter.
 */
using System.Numerics;
using Framework.Events;
using Framework.GameCore.Utils;
using Platform.WebSockets;
using scenelib;
using scenelib.Events;
using scenelib.UI;
using Stagecraft.Gestures;
using Stagecraft.ListView;
using Stagecraft.Pooling;
using Stagecraft.Tweening;
using Stagecraft.Tweening.Core;
using Object = scenelib.Object;

namespace ScriptBinding;

public static partial class DelegateFactory
{
    // Every delegate type scripts can make, by shape: arguments first, then the result kind, then the type.
    private static void RegisterTypes()
    {
        // System
        Void<Action>(a => a.Call, a => a.CallWithSelf);
        // The last type argument is the delegate, the one before it the result, and the rest are
        // arguments: this line uses ScriptFunc<int, bool>. The first lambda binds the plain call,
        // the second the call that passes the self table first; both compile only if the adapter's
        // signature fits the delegate. Without a function the predicate returns false.
        Returns<int, bool, Predicate<int>>(a => a.Call, a => a.CallWithSelf);
        Void<int, Action<int>>(a => a.Call, a => a.CallWithSelf);
        // Four type arguments choose the overload with two arguments and a result. Without a
        // function the comparison returns 0, so all values compare as equal.
        Returns<int, int, int, Comparison<int>>(a => a.Call, a => a.CallWithSelf);
        Returns<int, int, Func<int, int>>(a => a.Call, a => a.CallWithSelf);
        // Object is the engine's class here, through the alias above, not System.Object. A call
        // posted from another thread holds the array itself, so changes made before the main
        // thread runs it are seen by the script.
        Void<Object[], Action<Object[]>>(a => a.Call, a => a.CallWithSelf);
        Void<string, Action<string>>(a => a.Call, a => a.CallWithSelf);
        // Such callbacks often arrive on a pool thread. The shape has no result, so the call is
        // posted to the main thread and returns before the script function has run.
        Void<IAsyncResult, AsyncCallback>(a => a.Call, a => a.CallWithSelf);
        Void<Texture2D, Action<Texture2D>>(a => a.Call, a => a.CallWithSelf);
        Void<ListView, ListViewItem, Action<ListView, ListViewItem>>(a => a.Call, a => a.CallWithSelf);
        // Without a function the result is null, so callers must accept a missing item.
        Returns<ListView, int, ListViewItem?, Func<ListView, int, ListViewItem?>>(a => a.Call, a => a.CallWithSelf);
        Void<ListViewItem, object, Action<ListViewItem, object>>(a => a.Call, a => a.CallWithSelf);
        Void<Material, Action<Material>>(a => a.Call, a => a.CallWithSelf);
        Void<bool, Action<bool>>(a => a.Call, a => a.CallWithSelf);
        // Has as many type arguments as the line for Action<bool>; only the method name tells that
        // bool is the result here and an argument there.
        Returns<bool, Func<bool>>(a => a.Call, a => a.CallWithSelf);
        Void<AsyncOperation, Action<AsyncOperation>>(a => a.Call, a => a.CallWithSelf);
        // own
        Void<Event, EventDispatcher.EventDelegate>(a => a.Call, a => a.CallWithSelf);
        Void<EventTriggerListener.VoidDelegate>(a => a.Call, a => a.CallWithSelf);
        Void<scenelib.EventSystems.PointerEventData, EventTriggerListener.PointerEventDelegate>(a => a.Call, a => a.CallWithSelf);
        // engine
        Void<EngineAction>(a => a.Call, a => a.CallWithSelf);
        // Has the shape of Action<bool> but is a different type, so it needs its own entry:
        // creators are looked up by exact type, and Check refuses a delegate object of the other
        // type.
        Void<bool, EngineAction<bool>>(a => a.Call, a => a.CallWithSelf);
        Void<float, EngineAction<float>>(a => a.Call, a => a.CallWithSelf);
        Void<Vector2, EngineAction<Vector2>>(a => a.Call, a => a.CallWithSelf);
        Void<string, EngineAction<string>>(a => a.Call, a => a.CallWithSelf);
        Void<int, EngineAction<int>>(a => a.Call, a => a.CallWithSelf);
        // Three arguments, then the result: ScriptFunc<string, int, char, char>. Without a
        // function it returns the character '\0'.
        Returns<string, int, char, char, InputField.OnValidateInput>(a => a.Call, a => a.CallWithSelf);
        Void<RectTransform, RectTransform.ReapplyDrivenProperties>(a => a.Call, a => a.CallWithSelf);
        Void<Canvas.WillRenderCanvases>(a => a.Call, a => a.CallWithSelf);
        Void<Camera, Camera.CameraCallback>(a => a.Call, a => a.CallWithSelf);
        Void<string, bool, string, Application.AdvertisingIdentifierCallback>(a => a.Call, a => a.CallWithSelf);
        Void<Application.LowMemoryCallback>(a => a.Call, a => a.CallWithSelf);
        Void<string, string, LogLevel, Application.LogCallback>(a => a.Call, a => a.CallWithSelf);
        Void<float[], AudioClip.PCMReaderCallback>(a => a.Call, a => a.CallWithSelf);
        Void<int, AudioClip.PCMSetPositionCallback>(a => a.Call, a => a.CallWithSelf);
        // tweening
        Void<TweenCallback>(a => a.Call, a => a.CallWithSelf);
        // Each closed generic type is a separate key, so this entry serves SceneObject only.
        Void<SceneObject, TweenCallback<SceneObject>>(a => a.Call, a => a.CallWithSelf);
        // A getter has a result and therefore throws when invoked off the main thread, while the
        // matching setter is posted. One function cannot serve as both while its adapter is
        // cached: Call() returning float does not bind to a setter taking float, and creation
        // fails with an argument error.
        Returns<float, TweenGetter<float>>(a => a.Call, a => a.CallWithSelf);
        Void<float, TweenSetter<float>>(a => a.Call, a => a.CallWithSelf);
        // ScriptFunc<double> is a different adapter from ScriptFunc<float>, so a function cached
        // as a float getter cannot be bound here either.
        Returns<double, TweenGetter<double>>(a => a.Call, a => a.CallWithSelf);
        Void<double, TweenSetter<double>>(a => a.Call, a => a.CallWithSelf);
        Returns<int, TweenGetter<int>>(a => a.Call, a => a.CallWithSelf);
        Void<int, TweenSetter<int>>(a => a.Call, a => a.CallWithSelf);
        Returns<uint, TweenGetter<uint>>(a => a.Call, a => a.CallWithSelf);
        Void<uint, TweenSetter<uint>>(a => a.Call, a => a.CallWithSelf);
        Returns<long, TweenGetter<long>>(a => a.Call, a => a.CallWithSelf);
        Void<long, TweenSetter<long>>(a => a.Call, a => a.CallWithSelf);
        Returns<ulong, TweenGetter<ulong>>(a => a.Call, a => a.CallWithSelf);
        Void<ulong, TweenSetter<ulong>>(a => a.Call, a => a.CallWithSelf);
        // Without a function this returns null, where the numeric getters return zero.
        Returns<string, TweenGetter<string>>(a => a.Call, a => a.CallWithSelf);
        Void<string, TweenSetter<string>>(a => a.Call, a => a.CallWithSelf);
        Returns<Vector2, TweenGetter<Vector2>>(a => a.Call, a => a.CallWithSelf);
        Void<Vector2, TweenSetter<Vector2>>(a => a.Call, a => a.CallWithSelf);
        Returns<Vector3, TweenGetter<Vector3>>(a => a.Call, a => a.CallWithSelf);
        Void<Vector3, TweenSetter<Vector3>>(a => a.Call, a => a.CallWithSelf);
        Returns<Vector4, TweenGetter<Vector4>>(a => a.Call, a => a.CallWithSelf);
        Void<Vector4, TweenSetter<Vector4>>(a => a.Call, a => a.CallWithSelf);
        // Without a function this returns the default quaternion, with all four components zero,
        // which is not the identity rotation.
        Returns<Quaternion, TweenGetter<Quaternion>>(a => a.Call, a => a.CallWithSelf);
        Void<Quaternion, TweenSetter<Quaternion>>(a => a.Call, a => a.CallWithSelf);
        Returns<Color, TweenGetter<Color>>(a => a.Call, a => a.CallWithSelf);
        Void<Color, TweenSetter<Color>>(a => a.Call, a => a.CallWithSelf);
        Returns<Rect, TweenGetter<Rect>>(a => a.Call, a => a.CallWithSelf);
        Void<Rect, TweenSetter<Rect>>(a => a.Call, a => a.CallWithSelf);
        Returns<RectOffset, TweenGetter<RectOffset>>(a => a.Call, a => a.CallWithSelf);
        Void<RectOffset, TweenSetter<RectOffset>>(a => a.Call, a => a.CallWithSelf);
        // spawn pools
        Returns<SceneObject, Vector3, Quaternion, SceneObject, SpawnPool.InstantiateDelegate>(a => a.Call, a => a.CallWithSelf);
        // Without a function the delegate is not null but does nothing, so the object passed to it
        // is left as it is.
        Void<SceneObject, SpawnPool.DestroyDelegate>(a => a.Call, a => a.CallWithSelf);
        // WebSocket client
        Void<WebSocket, OnWebSocketOpenDelegate>(a => a.Call, a => a.CallWithSelf);
        Void<WebSocket, string, OnWebSocketMessageDelegate>(a => a.Call, a => a.CallWithSelf);
        Void<WebSocket, byte[], OnWebSocketBinaryDelegate>(a => a.Call, a => a.CallWithSelf);
        // With a self table the script function receives four arguments: the table, the socket,
        // the ushort and the string.
        Void<WebSocket, ushort, string, OnWebSocketClosedDelegate>(a => a.Call, a => a.CallWithSelf);
        Void<WebSocket, Exception, OnWebSocketErrorDelegate>(a => a.Call, a => a.CallWithSelf);
        // Same shape as OnWebSocketMessageDelegate, so one function can serve both through one
        // adapter. OnWebSocketErrorDelegate takes an Exception instead of a string and cannot
        // share it.
        Void<WebSocket, string, OnWebSocketErrorDescriptionDelegate>(a => a.Call, a => a.CallWithSelf);
        Void<WebSocket, WebSocketFrame, OnWebSocketIncompleteFrameDelegate>(a => a.Call, a => a.CallWithSelf);
        // touch gestures
        Void<Gesture, GestureRecognizer.CancelHandler>(a => a.Call, a => a.CallWithSelf);
        // The handlers that take a Gesture all use ScriptAction<Gesture>, so one function attached
        // to several of them keeps a single adapter. That is why RemoveDelegate leaves the
        // adapter's handles alone: another event may still call through it.
        Void<Gesture, GestureRecognizer.TwoFingerCancelHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TouchBeganHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TouchHeldHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TouchEndedHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TapHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.DoubleTapHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.LongPressBeganHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.LongPressHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.LongPressEndedHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.DragBeganHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.DragHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.DragEndedHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.SwipeBeganHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.SwipeHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.SwipeEndedHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerTouchBeganHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerTouchHeldHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerTouchEndedHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerTapHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerDoubleTapHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerLongPressBeganHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerLongPressHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerLongPressEndedHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwistHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwistEndedHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.PinchHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.PinchInHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.PinchOutHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.PinchEndedHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerDragBeganHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerDragHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerDragEndedHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerSwipeBeganHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerSwipeHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.TwoFingerSwipeEndedHandler>(a => a.Call, a => a.CallWithSelf);
        // Takes no Gesture, unlike its neighbours. A function whose live adapter was made for one
        // of them fails with an argument error here.
        Void<GestureRecognizer.ReadyHandler>(a => a.Call, a => a.CallWithSelf);
        Void<Gesture, GestureRecognizer.OverUIElementHandler>(a => a.Call, a => a.CallWithSelf);
        // A further type needs one more such call. Listing a type twice makes Creators.Add throw
        // during Register, whereas running Register again is fine because it clears the table
        // first.
        Void<Gesture, GestureRecognizer.UIElementTouchEndedHandler>(a => a.Call, a => a.CallWithSelf);
    }
}
