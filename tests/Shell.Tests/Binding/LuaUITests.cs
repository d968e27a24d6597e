/*
 * Tests LuaUI, the component through which a panel's script binds functions to button clicks and
 * opens the panel as a popup. Most tests start from Panel, which builds a small object tree and
 * leaves it in script globals, then bind from script and click from the host through
 * OnClick.Invoke. The bound functions append to the global calls, whose content shows which ran
 * and in what order. Comparing Vm.ReferenceCount before and after shows whether function handles
 * were released. The popup forms are tested on a separate object, with the static PopUpManager
 * reset around each case.
 */
using scenelib;
using scenelib.UI;
using Framework.GameCore.Lua;

namespace Shell.Tests.Binding;

[Collection(Core.ProcessStateCollection.Name)]
public sealed class LuaUITests
{
    /// <summary>A panel object with LuaUI, a child "ok" with a button and a child "label" without one, as script globals.</summary>
    private static (BoundState T, LuaUI Ui, Button Ok) Panel()
    {
        // Ownership of the state passes to the caller, which must dispose it.
        var t = new BoundState();
        var panel = new SceneObject("panel");
        var ui = panel.AddComponent<LuaUI>();
        var ok = new SceneObject("ok");
        ok.Transform.SetParent(panel.Transform);
        var button = ok.AddComponent<Button>();
        new SceneObject("label").Transform.SetParent(panel.Transform);
        t.Run("""
            panel = scenelib.SceneObject.Find('panel')
            ui = panel:GetComponent('LuaUI')
            ok = scenelib.SceneObject.Find('ok')
            label = scenelib.SceneObject.Find('label')
            calls = {}
            function record(tag) return function(go) calls[#calls + 1] = tag .. ':' .. go.name end end
            """);
        return (t, ui, button);
    }

    [Fact]
    public void A_click_runs_the_panel_function_then_the_bound_function_with_the_button_object()
    {
        var (t, _, ok) = Panel();
        // This declares a real variable named _, whose only purpose is to dispose the state when
        // the test ends.
        using var _ = t;
        t.Run("ui.normalLuaFunction = record('normal') ui:AddClick(ok, record('bound')) ui:AddClick(ok.transform, record('again'))");
        ok.OnClick.Invoke();
        // One click gives four entries because each of the two bindings runs the panel function
        // before its own. The second was bound through the transform, yet its function still
        // receives the object named ok.
        Assert.Equal("normal:ok|bound:ok|normal:ok|again:ok", t.Eval("return table.concat(calls, '|')"));
    }

    [Fact]
    public void Bindings_on_an_object_without_a_button_are_kept_and_forgotten_without_error()
    {
        var (t, ui, _) = Panel();
        using var _ = t;
        int before = t.Vm.ReferenceCount;
        t.Run("f = record('x') ui:AddClick(label, f) ui:AddClick(label, record('y'))");
        // The count is of objects, not functions: two functions on label make 1, and it remains 1
        // after f is removed because the other is still bound.
        Assert.Equal(1, ui.BoundObjectCount);
        t.Run("ui:RemoveClick(label, f)");
        Assert.Equal(1, ui.BoundObjectCount);
        // The second call finds nothing left to remove and must pass quietly.
        t.Run("ui:RemoveAllClicks(label) ui:RemoveAllClicks(label)");
        Assert.Equal(0, ui.BoundObjectCount);
        // The global f is cleared and garbage collected first, so that the script itself no longer
        // keeps the function alive when the handles are counted.
        t.Run("f = nil collectgarbage()");
        Assert.Equal(before, t.Vm.ReferenceCount);
    }

    [Fact]
    public void Removing_a_function_never_bound_releases_its_handle_and_keeps_the_bindings()
    {
        var (t, ui, ok) = Panel();
        using var _ = t;
        t.Run("ui:AddClick(ok, record('bound'))");
        // Taken after the binding, so the count includes its handle; the function passed to
        // RemoveClick below must not add a lasting one.
        int held = t.Vm.ReferenceCount;
        t.Run("ui:RemoveClick(ok, function() end)");
        Assert.Equal(held, t.Vm.ReferenceCount);
        ok.OnClick.Invoke();
        Assert.Equal("bound:ok", t.Eval("return table.concat(calls, '|')"));
    }

    [Fact]
    public void Removing_the_last_binding_drops_the_object_and_its_listener()
    {
        var (t, ui, ok) = Panel();
        using var _ = t;
        t.Run("f = record('bound') ui:AddClick(ok, f) ui:RemoveClick(ok, f)");
        Assert.Equal(0, ui.BoundObjectCount);
        // Dropping the last function also takes the listener off the button, so no empty handler
        // is left there.
        Assert.Equal(0, ok.OnClick.ListenerCount);
        ok.OnClick.Invoke();
        Assert.Equal(0.0, t.Eval("return #calls"));
    }

