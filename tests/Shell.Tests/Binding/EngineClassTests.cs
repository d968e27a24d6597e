/*
 * Runs short script snippets against engine, UI and package classes and compares what they return.
 * The theory covers single members, each row in a fresh state, while the tween test lets frames
 * pass so that a package calls back into script functions. Together they show that member names
 * used by scripts reach working code.
 */
namespace Shell.Tests.Binding;

/// <summary>Engine, UI and package classes as scripts use them, run against the real state.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class EngineClassTests
{
    /// <summary>
    /// Most rows use numbers that can be checked by hand: xMax is 1 + 3 = 4 and horizontal is 1 + 2
    /// = 3. The timeScale row sets the value back to 1, because the setting is static and would
    /// otherwise reach later tests.
    /// </summary>
    public static TheoryData<string, object?> Snippets => new()
    {
        { "local go = scenelib.SceneObject.New('p') go.transform.localPosition = Vector3.New(1, 2, 3) return go.transform.position.y", 2.0 },
        { "local a = scenelib.SceneObject.New('a') local b = scenelib.SceneObject.New('b') b.transform:SetParent(a.transform, false) return a.transform.childCount", 1.0 },
        { "local go = scenelib.SceneObject.New('p') go:SetActive(false) return go.activeSelf", false },
        { "return scenelib.Rect.New(1, 2, 3, 4).xMax", 4.0 },
        { "return scenelib.RectTransform.Edge.IntToEnum(2) == scenelib.RectTransform.Edge.Top", true },
        { "return scenelib.KeyCode.Space:ToInt()", 32.0 },
        { "scenelib.Time.timeScale = 0.5 local v = scenelib.Time.timeScale scenelib.Time.timeScale = 1 return v", 0.5 },
        { "return scenelib.RectOffset.New(1, 2, 3, 4).horizontal", 3.0 },
        { "local t = System.Collections.Hashtable.New() t:Add('k', 5) return t:get_Item('k')", 5.0 },
        { "local img = scenelib.SceneObject.New('i'):AddComponent('Image') img.fillAmount = 0.25 return img.fillAmount", 0.25 },
        { "local o = scenelib.UI.Dropdown.OptionData.New('first') return o.text", "first" },
    };

    [Theory]
    [MemberData(nameof(Snippets))]
    public void A_snippet_reaches_the_engine_member(string code, object? expected)
    {
        using var t = new BoundState();
        var value = t.Eval(code);
        // A float result is widened to double to match the expected values, since a boxed float
        // and a boxed double do not compare equal.
        Assert.Equal(expected, value is float f ? (double)f : value);
    }

    [Fact]
    public void A_tween_over_script_accessors_drives_a_script_value_over_frames()
    {
        using var t = new BoundState();
        // The names v and tween are globals because the later Eval calls are separate chunks and
        // could not see locals of this one.
        t.Run("""
            v = 0
            local Core = Stagecraft.Tweening.Core
            tween = Stagecraft.Tweening.Tweens.To(Core.TweenGetter_float(function() return v end), Core.TweenSetter_float(function(x) v = x end), 10, 0.1)
            """);
        t.Frame(20);
        Assert.Equal(10.0, t.Eval("return v"));
        // Either answer is accepted, as a finished tween may already be inactive by the time it is
        // asked.
        Assert.Equal(true, t.Eval("return tween.isComplete or not tween.isActive"));
    }
}
