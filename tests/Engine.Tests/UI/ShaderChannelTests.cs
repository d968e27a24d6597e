/*
 * Checks that the extra vertex channels reach the device only when a canvas asks for them, and
 * that material shaders draw with them. ChannelWriter puts known values into a panel's mesh, and
 * the Channels program turns those values straight into a colour. The first test reads vertices
 * and draw calls from a headless device, which does not run the shader. The second draws in the
 * real window and samples three panels: one with channels, one with a broken program, and one
 * under a nested canvas.
 */
using System.Numerics;
using Engine.Tests.Hosting;
using scenelib;
using scenelib.Rendering;
using scenelib.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>
/// The extra vertex channels travel from a graphic's mesh to the device when its canvas hands them on, and a
/// material's GLSL program draws with them in the window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShaderChannelTests(WindowFixture window)
{
    // Paints each pixel from the channels alone, so a pixel shows which channels arrived.
    private const string ChannelsVertex = """
        #version 330
        in vec2 vertexPosition;
        in vec4 vertexColor;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord1;
        in vec2 vertexTexCoord2;
        in vec2 vertexTexCoord3;
        uniform vec2 screenSize;
        out vec4 channels;
        void main()
        {
            channels = vec4(vertexTexCoord1.x, vertexTexCoord2.y, vertexTexCoord3.x + vertexNormal.z, vertexTangent.w) * vertexColor.a;
            gl_Position = vec4(vertexPosition / screenSize * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Alpha is forced to 1, so the tangent's w, carried in channels.a, does not show in the pixel.
    /// Missing channels give opaque black rather than transparency.
    /// </summary>
    private const string ChannelsFragment = """
        #version 330
        in vec4 channels;
        out vec4 finalColor;
        void main() { finalColor = vec4(channels.rgb, 1.0); }
        """;

    /// <summary>
    /// The name given here is what the headless test reads back through ShaderName to tell the
    /// draws apart.
    /// </summary>
    private static readonly Shader Channels = Shader.Register("Tests/Channels", ChannelsVertex, ChannelsFragment);

    /// <summary>
    /// The bare word in the vertex main is not valid GLSL, so this program cannot compile and its
    /// panel has to fall back to plain drawing.
    /// </summary>
    private static readonly Shader Broken = Shader.Register("Tests/Broken", "#version 330\nvoid main() { oops }", "#version 330\nvoid main() { }");

    /// <summary>Writes known values into every extra channel of the graphic's mesh.</summary>
    private sealed class ChannelWriter : BaseMeshEffect
    {
        public override void ModifyMesh(MeshBuilder builder)
        {
            // The values are chosen to give distinct colour parts: red 1 from Uv1.x, green 0.5
            // from Uv2.y, and blue 0.25 from Uv3.x + Normal.z = 0 + 0.25.
            for (int i = 0; i < builder.VertexCount; i++)
            {
                var v = builder.ReadVertex(i);
                v.Uv1 = new Vector2(1, 0);
                v.Uv2 = new Vector2(0, 0.5f);
                v.Uv3 = new Vector2(0, 0);
                v.Normal = new Vector3(0, 0, 0.25f);
                v.Tangent = new Vector4(0, 0, 0, 1);
                builder.WriteVertex(v, i);
            }
        }
    }

    private static Image Panel(Canvas canvas, Shader shader, Vector2 position)
    {
        var image = UiFixture.Add<Image>(canvas, "Panel", position, new Vector2(60, 60));
        // The writer sits on the same object as the image because it modifies that graphic's mesh.
        image.SceneObject.AddComponent<ChannelWriter>();
        image.Material = new Material(shader);
        return image;
    }

    [Fact]
    public void Channels_reach_the_device_only_when_the_canvas_hands_them_on_and_shaders_split_batches()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        Panel(canvas, Channels, new Vector2(-100, 0));
        UiFixture.Add<Image>(canvas, "Plain", Vector2.Zero, new Vector2(60, 60));
        ui.Frame();

        var device = ui.Host.Device;
        // Two images with different shaders must give two draws, in the order they were added. The
        // image without a material reports a null shader name.
        Assert.Equal(["Tests/Channels", null], device.Draws.Select(d => device.ShaderName(d.Shader)));
        var first = device.VerticesOf(device.Draws[0])[0];
        // ChannelWriter has already filled the mesh, yet the device still sees zeros because the
        // canvas has not enabled any channel.
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector3.Zero), (first.Uv1, first.Uv2, first.Normal));

        canvas.AdditionalShaderChannels = AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2 |
            AdditionalCanvasShaderChannels.TexCoord3 | AdditionalCanvasShaderChannels.Normal | AdditionalCanvasShaderChannels.Tangent;
        ui.Frame(); // the mesh did not change: the screen copy is redone for the channels alone
        first = device.VerticesOf(device.Draws[0])[0];
        Assert.Equal((new Vector2(1, 0), new Vector2(0, 0.5f), new Vector3(0, 0, 0.25f), new Vector4(0, 0, 0, 1)), (first.Uv1, first.Uv2, first.Normal, first.Tangent));
        // The panel's centre is 100 left of the middle of the 400x300 screen, at (100, 150).
        Assert.Equal(new Color32(255, 255, 255, 255), ui.Pixel(200 - 100, 150)); // the headless device draws every shader plainly
    }

    [WindowFact]
    public void A_materials_program_draws_from_the_channels_and_one_that_fails_to_compile_draws_plainly()
    {
        var host = window.Host;
        World.Current = host.World;
        host.ClearColor = Color.Black;
        var renderer = UIRenderer.Attach(host.Loop, host.Device);
        var root = new SceneObject("channels");
        // The defaults have alpha 0, so all three assertions fail if the capture never runs, even
        // the one that expects opaque black.
        Color32 shaded = default, plain = default, off = default;
        Action capture = () =>
        {
            var frame = new ScreenshotTableTests.Frame(host.Device.CaptureFrame(out var w, out var h), w, h);
            // The panels are 60 wide and centred at x 80, 160 and 240, so each sample hits the
            // middle of one panel and they do not overlap.
            shaded = frame.At(160 - 80, 120);
            plain = frame.At(160 + 80, 120);
            off = frame.At(160, 120);
        };
        try
        {
            var canvas = root.AddComponent<Canvas>();
            // TexCoord3 is left out, but the writer stores zero there anyway, so blue still comes
            // from the normal alone.
            canvas.AdditionalShaderChannels = AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2 | AdditionalCanvasShaderChannels.Normal;
            Panel(canvas, Channels, new Vector2(-80, 0));
            Panel(canvas, Broken, new Vector2(80, 0));
            var inner = UiFixture.Rect(canvas, "Inner", Vector2.Zero, new Vector2(60, 60)).SceneObject.AddComponent<Canvas>();
            Panel(inner, Channels, Vector2.Zero); // a nested canvas hands on its own channels: none
            host.Step();
            host.Loop.DrawStage.Add(capture);
            host.Step();
        }
        finally
        {
            host.Loop.DrawStage.Remove(capture);
            renderer.Detach();
            Object.DestroyImmediate(root);
        }
        // 0.5 and 0.25 of 255 are 127.5 and 63.75, so a small tolerance absorbs the rounding to
        // bytes.
        Assert.Equal(new Color32(255, 128, 64, 255), shaded, new Near(2));
        Assert.Equal(new Color32(255, 255, 255, 255), plain);
        Assert.Equal(new Color32(0, 0, 0, 255), off);
    }

    private sealed class Near(int tolerance) : IEqualityComparer<Color32>
    {
        public bool Equals(Color32 a, Color32 b) =>
            Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance && Math.Abs(a.A - b.A) <= tolerance;

        /// <summary>
        /// Colours within the tolerance count as equal and must share a hash code, so one constant
        /// serves them all.
        /// </summary>
        public int GetHashCode(Color32 c) => 0;
    }
}
