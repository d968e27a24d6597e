using System.Numerics;
using scenelib;
using scenelib.Hosting;
using scenelib.UI;

namespace Engine.Tests.UI;

/// <summary>A fresh world in a headless host with the UI renderer attached, and helpers to build UI trees.</summary>
public sealed class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly UIRenderer Renderer;
    public readonly MemoryLogSink Log = new();

    public UiFixture(int width = 400, int height = 300)
    {
        World.Reset();
        Host = new HeadlessHost(width, height);
        Renderer = UIRenderer.Attach(Host.Loop, Host.Device);
        scenelib.Log.AddSink(Log);
    }

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child with a rect transform at <paramref name="position"/> (anchored at the parent's centre).</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(parent.Transform, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static T Add<T>(Component parent, string name, Vector2 position, Vector2 size) where T : Component, new() =>
        Rect(parent, name, position, size).SceneObject.AddComponent<T>();

    public void Frame(int count = 1) => Host.Step(count);

    /// <summary>The pixel at (x, y) of the last frame, y counted up from the bottom.</summary>
    public Color32 Pixel(int x, int y)
    {
        var pixels = Host.Device.CaptureFrame(out var w, out var h);
        int i = ((h - 1 - y) * w + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public static Texture2D SolidTexture(int width, int height, Color32 color)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, color);
        t.Apply();
        return t;
    }
}
