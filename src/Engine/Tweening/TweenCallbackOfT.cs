namespace Stagecraft.Tweening;

/// <summary>A tween event with one argument (the tweens' scene-object form).</summary>
public delegate void TweenCallback<in T>(T value);
