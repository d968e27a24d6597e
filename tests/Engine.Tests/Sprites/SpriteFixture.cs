using System.Numerics;
using scenelib;
using scenelib.Hosting;
using scenelib.Rendering;

namespace Engine.Tests.Sprites;

/// <summary>
/// A fresh world in a 200x100 headless host with the effects pass attached, seen by a main camera at the origin that
/// shows 10 pixels per world unit (the world origin is the screen centre, (100, 50)).
/// </summary>
public sealed class SpriteFixture
{
    public static readonly Color32 Red = new(255, 0, 0, 255);
    public static readonly Color32 Blue = new(0, 0, 255, 255);
    public static readonly Color32 Green = new(0, 255, 0, 255);
    public static readonly Color32 White = new(255, 255, 255, 255);

    public readonly HeadlessHost Host;
    public readonly EffectsRenderer Effects;

    public SpriteFixture()
    {
        World.Reset();
        Host = new HeadlessHost(200, 100);
        Host.ClearColor = Color.Black;
        Effects = EffectsRenderer.Attach(Host.Loop, Host.Device);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        camera.OrthographicSize = 5;
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public RecordingRenderDevice Device => Host.Device;

    /// <summary>
    /// A 2x2 sprite, one pixel per unit, pivot at its bottom-left corner: red and blue along the bottom, green and white
    /// along the top.
    /// </summary>
    public static Sprite Quarters()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 0, Red);
        texture.SetPixel(1, 0, Blue);
        texture.SetPixel(0, 1, Green);
        texture.SetPixel(1, 1, White);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, 2, 2), Vector2.Zero, pixelsPerUnit: 1);
    }

    public static Sprite Solid(Color32 color)
    {
        var texture = new Texture2D(1, 1);
        texture.SetPixel(0, 0, color);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
    }

    public static SpriteRenderer Add(Sprite sprite, string name = "sprite", Transform? parent = null)
    {
        var so = new SceneObject(name);
        if (parent != null) so.Transform.SetParent(parent, false);
        var renderer = so.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    public void Frame() => Host.Step();

    /// <summary>The pixel at (x, y) of the last frame, y counted up from the bottom.</summary>
    public Color32 Pixel(int x, int y)
    {
        var pixels = Device.CaptureFrame(out var w, out var h);
        int i = ((h - 1 - y) * w + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }
}
