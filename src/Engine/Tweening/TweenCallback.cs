namespace Stagecraft.Tweening;

/// <summary>A tween event without an argument (start, step, completion, kill).</summary>
public delegate void TweenCallback();
