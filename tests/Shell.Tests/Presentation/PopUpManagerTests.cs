/*
 * Tests PopUpManager, a static stack of popups with their masks, sorting orders, animations and
 * close callbacks. The constructor resets the manager and gives it the mask template, and Dispose
 * resets it again, so no popup passes from one test to the next. Popup builds the panels, and the
 * tests push and remove them, run frames and look at the stack, the canvases and whether the
 * objects still live. Tests with Lua callbacks also compare the script state's reference count
 * before and after, which shows a leaked handle.
 */
using System.Numerics;
using Framework.GameCore.UI;
using Framework.GameCore.Utils;
using scenelib;
using scenelib.EventSystems;
using scenelib.UI;
using Shell.Tests.Binding;
using Shell.Tests.Core;
using Shell.Tests.Scripting;
using ScriptRuntime;

namespace Shell.Tests.Presentation;

/// <summary>
/// PopUpManager's state belongs to the process, so this class shares a collection with the others
/// that touch such state and does not run beside them.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PopUpManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the packaged content is in place when
    /// the constructor loads the mask template.
    /// </summary>
    private readonly PackagedContent _content = new();
    private readonly SceneFixture _scene = new();

    public PopUpManagerTests()
    {
        PopUpManager.Reset();
        PopUpManager.Initialize(PackagedContent.Template("Prefabs/Global/PopPanelMask"));
    }

    public void Dispose()
    {
        // The manager lets go of its popups and template before the packaged folder is deleted.
        PopUpManager.Reset();
        _content.Dispose();
    }

    /// <summary>A popup panel with a canvas and one child; with a canvas group it animates.</summary>
    private static SceneObject Popup(string name, bool animated = false)
    {
        // AddPopUp refuses an object without a Canvas. The child is there because the opening
        // animation scales the child, not the popup itself.
        var popup = new SceneObject(name);
        popup.AddComponent<RectTransform>();
        popup.AddComponent<Canvas>();
        if (animated) popup.AddComponent<CanvasGroup>();
        popup.AddComponent<PopUpPanel>();
        new SceneObject(name + "/frame").Transform.SetParent(popup.Transform);
        return popup;
    }

    private static int Order(SceneObject o) => o.GetComponent<Canvas>()!.SortingOrder;

    /// <summary>
    /// Orders start from 100, and each push takes two numbers, the mask's and then the popup's: A
    /// gets mask 101 and canvas 102. Removing the top gives one number back: after B at 104 goes, C
    /// gets mask 104 and canvas 105. Removing A and B under C at 106 gives nothing back, so D gets
    /// 107 and 108. An empty stack returns to 100, and pushing A twice changes nothing.
    /// </summary>
    public static TheoryData<string, string> Sequences => new()
    {
        // push X, remove -X; expected: each popup's order, its mask's order, then the current order
        { "+A", "A102 A.mask101 =102" },
        { "+A +B", "A102 A.mask101 B104 B.mask103 =104" },
        { "+A +B -B +C", "A102 A.mask101 C105 C.mask104 =105" },
        { "+A +B -B +C -C -A", "=100" },
        { "+A +A", "A102 A.mask101 =102" },
        // Removals below the top must not let a new popup land under an older one.
        { "+A +B +C -A -B +D", "C106 C.mask105 D108 D.mask107 =108" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Sorting_orders_follow_pushes_and_removals(string steps, string expected)
    {
        // One object per letter, so "+A +A" pushes the same popup twice rather than two popups
        // with one name.
        var popups = new Dictionary<string, SceneObject>();
        foreach (var step in steps.Split(' '))
        {
            var name = step[1..];
            // Pushed as modal, because the result line below reads the mask of each popup.
            if (step[0] == '+') PopUpManager.AddPopUp(popups.TryGetValue(name, out var p) ? p : popups[name] = Popup(name), false, true, 0.5f, null);
            else PopUpManager.RemovePopUpDirect(popups[name]);
        }
        // Builds for example "A102 A.mask101 =102": the popups from bottom to top, each followed
        // by its mask, then the current order.
        var actual = PopUpManager.PopUps.SelectMany(p => new[] { $"{p.Name}{Order(p)}", $"{p.Name}.mask{Order(PopUpManager.MaskOf(p)!)}" })
            .Append($"={PopUpManager.CurrentPanelOrder}");
        Assert.Equal(expected, string.Join(" ", actual));
    }

    [Fact]
    public void RemoveAll_empties_the_stack_and_resets_the_order()
    {
        var a = Popup("A");
        var b = Popup("B");
        PopUpManager.AddPopUp(a, true, true, 0.5f, null);
        PopUpManager.AddPopUp(b, false, false, 0.5f, null);
        PopUpManager.RemoveAll();
        // Destroyed objects go at the end of a frame, so one must pass before IsAlive is checked.
        _scene.Frame();
        Assert.Empty(PopUpManager.PopUps);
        Assert.Equal(100, PopUpManager.CurrentPanelOrder);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void A_popup_without_a_canvas_is_refused_and_changes_nothing()
    {
        var bare = new SceneObject("bare");
        // The message is just the name of the missing component. The refusal must come before the
        // stack or the order changes.
        var e = Assert.Throws<InvalidOperationException>(() => PopUpManager.AddPopUp(bare, true, true, 0.5f, null));
        Assert.Equal("Canvas", e.Message);
        Assert.Empty(PopUpManager.PopUps);
        Assert.Equal(100, PopUpManager.CurrentPanelOrder);
    }

    /// <summary>
    /// A mask exists only for a modal popup, and a click closes only if autoClose is set too.
    /// Without a mask there is nothing to click, so autoClose alone has no effect.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, false)]
    public void A_modal_popup_gets_a_mask_that_closes_the_top_popup_on_a_click_only_when_asked(bool hasModal, bool autoClose, bool masked, bool closes)
    {
        var below = Popup("below");
        var top = Popup("top");
        PopUpManager.AddPopUp(below, false, false, 0.5f, null);
        PopUpManager.AddPopUp(top, autoClose, hasModal, 0.5f, null);
        var mask = PopUpManager.MaskOf(top);
        Assert.Equal(masked, mask != null);
        // Calls the listener directly, without input or raycasts; the test below covers that path.
        // The null checks let a mask without a listener count as one that does not close.
        if (mask != null) mask.GetComponent<EventTriggerListener>()?.OnPointerClick(new PointerEventData(new SceneObject("events").AddComponent<EventSystem>()));
        Assert.Equal(closes, !PopUpManager.PopUps.Contains(top));
        // The click must take the top popup only.
        Assert.Contains(below, PopUpManager.PopUps);
    }

    [Fact]
    public void A_click_on_the_mask_through_the_input_driver_closes_the_top_popup()
    {
        using var t = new BoundState();
        // Without an EventSystem the input driver's mouse events would not reach the mask.
        new SceneObject("events").AddComponent<EventSystem>();
        var below = Popup("below");
        var top = Popup("top");
        PopUpManager.AddPopUp(below, false, false, 0.5f, null);
        PopUpManager.AddPopUp(top, true, true, 0.5f, null);
        // A frame with the popups on screen before the mouse moves.
        t.Frame();

        // The point (5, 5) lies on the mask. Move, press and release each get a frame of their
        // own, and the last two let the click close the popup and the object be destroyed.
        t.Host.Input.MoveMouse(new Vector2(5, 5));
        t.Frame();
        t.Host.Input.PressMouse(0);
        t.Frame();
        t.Host.Input.ReleaseMouse(0);
        t.Frame(2);

        Assert.Equal([below], PopUpManager.PopUps);
        Assert.False(top.IsAlive);
    }

    [Fact]
    public void The_mask_keeps_the_template_colour_at_the_asked_opacity()
    {
        var popup = Popup("p");
        PopUpManager.AddPopUp(popup, true, true, 0.25f, null);
        // The coloured image sits on the child named "Mask", not on the mask object itself. Black
        // comes from the template and 0.25 from the call.
        var image = PopUpManager.MaskOf(popup)!.Transform.Find("Mask")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(new Color(0, 0, 0, 0.25f), image.Color);
    }

    [Fact]
    public void An_animated_popup_grows_from_seven_tenths_and_on_close_shrinks_fades_and_goes()
    {
        var popup = Popup("p", animated: true);
        var child = popup.Transform.GetChild(0);
        PopUpManager.AddPopUp(popup, true, true, 0.5f, null);
        // The starting scale is set by AddPopUp itself, before any frame. Its z is 0 and reaches 1
        // only with the animation.
        Assert.Equal(new Vector3(0.7f, 0.7f, 0), child.LocalScale);
        // Twelve frames are enough for the opening to finish, and below for the closing.
        for (int i = 0; i < 12; i++) _scene.Frame();
        Assert.Equal(Vector3.One, child.LocalScale);

        PopUpManager.RemovePopUp(popup);
        // The popup leaves the stack at once, while its object lives on until the closing
        // animation ends.
        Assert.Empty(PopUpManager.PopUps);
        _scene.Frame();
        Assert.True(popup.IsAlive);
        for (int i = 0; i < 12; i++) _scene.Frame();
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void A_popup_pushed_again_while_it_closes_stays_alive()
    {
        var popup = Popup("p", animated: true);
        PopUpManager.AddPopUp(popup, true, true, 0.5f, null);
        PopUpManager.RemovePopUp(popup);
        // One frame puts the popup in the middle of its closing animation when it is pushed again.
        _scene.Frame();
        PopUpManager.AddPopUp(popup, true, true, 0.5f, null);
        // Twenty frames are more than the closing needs, so a destruction still pending from the
        // first removal would show. Alpha 1 shows that the fade was undone as well.
        for (int i = 0; i < 20; i++) _scene.Frame();
        Assert.True(popup.IsAlive);
        Assert.Equal(1f, popup.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Contains(popup, PopUpManager.PopUps);
    }

    [Fact]
    public void A_popup_without_a_canvas_group_is_destroyed_at_the_end_of_the_frame()
    {
        var popup = Popup("p");
        PopUpManager.AddPopUp(popup, true, true, 0.5f, null);
        PopUpManager.RemovePopUp(popup);
        _scene.Frame();
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void GetPanel_finds_a_registered_panel_by_its_identifier()
    {
        var popup = Popup("p");
        PopUpManager.AddPopUp(popup, false, false, 0.5f, null);
        Assert.Same(popup.GetComponent<PopUpPanel>(), PopUpManager.GetPanel(""));
        // An unknown identifier gives null, not an exception.
        Assert.Null(PopUpManager.GetPanel("unknown"));
    }

    [Fact]
    public void The_close_callback_runs_once_and_its_handle_is_released_by_every_removal()
    {
        using var t = new BoundState();
        // Taken before any GetFunction call, because each of them adds a handle that the manager
        // must release.
        int before = t.Vm.ReferenceCount;
        t.Run("closed = 0 function onClose() closed = closed + 1 end");
        var closed = Popup("closed");
        var direct = Popup("direct");
        var all = Popup("all");
        PopUpManager.AddPopUp(closed, true, true, 0.5f, t.Vm.GetFunction("onClose"));
        PopUpManager.AddPopUp(direct, true, true, 0.5f, t.Vm.GetFunction("onClose"));
        PopUpManager.AddPopUp(all, true, true, 0.5f, t.Vm.GetFunction("onClose"));
        // Pushing a registered popup again keeps its callback and drops the handle handed over.
        PopUpManager.AddPopUp(all, true, true, 0.5f, t.Vm.GetFunction("onClose"));
        PopUpManager.RemovePopUp(closed);
        PopUpManager.RemovePopUpDirect(direct);
        PopUpManager.RemoveAll();
        // Of the three ways out, only RemovePopUp runs the callback; RemovePopUpDirect and
        // RemoveAll just release it. Lua numbers arrive as doubles, hence 1.0.
        Assert.Equal(1.0, t.Eval("return closed"));
        // Four handles were handed over, one of them for a popup already registered, and none may
        // remain.
        Assert.Equal(before, t.Vm.ReferenceCount);
    }

    [Fact]
    public void A_failing_close_callback_still_releases_its_handle_and_removes_the_popup()
    {
        using var t = new BoundState();
        int before = t.Vm.ReferenceCount;
        t.Run("function onClose() error('close failed') end");
        var popup = Popup("p", animated: true);
        PopUpManager.AddPopUp(popup, true, true, 0.5f, t.Vm.GetFunction("onClose"));
        // The script error reaches the caller, but only after the popup is off the stack and its
        // handle released.
        Assert.ThrowsAny<Exception>(() => PopUpManager.RemovePopUp(popup));
        // One frame is enough although this popup has a canvas group: after a failed callback it
        // goes without the closing animation.
        t.Frame();
        Assert.False(popup.IsAlive);
        Assert.Empty(PopUpManager.PopUps);
        Assert.Equal(before, t.Vm.ReferenceCount);
    }

    // The scripts' sound module: it records its call and completes whatever tweens run, so "sound:1" means the close
    // animation had started when it ran.
    private const string Recorder = "Sound = { RemovePopUp = function() calls[#calls + 1] = 'sound:' .. Stagecraft.Tweening.Tweens.KillAll(true) end }";

    /// <summary>
    /// Columns: whether the popup animates, the Lua code for Sound, the calls expected in order,
    /// and a part of the error message, or null when nothing is thrown. The callback comes first in
    /// each row. With Sound missing, the error names it and only the callback is recorded.
    /// </summary>
    public static TheoryData<bool, string, string, string?> CloseNotices => new()
    {
        { true, Recorder, "callback sound:1", null },
        { false, Recorder, "callback sound:0", null },
        // A failing notice reaches the caller once the popup is off the stack and on its way out.
        { true, "Sound = { RemovePopUp = function() calls[#calls + 1] = 'sound' error('no speaker') end }", "callback sound", "no speaker" },
        { false, "Sound = nil", "callback", "Sound" },
    };

    [Theory]
    [MemberData(nameof(CloseNotices))]
    public void Closing_runs_the_callback_then_the_animation_then_the_sound_notice(bool animated, string sound, string expected, string? error)
    {
        // With two dollar signs, only double braces insert C# values, so the single braces stay
        // Lua tables.
        using var h = new HostFixture($$"""
            calls = {}
            function onClose() calls[#calls + 1] = 'callback' end
            {{sound}}
            function Setup() end
            """);
        var lua = h.StartedHost().State!;
        // Counted after the host has started, so handles it took for itself do not look like
        // leaks.
        int references = lua.ReferenceCount;
        var popup = Popup("p", animated);
        PopUpManager.AddPopUp(popup, false, true, 0.5f, lua.GetFunction("onClose"));
        // Lets the opening animation finish. A tween still running from it would be counted by the
        // sound notice and spoil "sound:1".
        h.Frames(12);

        // The exception is kept rather than asserted here, so the checks on order, stack and
        // handles run for the failing rows too.
        var thrown = Record.Exception(() => PopUpManager.RemovePopUp(popup));

        if (error == null) Assert.Null(thrown);
        else Assert.Contains(error, Assert.IsType<ScriptError>(thrown).Message);
        Assert.Equal(expected, lua.Evaluate("return table.concat(calls, ' ')"));
        Assert.Empty(PopUpManager.PopUps);
        Assert.Equal(references, lua.ReferenceCount);
        // The popup must also go when the notice failed, and an animated one needs these frames to
        // finish closing.
        h.Frames(12);
        Assert.False(popup.IsAlive);
    }
}
