using System.Numerics;
using scenelib;
using scenelib.Hosting;
using scenelib.EventSystems;
using scenelib.UI;

namespace Shell.Tests.Presentation;

/// <summary>A fresh world in a headless host with the UI renderer attached: graphics rebuild and draw each frame.</summary>
public sealed class UiScene
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiScene(int width = 400, int height = 300)
    {
        World.Reset();
        Host = new HeadlessHost(width, height);
        UIRenderer.Attach(Host.Loop, Host.Device);
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public void Frame(int count = 1) => Host.Step(count);

    /// <summary>A child of <paramref name="parent"/> with a rect transform at <paramref name="position"/> from the parent's centre.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent.Transform, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public T Add<T>(string name, Vector2 position, Vector2 size) where T : Component, new() =>
        Rect(Canvas, name, position, size).SceneObject.AddComponent<T>();
}

/// <summary>The last mesh its graphic built, as a triangle stream, and how many times it was built.</summary>
public sealed class MeshProbe : UIBehaviour, IMeshModifier
{
    public readonly List<UIVertex> Stream = new();
    public int Builds;

    public void ModifyMesh(MeshBuilder builder)
    {
        Builds++;
        builder.ReadTriangleStream(Stream);
    }
}
