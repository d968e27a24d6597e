using System.Numerics;
using scenelib;

namespace Stagecraft.Gestures;

/// <summary>What every gesture record says about the finger or fingers behind it. Positions are screen pixels, y up.</summary>
public class FingerBase
{
    /// <summary>The finger's id (the first finger's, for two-finger gestures).</summary>
    public int FingerIndex { get; internal set; }

    /// <summary>Fingers on the screen when the event was raised.</summary>
    public int TouchCount { get; internal set; }

    public Vector2 StartPosition { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 DeltaPosition { get; internal set; }

    /// <summary>Seconds (real time) since the finger or the gesture began.</summary>
    public float ActionTime { get; internal set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>The object the finger came down on, if the recogniser's picker found one.</summary>
    public SceneObject? PickedObject { get; internal set; }

    /// <summary>The top UI element under the finger, if any.</summary>
    public SceneObject? PickedUIElement { get; internal set; }

    public bool IsOverUIElement => PickedUIElement != null;
}
