using scenelib;

namespace Stagecraft.Gestures;

/// <summary>
/// Makes its object touchable: the recogniser picks it when a finger comes down on it (or on a UI child of it), and
/// <see cref="OnTouch"/> is raised with the gesture record at the chosen moment.
/// </summary>
public sealed class QuickTouch : ScriptBehaviour
{
    private GestureRecognizer? _recognizer;

    public QuickTouchTrigger Trigger { get; set; } = QuickTouchTrigger.Began;

    /// <summary>The event raised for touches on this object; it may be replaced as a whole.</summary>
    public QuickTouchEvent OnTouch { get; set; } = new();

    protected override void OnEnable()
    {
        _recognizer = GestureRecognizer.Current;
        _recognizer.TouchBegan += OnBegan;
        _recognizer.TouchHeld += OnHeld;
        _recognizer.TouchEnded += OnEnded;
    }

    protected override void OnDisable()
    {
        if (_recognizer == null) return;
        _recognizer.TouchBegan -= OnBegan;
        _recognizer.TouchHeld -= OnHeld;
        _recognizer.TouchEnded -= OnEnded;
        _recognizer = null;
    }

    private void OnBegan(Gesture g) { if (Trigger == QuickTouchTrigger.Began) Fire(g); }
    private void OnHeld(Gesture g) { if (Trigger == QuickTouchTrigger.Held) Fire(g); }
    private void OnEnded(Gesture g) { if (Trigger == QuickTouchTrigger.Ended) Fire(g); }

    private void Fire(Gesture g)
    {
        if (g.PickedObject == SceneObject) OnTouch?.Invoke(g);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _recognizer = null;
        OnTouch = new QuickTouchEvent();
    }
}
