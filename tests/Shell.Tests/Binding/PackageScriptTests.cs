/*
 * Drives tween paths and the ShinyEffect component from scripts, then steps frames and reads the
 * results back through script expressions. Each test builds its own BoundState, and the globals
 * that one Run leaves behind are what the later Eval calls inspect.
 */
namespace Shell.Tests.Binding;

/// <summary>The tweening paths and the UI colour-effect package as scripts use them, run against the real state.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class PackageScriptTests
{
    [Fact]
    public void A_script_moves_an_object_along_a_closed_curved_path()
    {
        using var t = new BoundState();
        t.Run("""
            local T = Stagecraft.Tweening
            go = scenelib.SceneObject.New('mover')
            tween = T.Tweens.PathTo(go.transform, { Vector3.New(10, 0, 0), Vector3.New(10, 10, 0) }, 0.1,
                T.PathType.CatmullRom, T.PathMode.Sidescroller2D, true, 0.1)
            """);
        t.Frame(3);
        // Three frames at 1/60 s are about 0.05 s of the 0.1 s path, so the object must have left
        // the origin.
        Assert.NotEqual(0.0, t.Eval("return go.transform.position.x"));
        t.Frame(20);
        Assert.Equal(true, t.Eval("return tween.isComplete or not tween.isActive"));
        // The true argument closes the path, so it ends where it began, at the origin, and not at
        // the last waypoint (10, 10, 0).
        Assert.Equal(0.0, Convert.ToDouble(t.Eval("return go.transform.position.magnitude")), 3);
    }

    [Fact]
    public void A_script_sets_up_and_plays_a_shiny_effect()
    {
        using var t = new BoundState();
        t.Run("""
            shiny = scenelib.SceneObject.New('shine'):AddComponent('ShinyEffect')
            shiny.width = 0.5
            shiny.duration = 0.2
            shiny:Play(true)
            """);
        Assert.Equal(0.5, Convert.ToDouble(t.Eval("return shiny.width")), 5);
        Assert.Equal(true, t.Eval("return shiny.isPlaying"));
        t.Frame(5);
        // Five frames are about 0.08 s of the 0.2 s duration, so the location lies strictly
        // between its ends.
        Assert.InRange(Convert.ToDouble(t.Eval("return shiny.location")), 0.01, 0.99);
        t.Run("shiny:Stop()");
        Assert.Equal(0.0, Convert.ToDouble(t.Eval("return shiny.location")));
    }
}
