using System.Numerics;
using System.Reflection;
using scenelib;
using Stagecraft.Gestures;
using Engine.Tests.Tweening;

namespace Engine.Tests.Gestures;

/// <summary>
/// A world whose input is scripted and polled at the start of each frame, with a recogniser whose every event is
/// written to <see cref="Events"/>.
/// </summary>
public sealed class GestureFixture
{
    public readonly TweenFixture Time;
    public readonly ScriptedInputSource Input = new();
    public readonly GestureRecognizer Recognizer;
    public readonly List<Gesture> Events = new();
    public int ReadyCount;

    public GestureFixture()
    {
        scenelib.Input.Source = Input;
        Time = new TweenFixture();
        Time.Engine.Loop.InputStage.Add(Input.Poll);
        Recognizer = GestureRecognizer.Current;
        foreach (var e in typeof(GestureRecognizer).GetEvents())
        {
            var method = e.Name == nameof(GestureRecognizer.Ready) ? nameof(OnReady) : nameof(OnGesture);
            e.AddEventHandler(Recognizer, Delegate.CreateDelegate(e.EventHandlerType!, this, GetType().GetMethod(method, BindingFlags.NonPublic | BindingFlags.Instance)!));
        }
    }

    private void OnGesture(Gesture g) => Events.Add(g);
    private void OnReady() => ReadyCount++;

    /// <summary>The kinds raised, without the every-frame "held" events.</summary>
    public List<GestureKind> Kinds() => Events.Select(e => e.Kind)
        .Where(k => k is not (GestureKind.TouchHeld or GestureKind.TwoFingerTouchHeld)).ToList();

    /// <summary>The kinds in order with repeats of the same kind in a row collapsed.</summary>
    public List<GestureKind> Outline()
    {
        var result = new List<GestureKind>();
        foreach (var k in Kinds())
            if (result.Count == 0 || result[^1] != k) result.Add(k);
        return result;
    }

    public Gesture Last(GestureKind kind) => Events.Last(e => e.Kind == kind);

    public void Down(int finger, float x, float y) => Input.TouchDown(finger, new Vector2(x, y));
    public void Move(int finger, float x, float y) => Input.TouchMove(finger, new Vector2(x, y));
    public void Up(int finger) => Input.TouchUp(finger);
    public void Frame(int count = 1) => Time.Frames(count);
}
