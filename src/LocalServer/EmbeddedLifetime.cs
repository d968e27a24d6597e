using Microsoft.Extensions.Hosting;

namespace LocalServer;

/// <summary>
/// The server runs inside another program, which owns the process's signals: unlike the console lifetime, this one
/// registers no SIGINT or SIGTERM handler and waits for nothing.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
