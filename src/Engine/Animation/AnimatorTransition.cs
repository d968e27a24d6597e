namespace scenelib;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>: taken when every condition holds and, with
/// an exit time, once the source state's normalised time has reached <see cref="ExitTime"/>. The blend lasts
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed record AnimatorTransition(string Destination, IReadOnlyList<AnimatorCondition> Conditions, bool HasExitTime = false, float ExitTime = 1f, float Duration = 0f);
