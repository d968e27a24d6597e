using Engine.Tests.Core;

namespace Engine.Tests.Tweening;

/// <summary>A fresh world that has run its first (zero-length) frame, so every later frame lasts 0.02 s.</summary>
public sealed class TweenFixture
{
    public const float Step = 0.02f;

    public readonly EngineFixture Engine = new();

    public TweenFixture() => Engine.Frames(1);

    public void Frames(int count) => Engine.Frames(count);

    public void Seconds(float seconds) => Engine.Frames((int)MathF.Round(seconds / Step));
}
