using scenelib.Events;

namespace Stagecraft.Gestures;

/// <summary>The event of a <see cref="QuickTouch"/>; listeners get the gesture record.</summary>
public sealed class QuickTouchEvent : EngineEvent<Gesture>;
