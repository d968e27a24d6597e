namespace Stagecraft.Tweening.Core;

/// <summary>Writes the value a tween animates.</summary>
public delegate void TweenSetter<in T>(T value);
