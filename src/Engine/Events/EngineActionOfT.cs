namespace scenelib.Events;

/// <summary>A listener of an <see cref="EngineEvent{T0}"/>.</summary>
public delegate void EngineAction<in T0>(T0 arg0);
