namespace Trailbook.ContentServer;

/// <summary>Keeps the server from taking over Ctrl+C and SIGTERM of the process that embeds it.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
