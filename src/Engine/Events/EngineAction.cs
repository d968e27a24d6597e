namespace scenelib.Events;

/// <summary>A listener of an <see cref="EngineEvent"/>.</summary>
public delegate void EngineAction();
