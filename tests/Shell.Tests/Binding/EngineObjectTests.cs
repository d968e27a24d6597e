/*
 * Checks how engine objects behave once scripts hold them: identity, destruction, property writes,
 * component lookup, inheritance and events. Scripts usually create the objects and store them in
 * globals, and the C# side finds the same object by name with SceneObject.Find to verify or change
 * it. Another test pushes a C# object into a state to see its class registered on demand.
 */
using scenelib;

namespace Shell.Tests.Binding;

/// <summary>Engine objects as scripts hold them: one userdata per object, nil once destroyed.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class EngineObjectTests
{
    [Fact]
    public void One_object_is_one_userdata_so_two_reads_compare_equal()
    {
        using var t = new BoundState();
        t.Run("go = scenelib.SceneObject.New('a')");
        // rawequal ignores any equality metamethod, so it proves that both reads return the same
        // userdata and not merely two equal wrappers.
        Assert.Equal(true, t.Eval("return go.transform == go.transform and rawequal(go.transform, go.transform)"));
        Assert.Equal(true, t.Eval("return go.transform.sceneObject == go"));
    }

    /// <summary>
    /// A new lookup yields plain nil, but go and tr are still userdata in the script. Reads, writes
    /// and method calls on them must therefore raise the error themselves, with the member name in
    /// the text.
    /// </summary>
    [Fact]
    public void A_destroyed_object_reaches_scripts_as_nil_and_an_accessor_on_a_held_one_reads_as_a_nil_index()
    {
        using var t = new BoundState();
        t.Run("go = scenelib.SceneObject.New('a') tr = go.transform");
        scenelib.Object.DestroyImmediate(SceneObject.Find("a"));
        Assert.Equal(true, t.Eval("return scenelib.SceneObject.Find('a') == nil"));
        Assert.Contains("attempt to index activeSelf on a nil value", t.Fail("return go.activeSelf").Message);
        Assert.Contains("attempt to index localPosition on a nil value", t.Fail("tr.localPosition = Vector3.New(1, 1, 1)").Message);
        Assert.Contains("attempt to index SetActive on a nil value", t.Fail("go:SetActive(true)").Message);
    }

    /// <summary>
    /// The last pass, n = 300, decides the outcome: position (300, 2, 3), angle 300 % 90 = 30,
    /// scale 300 / 100 = 3, blue 300 / 300 = 1, and label 300 % 3 + 1 = 1, which is "one".
    /// </summary>
    [Fact]
    public void Placement_colour_and_text_set_from_a_compiled_loop_reach_the_engine()
    {
        using var t = new BoundState();
        t.Run("""
            go = scenelib.SceneObject.New('a')
            local tr = go:AddComponent('RectTransform')
            local text = go:AddComponent('Text')
            local labels = { 'one', 'two', 'three' }
            for n = 1, 300 do
              tr.localPosition = Vector3.New(n, 2, 3)
              tr.localEulerAngles = Vector3.New(0, 0, n % 90)
              tr.localScale = Vector3.New(1, n / 100, 1)
              text.color = Color.New(0, 0, n / 300, 1)
              text.text = labels[n % 3 + 1]
            end
            """);
        var go = SceneObject.Find("a")!;
        Assert.Equal(new System.Numerics.Vector3(300, 2, 3), go.Transform.LocalPosition);
        // Angles and scale are compared to 3 and 5 decimals, because they pass through
        // floating-point conversion and need not come back exact.
        Assert.Equal(30, go.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(3, go.Transform.LocalScale.Y, 5);
        var text = go.GetComponent<scenelib.UI.Text>()!;
        Assert.Equal(new Color(0, 0, 1, 1), text.Color);
        Assert.Equal("one", text.TextValue);
    }

    [Fact]
    public void Component_lookups_take_the_script_name_of_a_registered_class()
    {
        using var t = new BoundState();
        t.Run("go = scenelib.SceneObject.New('a') img = go:AddComponent('Image')");
        // The lookup also matches by base class: asking for Graphic finds the Image.
        Assert.Equal(true, t.Eval("return go:GetComponent('Image') == img and go:GetComponent('Graphic') == img"));
        Assert.Contains("no component class named Nope", t.Fail("go:GetComponent('Nope')").Message);
    }

    [Fact]
    public void A_deferred_class_is_registered_by_require_once_or_by_the_first_push()
    {
        using var t = new BoundState();
        // Must be checked before any script mentions the class, since require would register it.
        Assert.False(t.Vm.IsRegistered(typeof(AnimationClip)));
        Assert.Equal(true, t.Eval("local a = require('scenelib.AnimationClip') return a == require('scenelib.AnimationClip') and a == scenelib.AnimationClip"));
        Assert.True(t.Vm.IsRegistered(typeof(AnimationClip)));

        // A second state starts with the class unregistered, so pushing the first clip has to do
        // the registration. The later require must then return that same table and not build
        // another.
        using var other = new BoundState();
        var clip = new AnimationClip("walk", 2f, 30f, true, []);
        other.Vm.OpenModule();
        other.Vm.BindFunction("clip", s => { s.PushObject(clip); return 1; });
        other.Vm.CloseModule();
        Assert.Equal(2.0, other.Eval("return clip().length"));
        Assert.Equal(true, other.Eval("return require('scenelib.AnimationClip') == scenelib.AnimationClip"));
    }

    /// <summary>
    /// The members read here are not specific to Image. The name is that of the scene object, "a",
    /// seen through the component.
    /// </summary>
    [Fact]
    public void Inherited_members_resolve_through_the_base_tables()
    {
        using var t = new BoundState();
        t.Run("go = scenelib.SceneObject.New('a') img = go:AddComponent('Image')");
        Assert.Equal(true, t.Eval("return img.enabled and img.transform == go.transform and img.name == 'a'"));
        t.Run("img.color = Color.New(1, 0, 0, 1)");
        Assert.Equal(1.0, t.Eval("return img.color.r"));
    }

    [Fact]
    public void Widget_events_take_script_functions_as_listeners()
    {
        using var t = new BoundState();
        t.Run("""
            go = scenelib.SceneObject.New('b')
            button = go:AddComponent('Button')
            toggle = go:AddComponent('Toggle')
            clicks, flips = 0, {}
            button.onClick:AddListener(function() clicks = clicks + 1 end)
            toggle.onValueChanged:AddListener(function(on) flips[#flips + 1] = tostring(on) end)
            """);
        var go = SceneObject.Find("b")!;
        go.GetComponent<scenelib.UI.Button>()!.OnClick.Invoke();
        // Writing the opposite value guarantees a change, whatever the toggle starts with, so the
        // listener runs exactly once.
        go.GetComponent<scenelib.UI.Toggle>()!.IsOn = !go.GetComponent<scenelib.UI.Toggle>()!.IsOn;
        Assert.Equal(1.0, t.Eval("return clicks"));
        Assert.Equal(1.0, t.Eval("return #flips"));
    }

    [Fact]
    public void The_input_validation_delegate_reads_a_character_from_its_code()
    {
        using var t = new BoundState();
        // The character arrives as its code, 97 for 'a', and the script returns 97 - 32 + 65536 =
        // 65601. Just the low 16 bits are kept, which gives 65, or 'A'.
        var validate = (scenelib.UI.InputField.OnValidateInput)t.Eval(
            "return scenelib.UI.InputField.OnValidateInput(function(text, index, c) return c - 32 + 65536 end)")!;
        Assert.Equal('A', validate("", 0, 'a'));
    }
}
