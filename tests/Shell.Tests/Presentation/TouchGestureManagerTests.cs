/*
 * Feeds touches into the host's input, steps frames and checks which Lua handlers
 * TouchGestureManager calls, in what order and with what kind of argument. Register passes
 * recorder functions to SetLuaFunction, the recorders append to the Lua table calls, and Calls or
 * Distinct reads that table back. Gestures arrive only after Initialize, while the Update handler
 * needs a TouchGestureManager component in the scene. The manager's handlers are static, so each
 * test ends by clearing them.
 */
using System.Numerics;
using Framework.GameCore.TouchGestures;
using scenelib;
using Shell.Tests.Binding;
using Stagecraft.Gestures;

namespace Shell.Tests.Presentation;

/// <summary>Gestures made through the input driver, as a player makes them, reaching the script handlers.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class TouchGestureManagerTests : IDisposable
{
    // The seventeen parameters in the order SetLuaFunction takes them.
    private static readonly string[] Parameters =
    [
        "TouchStart", "TouchDown", "TouchUp", "DragStart", "Drag", "DragEnd", "SwipeStart", "Swipe", "SwipeEnd",
        "LongTap", "LongTapStart", "LongTapEnd", "Pinch", "PinchIn", "PinchOut", "PinchEnd", "Update",
    ];

    private readonly BoundState _t = new();

    /// <summary>
    /// OnDispose stops the calls but keeps the registered functions, so they are cleared
    /// separately. Both steps come before the script state is disposed, since the handles point
    /// into it.
    /// </summary>
    public void Dispose()
    {
        TouchGestureManager.OnDispose();
        TouchGestureManager.SetLuaFunction(null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null);
        _t.Dispose();
    }

    /// <summary>Registers recorders for the named handlers (the others none): each call appends "name:argument type".</summary>
    private void Register(params string[] names)
    {
        // Handlers are matched by position, so each one left out must still pass nil to keep the
        // later ones in place. A name not in Parameters is ignored without an error.
        var args = Parameters.Select(p => names.Contains(p) ? $"rec('{p}')" : "nil");
        // A recorder notes the Lua type of its first argument, so a handler called with nothing
        // shows as "Update:nil". A second argument, if given, adds its name.
        _t.Run($$"""
            calls = {}
            function rec(name) return function(a, b) calls[#calls + 1] = name .. ':' .. type(a) .. (b and (':' .. b.name) or '') end end
            local M = Framework.GameCore.TouchGestures.TouchGestureManager
            M.SetLuaFunction({{string.Join(", ", args)}})
            """);
    }

    private List<string> Calls()
    {
        // The count comes back from Lua as a number object, hence the conversion. Lua tables start
        // at 1, and so does the range.
        int n = Convert.ToInt32(_t.Eval("return #calls"));
        return Enumerable.Range(1, n).Select(i => (string)_t.Eval($"return calls[{i}]")!).ToList();
    }

    /// <summary>
    /// Handlers such as Swipe can fire on many frames. Dropping repeats leaves the order of first
    /// calls, which does not depend on the frame count.
    /// </summary>
    private List<string> Distinct() => Calls().Distinct().ToList();

    /// <summary>
    /// One finger moves from x = 100 to 250 in five steps of 30, with a frame after each so that
    /// each position is seen.
    /// </summary>
    private void Swipe()
    {
        _t.Host.Input.TouchDown(0, new Vector2(100, 100)); _t.Frame();
        for (int x = 130; x <= 250; x += 30) { _t.Host.Input.TouchMove(0, new Vector2(x, 100)); _t.Frame(); }
        _t.Host.Input.TouchUp(0); _t.Frame();
    }

    /// <summary>
    /// Two fingers start 100 apart and end 140 apart, so the pinch test expects PinchOut and no
    /// PinchIn.
    /// </summary>
    private void Spread()
    {
        _t.Host.Input.TouchDown(0, new Vector2(100, 100)); _t.Host.Input.TouchDown(1, new Vector2(200, 100)); _t.Frame();
        _t.Host.Input.TouchMove(1, new Vector2(240, 100)); _t.Frame();
        _t.Host.Input.TouchUp(0); _t.Host.Input.TouchUp(1); _t.Frame();
    }

    /// <summary>
    /// Update is registered too but does not appear, because Initialize alone adds no component to
    /// the scene.
    /// </summary>
    [Fact]
    public void A_swipe_reaches_the_touch_and_swipe_handlers_with_the_gesture_record()
    {
        _t.Run("Framework.GameCore.TouchGestures.TouchGestureManager.Initialize()");
        Register(Parameters);
        Swipe();
        Assert.Equal(["TouchStart:userdata", "SwipeStart:userdata", "Swipe:userdata", "SwipeEnd:userdata", "TouchUp:userdata"],
            Distinct().Where(c => !c.StartsWith("TouchDown", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_pinch_passes_one_number_never_the_record()
    {
        _t.Run("Framework.GameCore.TouchGestures.TouchGestureManager.Initialize()");
        Register("Pinch", "PinchIn", "PinchOut", "PinchEnd");
        Spread();
        Assert.Equal(["Pinch:number", "PinchOut:number", "PinchEnd:number"], Distinct());
    }

    [Fact]
    public void The_tenth_parameter_is_the_long_tap_and_the_eleventh_its_start()
    {
        _t.Run("Framework.GameCore.TouchGestures.TouchGestureManager.Initialize()");
        Register("LongTap", "LongTapStart", "LongTapEnd");
        _t.Host.Input.TouchDown(0, new Vector2(100, 100));
        // Holds the finger still for 70 frames, long enough for the long tap to begin and repeat.
        // If parameters ten and eleven were swapped, LongTap would be recorded before
        // LongTapStart.
        _t.Frame(70);
        _t.Host.Input.TouchUp(0); _t.Frame();
        Assert.Equal(["LongTapStart:userdata", "LongTap:userdata", "LongTapEnd:userdata"], Distinct());
    }

    [Fact]
    public void Dispose_stops_everything_and_Initialize_brings_back_the_gestures_but_not_the_frame_hook()
    {
        new SceneObject("gestures").AddComponent<TouchGestureManager>();
        Register("Update", "TouchStart");
        _t.Frame(3);
        Swipe();
        Assert.DoesNotContain("TouchStart:nil", Calls());
        Assert.Equal(["Update:nil"], Distinct()); // nothing subscribed yet: only the frame hook

        _t.Run("calls = {} Framework.GameCore.TouchGestures.TouchGestureManager.OnDispose()");
        _t.Frame(3);
        Assert.Empty(Calls());

        // Register is not called again: the functions given before OnDispose are still held, so
        // subscribing anew is enough for TouchStart to arrive.
        _t.Run("Framework.GameCore.TouchGestures.TouchGestureManager.Initialize()");
        Swipe();
        Assert.Equal(["TouchStart:userdata"], Distinct());
    }

    [Fact]
    public void Replaced_handles_are_released_and_the_call_needs_all_seventeen()
    {
        // Each function passed holds one reference and nil holds none, so two handlers add 2. The
        // second Register makes new closures, and the count stays the same only if the old two are
        // let go.
        int before = _t.Vm.ReferenceCount;
        Register("TouchStart", "Swipe");
        Assert.Equal(before + 2, _t.Vm.ReferenceCount);
        Register("TouchStart", "Swipe");
        Assert.Equal(before + 2, _t.Vm.ReferenceCount);
        Assert.Contains("no overload for method takes '16' arguments",
            _t.Fail("Framework.GameCore.TouchGestures.TouchGestureManager.SetLuaFunction(" + string.Join(", ", Enumerable.Repeat("nil", 16)) + ")").Message);
    }

    [Fact]
    public void A_quick_touch_calls_its_function_with_the_gesture_and_the_object_and_a_released_one_is_skipped()
    {
        var target = new SceneObject("button");
        var quick = target.AddComponent<QuickTouch>();
        // fn is a Lua global so that the later chunks can name it again.
        _t.Run("""
            calls = {}
            fn = function(g, obj) calls[#calls + 1] = type(g) .. ':' .. obj.name end
            Framework.GameCore.TouchGestures.TouchGestureManager.SetQuickTouchEvent(scenelib.SceneObject.Find('button'), fn)
            """);
        quick.OnTouch.Invoke(new Gesture());
        Assert.Equal(["userdata:button"], Calls());

        Assert.Contains("has no QuickTouch component",
            _t.Fail("Framework.GameCore.TouchGestures.TouchGestureManager.SetQuickTouchEvent(scenelib.SceneObject.New('plain'), fn)").Message);
        _t.Run("Framework.GameCore.TouchGestures.TouchGestureManager.SetQuickTouchEvent(scenelib.SceneObject.Find('button'), nil)");
        quick.OnTouch.Invoke(new Gesture());
        Assert.Single(Calls());
    }
}
