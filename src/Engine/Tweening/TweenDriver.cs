using scenelib;

namespace Stagecraft.Tweening;

/// <summary>Advances the world's tweens from the frame's update pass.</summary>
internal sealed class TweenDriver : ScriptBehaviour
{
    internal TweenManager? Manager;

    protected override void Update() => Manager?.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
}
