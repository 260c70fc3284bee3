using Microsoft.Extensions.Logging;
using Npgsql;

namespace ConfigServer.Postgres;

/// <summary>
/// Listens on the database's change channel on a connection of its own and drops the replica's cached
/// answers at every notification. While the connection is down nothing is cached (notifications sent
/// meanwhile are lost); it reconnects every second and starts caching again once listening.
/// </summary>
internal sealed class ChangeListener : IDisposable
{
    readonly NpgsqlDataSource _source;
    readonly CachedConfigStore _cache;
    readonly ILogger _log;
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;
    readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ChangeListener(NpgsqlDataSource source, CachedConfigStore cache, ILogger log)
    {
        _source = source;
        _cache = cache;
        _log = log;
        _loop = Task.Run(() => Run(_stop.Token));
    }

    /// <summary>Completes once the first LISTEN is in place.</summary>
    public Task Listening => _listening.Task;

    async Task Run(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var db = await _source.OpenConnectionAsync(stop).ConfigureAwait(false);
                db.Notification += (_, _) => _cache.Drop();
                await using (var cmd = new NpgsqlCommand("LISTEN " + PostgresConsoleStore.ChangeChannel, db))
                    await cmd.ExecuteNonQueryAsync(stop).ConfigureAwait(false);
                // From here on every change is told; whatever was read before may be older.
                _cache.Listening = true;
                _listening.TrySetResult();
                while (true) await db.WaitAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
            {
                if (_cache.Listening) ServerLog.ChangesLost(_log, e.Message);
                _cache.Listening = false;
                try { await Task.Delay(TimeSpan.FromSeconds(1), stop).ConfigureAwait(false); }
                catch (OperationCanceledException) { break; }
            }
        }
        _cache.Listening = false;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
