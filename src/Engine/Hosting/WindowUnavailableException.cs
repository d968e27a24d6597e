namespace scenelib.Hosting;

/// <summary>No window could be opened: no display, or the graphics driver refused.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
