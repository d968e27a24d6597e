using System.Numerics;
using scenelib;
using scenelib.EventSystems;
using scenelib.Hosting;
using scenelib.UI;

namespace Engine.Tests.Widgets;

/// <summary>
/// A headless host (400 x 300) with the UI renderer, an event system and an overlay canvas with a graphic raycaster.
/// Positions given to the helpers are anchored positions from the canvas centre, which is screen point (200, 150).
/// </summary>
public sealed class WidgetScene
{
    public static readonly Vector2 Centre = new(200, 150);

    public readonly HeadlessHost Host;
    public readonly UIRenderer Renderer;
    public readonly EventSystem EventSystem;
    public readonly Canvas Canvas;
    public readonly MemoryLogSink Log = new();

    public WidgetScene()
    {
        World.Reset();
        Host = new HeadlessHost(400, 300);
        Renderer = UIRenderer.Attach(Host.Loop, Host.Device);
        scenelib.Log.AddSink(Log);
        EventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas = NewCanvas("Canvas", 0);
    }

    public ScriptedInputSource Input => Host.Input;

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent.Transform, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Image(Component parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Rect(parent, name, position, size).SceneObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    public static T Widget<T>(Component parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var image = Image(parent, name, position, size);
        return image.SceneObject.AddComponent<T>();
    }

    public void Frames(int count = 1) => Host.Step(count);

    /// <summary>Screen point of an anchored position on the canvas.</summary>
    public static Vector2 At(Vector2 anchored) => Centre + anchored;

    public static Vector2 At(float x, float y) => Centre + new Vector2(x, y);

    public void Press(Vector2 screen)
    {
        Input.TouchDown(0, screen);
        Frames();
    }

    public void MoveTo(Vector2 screen)
    {
        Input.TouchMove(0, screen);
        Frames();
    }

    public void Release()
    {
        Input.TouchUp(0);
        Frames();
    }

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> even steps to <paramref name="to"/> and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Release();
    }

    /// <summary>What the event system finds at a screen point, topmost first.</summary>
    public List<string> HitsAt(Vector2 screen)
    {
        var data = new PointerEventData(EventSystem) { Position = screen };
        var results = new List<RaycastResult>();
        EventSystem.RaycastAll(data, results);
        return results.Select(r => r.SceneObject!.Name).ToList();
    }
}
