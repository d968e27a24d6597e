/*
 * Checks how Lua functions are attached to UI events and to pop-up panels. The first two tests
 * cover EventTriggerListener: one listener per object, and delegates set from Lua that replace the
 * base trigger list. The last sends a Lua close function through LuaUI to the static PopUpManager
 * stack, then checks that it ran once and that its reference was released.
 */
using Framework.GameCore.UI;
using Framework.GameCore.Utils;
using scenelib;
using scenelib.EventSystems;
using scenelib.UI;
using Shell.Tests.Binding;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation;

[Collection(ProcessStateCollection.Name)]
public sealed class EventTriggerListenerTests
{
    [Fact]
    public void Get_returns_the_one_listener_of_an_object_by_object_or_transform()
    {
        using var t = new BoundState();
        var o = new SceneObject("o");
        var first = EventTriggerListener.Get(o);
        Assert.Same(first, EventTriggerListener.Get(o.Transform));
        Assert.Single(o.GetComponents<EventTriggerListener>());
        EventTriggerListener.Remove(o);
        // The removed component is looked for only after a frame has passed.
        t.Frame();
        Assert.Null(o.GetComponent<EventTriggerListener>());
    }

    [Fact]
    public void Script_delegates_receive_the_nine_events_and_the_base_triggers_do_not_run()
    {
        using var t = new BoundState();
        var o = new SceneObject("o");
        var listener = EventTriggerListener.Get(o);
        int baseRuns = 0;
        // This entry would run if the listener passed the click on to its EventTrigger base, so
        // the count must stay at zero.
        var entry = new EventTrigger.Entry { EventId = EventTriggerType.PointerClick };
        entry.Callback.AddListener(_ => baseRuns++);
        listener.Triggers.Add(entry);
        // Each delegate appends its tag to seen. The pointer ones add + when event data arrives
        // and - when it is nil, which shows that the data gets through to Lua.
        t.Run("""
            local L = Framework.GameCore.Utils.EventTriggerListener
            local l = L.Get(scenelib.SceneObject.Find('o'))
            seen = {}
            local function void(tag) return L.VoidDelegate(function() seen[#seen + 1] = tag end) end
            local function pointer(tag) return Framework.GameCore.Utils.EventTriggerListener.PointerEventDelegate(function(e) seen[#seen + 1] = tag .. (e and '+' or '-') end) end
            l.onClick = void('click') l.onEnter = void('enter') l.onExit = void('exit') l.onSelect = void('select')
            l.onUpdateSelect = void('update')
            l.onDown = pointer('down') l.onDrag = pointer('drag') l.onDragEnd = pointer('end') l.onUp = pointer('up')
            """);
        // One object serves all nine calls, as the select handlers accept pointer data too.
        var data = new PointerEventData(new SceneObject("events").AddComponent<EventSystem>());
        listener.OnPointerClick(data);
        listener.OnPointerEnter(data);
        listener.OnPointerExit(data);
        listener.OnSelect(data);
        listener.OnUpdateSelected(data);
        listener.OnPointerDown(data);
        listener.OnDrag(data);
        listener.OnEndDrag(data);
        listener.OnPointerUp(data);
        Assert.Equal("click enter exit select update down+ drag+ end+ up+", t.Eval("return table.concat(seen, ' ')"));
        Assert.Equal(0, baseRuns);
    }

    [Fact]
    public void LuaUI_pops_its_panel_up_and_down_and_hands_the_close_function_to_the_stack()
    {
        using var content = new PackagedContent();
        using var t = new BoundState();
        // The stack and its mask are static, so they are cleared before the test and again in the
        // finally block, even when an assertion fails.
        PopUpManager.Reset();
        PopUpManager.Initialize(PackagedContent.Template("Prefabs/Global/PopPanelMask"));
        try
        {
            // Counted before Lua hands over the close function, so that an equal count at the end
            // proves the reference was let go.
            int before = t.Vm.ReferenceCount;
            var panel = new SceneObject("panel");
            panel.AddComponent<RectTransform>();
            panel.AddComponent<Canvas>();
            panel.AddComponent<PopUpPanel>();
            panel.AddComponent<Framework.GameCore.Lua.LuaUI>();
            var plain = new SceneObject("plain");
            plain.AddComponent<Framework.GameCore.Lua.LuaUI>();
            // The two functions add 1 and 10, so the total tells which ran. The plain object has
            // no PopUpPanel: it never enters the stack and its function is not called, leaving
            // closed at 1 rather than 11.
            t.Run("""
                closed = 0
                ui = scenelib.SceneObject.Find('panel'):GetComponent('LuaUI')
                plain = scenelib.SceneObject.Find('plain'):GetComponent('LuaUI')
                ui:PopUpWithClose(function() closed = closed + 1 end, false, true, 0.3)
                plain:PopUpWithClose(function() closed = closed + 10 end)
                plain:PopUp() plain:RemovePopUp()
                """);
            Assert.Equal([panel], PopUpManager.PopUps);
            // The last argument of PopUpWithClose ends up as the alpha of the mask's image.
            Assert.Equal(0.3f, PopUpManager.MaskOf(panel)!.Transform.Find("Mask")!.SceneObject.GetComponent<Image>()!.Color.A, 3);
            // The collection clears dropped Lua objects before the references are counted.
            t.Run("ui:RemovePopUp() collectgarbage()");
            Assert.Equal(1.0, t.Eval("return closed"));
            Assert.Empty(PopUpManager.PopUps);
            Assert.Equal(before, t.Vm.ReferenceCount);
        }
        finally { PopUpManager.Reset(); }
    }
}
