/*
 * Pins down how an orthographic camera maps world units to pixels and where a canvas attached to a
 * camera ends up. Each test creates its UiFixture before the camera. The conversion test then
 * calls the camera's methods directly, while the canvas test renders a frame and reads pixels back
 * from it.
 */
using System.Numerics;
using scenelib;
using Xunit;

namespace Engine.Tests.UI;

public class CameraTests
{
    [Fact]
    public void An_orthographic_camera_converts_between_world_viewport_and_screen()
    {
        var ui = new UiFixture(400, 300);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        camera.OrthographicSize = 5;
        camera.Transform.Position = new Vector3(10, 0, -10);
        Assert.Same(camera, Camera.Main);

        // 10 world units tall over 300 pixels; the camera's position is the screen's centre.
        Assert.Equal(new Vector3(200, 150, 10), camera.WorldToScreenPoint(new Vector3(10, 0, 0)));
        // At 300 / 10 = 30 pixels per unit, one unit right and up of the centre (200, 150) lands
        // on (230, 180). The z of 10 is the distance from the camera at z -10.
        Assert.Equal(new Vector3(230, 180, 10), camera.WorldToScreenPoint(new Vector3(11, 1, 0)));
        var world = camera.ScreenToWorldPoint(new Vector3(230, 180, 10));
        Assert.Equal(11, world.X, 4);
        Assert.Equal(1, world.Y, 4);
        Assert.Equal(new Vector3(0.5f, 0.5f, 10), camera.WorldToViewportPoint(new Vector3(10, 0, 0)));
        Assert.Equal(new Vector3(100, 75, 1), camera.ViewportToScreenPoint(new Vector3(0.25f, 0.25f, 1)));
        var screen = Vector3.Transform(new Vector3(11, 1, 0), camera.WorldToScreenMatrix);
        Assert.Equal(230, screen.X, 3);
        Assert.Equal(180, screen.Y, 3);
    }

    [Fact]
    public void A_camera_mode_canvas_fills_the_view_in_front_of_its_camera()
    {
        var ui = new UiFixture(400, 300);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var canvas = ui.Canvas();
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        var image = UiFixture.Add<scenelib.UI.Image>(canvas, "Image", new Vector2(-150, 0), new Vector2(100, 100));
        image.Color = Color.Red;
        ui.Frame();
        // The canvas sits PlaneDistance ahead of the camera: -10 + 5 = -5.
        Assert.Equal(new Vector3(0, 0, -5), canvas.Transform.Position);
        // The image's centre is 150 left of the middle, so it covers pixels 0 to 100 across and
        // leaves pixel 200 black.
        Assert.Equal(new Color32(255, 0, 0, 255), ui.Pixel(50, 150));
        Assert.Equal(new Color32(0, 0, 0, 255), ui.Pixel(200, 150));
    }
}
