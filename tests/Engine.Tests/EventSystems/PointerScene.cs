using System.Numerics;
using scenelib;
using scenelib.EventSystems;

namespace Engine.Tests.EventSystems;

/// <summary>
/// A world with an event system, a box raycaster and scripted input. Objects get screen rectangles through
/// <see cref="HitBox"/>; later boxes lie on top. Every event a <see cref="EventRecorder"/> receives goes into <see cref="Journal"/>.
/// </summary>
public sealed class PointerScene
{
    public readonly World World = World.Reset();
    public readonly EngineLoop Loop;
    public readonly ScriptedInputSource Input = new();
    public readonly MemoryLogSink Log = new();
    public readonly List<string> Journal = new();
    public readonly EventSystem EventSystem;
    public readonly SceneObject Root;

    public PointerScene()
    {
        Loop = new EngineLoop(World, new FakeClock(0.02));
        scenelib.Input.Source = Input;
        Loop.InputStage.Add(Input.Poll);
        scenelib.Log.AddSink(Log);
        EventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Root = new SceneObject("Root");
        Root.AddComponent<BoxRaycaster>();
    }

    /// <summary>An object under <paramref name="parent"/> (or the root) covering <paramref name="area"/>, recording its events.</summary>
    public SceneObject Box(string name, Rect area, SceneObject? parent = null, bool record = true)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent((parent ?? Root).Transform);
        so.AddComponent<HitBox>().Area = area;
        if (record) so.AddComponent<EventRecorder>().Journal = Journal;
        return so;
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame();
    }

    /// <summary>Presses finger 0 at a point, moves it through the given points (one frame each) and lifts it.</summary>
    public void Gesture(Vector2 start, params Vector2[] moves) => Gesture(0, start, moves);

    public void Gesture(int finger, Vector2 start, params Vector2[] moves)
    {
        Input.TouchDown(finger, start);
        Frames();
        foreach (var p in moves)
        {
            Input.TouchMove(finger, p);
            Frames();
        }
        Input.TouchUp(finger);
        Frames();
    }

    public List<string> Events(string name) =>
        Journal.Where(e => e.StartsWith(name + ".", StringComparison.Ordinal)).Select(e => e[(name.Length + 1)..]).ToList();
}

/// <summary>The screen rectangle where the test raycaster finds an object.</summary>
public sealed class HitBox : Component
{
    public Rect Area;
}

/// <summary>Hits every active <see cref="HitBox"/> below it that contains the pointer; later ones lie on top.</summary>
public sealed class BoxRaycaster : BaseRaycaster
{
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var boxes = SceneObject.GetComponentsInChildren<HitBox>();
        for (int i = 0; i < boxes.Length; i++)
        {
            if (!boxes[i].Area.Contains(eventData.Position)) continue;
            resultAppendList.Add(new RaycastResult { SceneObject = boxes[i].SceneObject, Module = this, Depth = i, ScreenPosition = eventData.Position });
        }
    }
}
