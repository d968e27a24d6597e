/*
 * Runs the GradientExample component in a headless host, once beside a GradientEffect and once
 * alone. With the effect, its two colours must end up in the image's vertices; without it, a
 * warning must reach the log sink that UiFixture installs.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;
using Stagecraft.UIEffects;
using Stagecraft.UIEffects.Examples;
using Engine.Tests.UI;

namespace Engine.Tests.UIEffects;

public class GradientExampleTests
{
    [Fact]
    public void On_start_the_gradient_takes_the_two_colours()
    {
        var ui = new UiFixture();
        var image = UiFixture.Add<Image>(ui.Canvas(), "box", Vector2.Zero, new Vector2(100, 50));
        var gradient = image.SceneObject.AddComponent<GradientEffect>();
        gradient.Blend = GradientBlend.Override;
        var example = image.SceneObject.AddComponent<GradientExample>();
        example.StartColor = Color.Green;
        example.EndColor = Color.Blue;

        // The example is given its colours before any frame runs, so they are in place when it
        // starts.
        ui.Frame(2);

        // The box is centred on the origin, so y above 0 means the top edge, which takes EndColor;
        // the bottom takes StartColor.
        foreach (var v in image.Mesh.Vertices)
            Assert.Equal(v.Position.Y > 0 ? new Color32(0, 0, 255, 255) : new Color32(0, 255, 0, 255), v.Color);
    }

    [Fact]
    public void Without_a_gradient_it_warns_and_does_nothing_else()
    {
        var ui = new UiFixture();
        new SceneObject("plain").AddComponent<GradientExample>();
        ui.Frame();
        Assert.True(ui.Log.Contains("GradientExample on \"plain\" has no GradientEffect", LogLevel.Warning));
    }
}