    [Fact]
    public void RemoveAllClicks_also_removes_listeners_other_code_added()
    {
        var (t, _, ok) = Panel();
        using var _ = t;
        // A listener added directly by the host, unknown to LuaUI, which must disappear together
        // with the script's binding.
        ok.OnClick.AddListener(() => { });
        t.Run("ui:AddClick(ok, record('bound')) ui:RemoveAllClicks(ok.transform)");
        Assert.Equal(0, ok.OnClick.ListenerCount);
    }

    [Fact]
    public void Targets_of_neither_kind_are_refused_and_nil_targets_are_ignored()
    {
        var (t, ui, _) = Panel();
        using var _ = t;
        Assert.Contains("invalid arguments to method: Framework.GameCore.Lua.LuaUI.AddClick", t.Fail("ui:AddClick(5, function() end)").Message);
        // A nil target or a nil function fits a signature and so raises no error, but it creates
        // no binding either.
        t.Run("ui:AddClick(nil, function() end) ui:AddClick(ok, nil) ui:RemoveAllClicks(nil)");
        Assert.Equal(0, ui.BoundObjectCount);
    }

    // Each form with the settings it stands for: auto-close (a click on the mask closes), mask, mask alpha.
    public static TheoryData<string, bool, bool, float> PopUpForms => new()
    {
        { "ui:PopUp()", true, true, 0.5f },
        { "ui:PopUp(false)", false, true, 0.5f },
        { "ui:PopUp(true, false)", true, false, 0f },
        { "ui:PopUp(false, true, 0.3)", false, true, 0.3f },
        { "ui:PopUpWithClose(function() end)", true, true, 0.5f },
        { "ui:PopUpWithClose(function() end, false)", false, true, 0.5f },
        { "ui:PopUpWithClose(nil, true, true, 0.2)", true, true, 0.2f },
    };

    [Theory]
    [MemberData(nameof(PopUpForms))]
    public void Every_popup_form_reaches_the_stack_with_its_settings(string code, bool autoClose, bool hasModal, float alpha)
    {
        using var content = new Presentation.PackagedContent();
        using var t = new BoundState();
        // The manager is static, so a popup left by another test would break the comparison with
        // exactly one panel below.
        Framework.GameCore.UI.PopUpManager.Reset();
        Framework.GameCore.UI.PopUpManager.Initialize(Presentation.PackagedContent.Template("Prefabs/Global/PopPanelMask"));
        try
        {
            var panel = new SceneObject("popup");
            panel.AddComponent<RectTransform>();
            panel.AddComponent<Canvas>();
            panel.AddComponent<Framework.GameCore.UI.PopUpPanel>();
            panel.AddComponent<LuaUI>();
            t.Run("ui = scenelib.SceneObject.Find('popup'):GetComponent('LuaUI') " + code);
            Assert.Equal([panel], Framework.GameCore.UI.PopUpManager.PopUps);
            var mask = Framework.GameCore.UI.PopUpManager.MaskOf(panel);
            // Without a modal there is no mask, so the alpha of 0 in that row is never compared.
            Assert.Equal(hasModal, mask != null);
            if (mask != null)
            {
                Assert.Equal(alpha, mask.Transform.Find("Mask")!.SceneObject.GetComponent<Image>()!.Color.A, 3);
                // Auto-close shows as a click handler on the mask. The "?." makes a mask without
                // the listener component count as having no handler.
                Assert.Equal(autoClose, mask.GetComponent<Framework.GameCore.Utils.EventTriggerListener>()?.onClick != null);
            }
            t.Run("ui:RemovePopUpDirect()");
            Assert.Empty(Framework.GameCore.UI.PopUpManager.PopUps);
        }
        finally { Framework.GameCore.UI.PopUpManager.Reset(); }
    }

    [Fact]
    public void A_popup_form_with_too_many_arguments_is_refused()
    {
        var (t, _, _) = Panel();
        using var _ = t;
        // The longest form takes three arguments, so the fourth leaves no signature that fits.
        Assert.Contains("invalid arguments to method: Framework.GameCore.Lua.LuaUI.PopUp", t.Fail("ui:PopUp(true, true, 0.5, 1)").Message);
    }

    [Fact]
    public void Destroying_the_panel_releases_every_handle_and_its_variable_reads_as_a_nil_index()
    {
        var (t, ui, _) = Panel();
        using var _ = t;
        int before = t.Vm.ReferenceCount;
        t.Run("ui.normalLuaFunction = function() end ui:AddClick(ok, function() end) ui:AddClick(label, function() end)");
        // One handle for the panel function and one for each AddClick. The binding on label counts
        // although it has no button.
        Assert.Equal(before + 3, t.Vm.ReferenceCount);
        scenelib.Object.DestroyImmediate(ui.SceneObject);
        Assert.Equal(before, t.Vm.ReferenceCount);
        // The script variable still holds its value after the host object is destroyed; reading a
        // member through it raises this error, which names the member.
        Assert.Contains("attempt to index normalLuaFunction on a nil value", t.Fail("return ui.normalLuaFunction").Message);
    }
}
