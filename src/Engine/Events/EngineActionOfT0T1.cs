namespace scenelib.Events;

/// <summary>A listener of an <see cref="EngineEvent{T0, T1}"/>.</summary>
public delegate void EngineAction<in T0, in T1>(T0 arg0, T1 arg1);
