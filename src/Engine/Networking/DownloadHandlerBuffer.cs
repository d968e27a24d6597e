namespace scenelib;

/// <summary>Keeps the response body in memory, for <see cref="DownloadHandler.Data"/> and <see cref="DownloadHandler.Text"/>.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
}
