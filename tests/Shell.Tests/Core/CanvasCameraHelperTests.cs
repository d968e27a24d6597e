/*
 * Checks the camera and canvas helpers: projecting a world point onto a canvas, setting an
 * orthographic size from a zoom, and converting a screen point to a canvas-local one. The tests
 * build small scenes from cameras and canvases and compare positions within a tolerance. Expected
 * positions are given relative to the canvas size or the screen centre, so they hold for any
 * resolution.
 */
using System.Numerics;
using Framework.Utils;
using scenelib;

namespace Shell.Tests.Core;

[Collection(ProcessStateCollection.Name)]
public sealed class CanvasCameraHelperTests
{
    private readonly SceneFixture _scene = new();

    /// <summary>
    /// Tagging a camera "MainCamera" makes it the one WorldToCanvas uses when it is passed a null
    /// camera.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 position, bool main = false)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        if (main) camera.SceneObject.Tag = "MainCamera";
        camera.Transform.Position = position;
        return camera;
    }

    /// <summary>
    /// The expected share is 0.5 minus the viewport coordinate. For x = 0.75 that gives -0.25, a
    /// quarter of the width to the left of the centre, although the point lies right of it in the
    /// view.
    /// </summary>
    public static TheoryData<float, float, float, float> ViewportPoints => new()
    {
        // viewport x, y of the world point; expected result as shares of the canvas width and height
        { 0.5f, 0.5f, 0f, 0f },
        { 1f, 1f, -0.5f, -0.5f },
        { 0f, 0f, 0.5f, 0.5f },
        { 0.75f, 0.5f, -0.25f, 0f },
    };

    [Theory]
    [MemberData(nameof(ViewportPoints))]
    public void WorldToCanvas_mirrors_the_viewport_point_about_the_canvas_centre(float vx, float vy, float shareX, float shareY)
    {
        var main = MakeCamera("main", new Vector3(0, 0, -10), main: true);
        var side = MakeCamera("side", new Vector3(100, 0, -10));
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var size = canvas.RectTransform.SizeDelta;
        var expected = new Vector2(shareX * size.X, shareY * size.Y);

        AssertClose(expected, canvas.WorldToCanvas(main.ViewportToWorldPoint(new Vector3(vx, vy, 10)), null));
        // The side camera stands 100 units from the main one, so the same expected result comes
        // out only if the camera passed in is used instead of the main camera.
        AssertClose(expected, canvas.WorldToCanvas(side.ViewportToWorldPoint(new Vector3(vx, vy, 10)), side));
    }

    [Fact]
    public void WorldToCanvas_without_any_camera_is_a_clear_error()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        // With a null camera and no main camera in the scene there is nothing to project with,
        // which must give an InvalidOperationException.
        Assert.Throws<InvalidOperationException>(() => canvas.WorldToCanvas(Vector3.Zero, null));
    }

    /// <summary>
    /// For an orthographic camera the result is the default size divided by the zoom: 10 / 2 = 5
    /// and 3 / 0.5 = 6. Zoom 0 would give infinity for 10 / 0 and NaN for 0 / 0, so both are
    /// refused. A perspective camera returns 0 and keeps its size, even at zoom 0.
    /// </summary>
    public static TheoryData<string, bool, float, float, float?, float> Zooms => new()
    {
        // camera kind, zoom, default size, expected result (null: refused), orthographic size afterwards (it starts at 5)
        { "orthographic, zoom 2", true, 2f, 10f, 5f, 5f },
        { "orthographic, zoom 0.5", true, 0.5f, 3f, 6f, 6f },
        { "orthographic, zoom 0", true, 0f, 10f, null, 5f },
        { "orthographic, zoom 0 of size 0", true, 0f, 0f, null, 5f },
        { "perspective", false, 2f, 10f, 0f, 5f },
        { "perspective, zoom 0", false, 0f, 10f, 0f, 5f },
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void Scale_sets_a_finite_orthographic_size_only(string _, bool orthographic, float zoom, float defaultSize, float? expected, float sizeAfter)
    {
        var camera = MakeCamera("camera", Vector3.Zero);
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5;

        if (expected is { } result) Assert.Equal(result, camera.Scale(zoom, defaultSize));
        else Assert.Throws<ArgumentOutOfRangeException>(() => camera.Scale(zoom, defaultSize));

        // Checked after a refusal as well: the size must still be the 5 set above, so the argument
        // has to be rejected before anything is assigned.
        Assert.Equal(sizeAfter, camera.OrthographicSize);
    }

    /// <summary>
    /// Canvases come as factories so that they are created inside the running test, once its scene
    /// fixture exists, and not while the test data is being listed.
    /// </summary>
    public static TheoryData<string, Func<Canvas>, Vector2, string[]> ScreenPoints => new()
    {
        // canvas, expected local point of the screen point 100 right of and 50 above the screen centre, log lines
        { "overlay", () => new SceneObject("canvas").AddComponent<Canvas>(), new(100, 50),
            ["ScreenPointToLocalPoint camera: null", "ScreenPointToLocalPoint converted: True"] },
        { "in front of a camera", CameraCanvas, new(100, 50),
            ["ScreenPointToLocalPoint camera: ui camera", "ScreenPointToLocalPoint converted: True"] },
        { "flattened to a line", FlatCanvas, Vector2.Zero,
            ["ScreenPointToLocalPoint camera: null", "ScreenPointToLocalPoint converted: False"] },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void ScreenPointToLocalPoint_converts_through_the_canvas_camera_and_logs(string _, Func<Canvas> make, Vector2 expected, string[] lines)
    {
        var canvas = make();
        using var log = new LogCapture();

        // The z of 7 must not influence the result; the rows expect the plain offset of 100 and 50
        // from the centre.
        var local = canvas.ScreenPointToLocalPoint(new Vector3(Screen.Width / 2f + 100, Screen.Height / 2f + 50, 7));

        AssertClose(expected, local);
        Assert.Equal(lines, log.Messages);
        // Both log lines are expected at error level, whether or not the conversion succeeds.
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    /// <summary>
    /// The camera stands off the origin at (3, 4), yet the row expects (100, 50): the result is
    /// relative to the canvas, not to the world.
    /// </summary>
    private static Canvas CameraCanvas()
    {
        var camera = MakeCamera("ui camera", new Vector3(3, 4, -10));
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        return canvas;
    }

    /// <summary>
    /// The parent's x scale of 0 squashes the canvas to a line, so a screen point has no unique
    /// local x. The conversion then reports False and the result is the zero vector.
    /// </summary>
    private static Canvas FlatCanvas()
    {
        var holder = new SceneObject("holder");
        holder.Transform.LocalScale = new Vector3(0, 1, 1);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.Transform.SetParent(holder.Transform, false);
        return canvas;
    }

    /// <summary>
    /// Projection runs in float arithmetic, so results may be off by up to a hundredth of a unit.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
