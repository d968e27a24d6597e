using System.Numerics;
using scenelib;

namespace Engine.Tests.Gui;

/// <summary>A world whose loop runs an immediate-mode pass (without a device) over one drawer with a replaceable body.</summary>
public sealed class GuiScene
{
    public readonly World World = World.Reset();
    public readonly EngineLoop Loop;
    public readonly ScriptedInputSource Input = new();
    public readonly MemoryLogSink Log = new();
    public readonly GuiPass Pass = new();
    public readonly GuiBody Drawer;

    public GuiScene(Action body)
    {
        scenelib.Screen.SetSize(1280, 720);
        Loop = new EngineLoop(World, new FakeClock(0.02));
        scenelib.Input.Source = Input;
        Loop.InputStage.Add(Input.Poll);
        Pass.Install(Loop);
        scenelib.Log.AddSink(Log);
        Drawer = new SceneObject("Panel").AddComponent<GuiBody>();
        Drawer.Body = body;
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame();
    }

    /// <summary>Presses and releases finger 0 at a point given from the top left, one frame each.</summary>
    public void Click(float x, float y)
    {
        Input.TouchDown(0, Screen(x, y));
        Frames();
        Input.TouchUp(0);
        Frames();
    }

    public static Vector2 Screen(float x, float y) => new(x, scenelib.Screen.Height - y);

    public void Type(string text)
    {
        Input.Type(text);
        Frames();
    }

    public void Tap(params KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            Input.TapKey(key);
            Frames(2);
        }
    }

    /// <summary>Presses <paramref name="key"/> with Control held.</summary>
    public void Chord(KeyCode key)
    {
        Input.PressKey(KeyCode.LeftControl);
        Input.TapKey(key);
        Input.ReleaseKey(KeyCode.LeftControl);
        Frames(3);
    }
}

/// <summary>Runs a test's controls in the immediate-mode pass while enabled.</summary>
public sealed class GuiBody : ScriptBehaviour, IGuiDrawer
{
    public Action Body = () => { };

    protected override void OnEnable() => scenelib.Gui.AddDrawer(this);
    protected override void OnDisable() => scenelib.Gui.RemoveDrawer(this);

    public void OnGui() => Body();
}
