using Microsoft.Extensions.Hosting;

namespace ConfigServer;

/// <summary>
/// The lifetime of a server inside another program: it listens to no signal, so Ctrl+C and SIGTERM
/// reach the program that hosts it, which stops the server as it ends.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
