/*
 * Exercises the global Tools table: enumeration conversions, a float tween, object pools, image
 * loading and screenshots. Static helpers are called on the table itself, while loadImage and
 * ScreenShot need a Tools component on a scene object and are called with a colon. Tweens advance
 * with frames alone, but downloads also take real time, so those tests alternate short sleeps with
 * frames until a script global shows completion or 20 seconds pass.
 */
using scenelib;
using scenelib.Rendering;
using Shell.Tests.Core;
using Stagecraft.Pooling;

namespace Shell.Tests.Binding;

/// <summary>Scripts reach the toolbox through the global Tools table.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ToolsScriptTests
{
    [Fact]
    public void Enumeration_conversions_take_any_value_of_the_type_and_fail_for_a_value_without_a_member()
    {
        using var t = new BoundState();
        var L = "scenelib.SystemLanguage";

        Assert.Equal("French", t.Eval($"return Tools.GetStrFromEnum({L}.French)"));
        // The first argument only tells which enumeration is meant: English is passed, yet the
        // text German decides the result.
        Assert.Equal(true, t.Eval($"return Tools.GetEnumFormStr({L}.English, 'German') == {L}.German"));
        Assert.Equal((double)(int)SystemLanguage.German, t.Eval($"return Tools.GetIntFromStr({L}.English, 'German')"));
        // A number without a member, such as 9999, gives nil when text is asked for but raises an
        // error when an enumeration value is asked for.
        Assert.Null(t.Eval($"return Tools.GetStrFromInt({L}.English, 9999)"));
        Assert.Contains("9999 is the value of no member of SystemLanguage", t.Fail($"Tools.GetEnumFromInt({L}.English, 9999)").Message);
        Assert.Contains("no overload for method takes '1' arguments", t.Fail($"Tools.GetEnumFormStr({L}.English)").Message);
    }

    [Fact]
    public void TweenFloat_reports_every_step_to_the_script_function_from_start_to_end()
    {
        using var t = new BoundState();
        // The tween runs from 0 to 1 in 2 s and hands each value to the script function, which
        // stores it in order.
        t.Run("""
            seen = {}
            tween = Tools.TweenFloat(0, function(v) seen[#seen + 1] = v end, 1, 2)
            """);

        // The 2 s tween needs about 120 frames; the other 30 let it finish and would reveal steps
        // reported after its end.
        t.Frame(150); // 2.5 s at 1/60 s a frame

        var values = Enumerable.Range(1, Convert.ToInt32(t.Eval("return #seen"))).Select(i => Convert.ToDouble(t.Eval($"return seen[{i}]"))).ToArray();
        // About one report a frame is expected, so 120 with a margin of ten either way.
        Assert.InRange(values.Length, 110, 130);
        // Each value is paired with its successor; equal neighbours are allowed, a fall is not.
        Assert.True(values.Zip(values.Skip(1)).All(p => p.First <= p.Second), "values do not rise");
        Assert.InRange(values[0], 0, 0.1);
        Assert.Equal(1, values[^1], 5);
    }

    [Fact]
    public void CreateObjectPool_without_a_count_preloads_ten()
    {
        using var t = new BoundState();
        var pool = (SpawnPool)t.Eval("""
            local template = scenelib.SceneObject.New('coin').transform
            local parent = scenelib.SceneObject.New('parent').transform
            return Tools.CreateObjectPool('coins', template, parent)
            """)!;

        // PreloadAmount is the default that was applied, and TotalCount shows that the ten copies
        // were really made.
        Assert.Equal(10, pool.PrefabPools[0].PreloadAmount);
        Assert.Equal(10, pool.PrefabPools[0].TotalCount);
    }

    [Fact]
    public void LoadImage_calls_a_script_function_once_with_the_texture_or_nil_and_releases_it()
    {
        // The image is 2 by 2 pixels at four bytes each, so a loaded texture has a width of 2.
        using var server = LoopbackHttpServer.ServingImage(PngEncoder.Encode(new byte[2 * 2 * 4], 2, 2));
        using var t = new BoundState();
        t.Run("tools = scenelib.SceneObject.New('tools'):AddComponent('Tools'); results = {}");
        // Counted after the component exists and before any callback is passed, so that an equal
        // count at the end means each callback reference was given back.
        int before = t.Vm.ReferenceCount;

        // Three outcomes are covered: a served image gives a texture, a missing one gives nil, and
        // an empty address must not call back at all.
        t.Run($$"""
            tools:loadImage('{{server.Prefix}}image.png', function(tex) results.image = tex and tex.width or 'none' end)
            tools:loadImage('{{server.Prefix}}missing', function(tex) results.missing = tex == nil end)
            tools:loadImage('', function(tex) results.empty = true end)
            """);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (t.Eval("return results.image ~= nil and results.missing ~= nil") is not true)
        {
            Assert.True(DateTime.UtcNow < deadline, "downloads did not complete");
            Thread.Sleep(2);
            t.Frame();
        }
        // Extra frames give a late callback for the empty address its chance to show, and let
        // references be released before they are counted.
        t.Frame(2);

        Assert.Equal(2.0, t.Eval("return results.image"));
        Assert.Equal(true, t.Eval("return results.missing"));
        Assert.Null(t.Eval("return results.empty"));
        Assert.Equal(before, t.Vm.ReferenceCount);
    }

    [Fact]
    public void LoadImage_logs_a_refused_address_without_its_user_info_or_query()
    {
        using var t = new BoundState();
        using var log = new LogCapture();
        // The scheme is not http or https, so the load is refused; the callback still runs, with
        // nil, and that ends the wait below.
        t.Run("""
            tools = scenelib.SceneObject.New('tools'):AddComponent('Tools')
            tools:loadImage('myapp://user:S3CRET@cb?access_token=S3CRET', function(tex) done = tex == nil end)
            """);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (t.Eval("return done") is not true)
        {
            Assert.True(DateTime.UtcNow < deadline, "the download did not complete");
            Thread.Sleep(2);
            t.Frame();
        }

        // Only the scheme and the host cb remain of the address; the user part and the query are
        // cut off.
        Assert.Contains("\"myapp://cb\" is not an http or https address", log.Messages);
        Assert.DoesNotContain(log.Messages, m => m.Contains("S3CRET", StringComparison.Ordinal));
    }

    [Fact]
    public void ScreenShot_from_a_script_refuses_a_path_outside_the_data_root()
    {
        using var t = new BoundState();
        t.Run("tools = scenelib.SceneObject.New('tools'):AddComponent('Tools')");

        // The relative path climbs two folders up, and the refusal reaches the script as an error
        // that names the reason.
        Assert.Contains("is outside the data root", t.Fail("tools:ScreenShot(0, 0, 10, 10, '../../escape.png')").Message);
    }
}
