using Prometheus;

namespace ConfigServer;

/// <summary>
/// The server's figures for operations, in its own registry (a process may host more than one server)
/// and labelled with the replica's name: requests by route and status, their latency, answers served
/// from the replica's cache or the database, and analytics ingested.
/// </summary>
public sealed class ServerMetrics
{
    public const string Path = "/metrics";
    public const string ContentType = "text/plain; version=0.0.4; charset=utf-8";

    static ServerMetrics() => Metrics.SuppressDefaultMetrics();

    public ServerMetrics(string replica)
    {
        Replica = replica;
        Registry = Metrics.NewCustomRegistry();
        Registry.SetStaticLabels(new Dictionary<string, string> { ["replica"] = replica });
        var f = Metrics.WithCustomRegistry(Registry);
        Requests = f.CreateCounter("configserver_requests_total", "Requests answered, by route and status.", "route", "status");
        Latency = f.CreateHistogram("configserver_request_duration_seconds", "Time from the request's arrival to its answer, by route.",
            new HistogramConfiguration { LabelNames = ["route"], Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16) });
        Cache = f.CreateCounter("configserver_cache_lookups_total", "Reads of the game's requests, answered from the replica's cache (hit) or the database (miss).", "result");
        IngestedBatches = f.CreateCounter("configserver_ingested_batches_total", "Analytics batches written to the database.");
        IngestedEvents = f.CreateCounter("configserver_ingested_events_total", "Analytics events written to the database.");
    }

    public string Replica { get; }

    public CollectorRegistry Registry { get; }

    public Counter Requests { get; }

    public Histogram Latency { get; }

    public Counter Cache { get; }

    public Counter IngestedBatches { get; }

    public Counter IngestedEvents { get; }

    /// <summary>Counts one batch of analytics events once it is in the database.</summary>
    public void Ingested(int events)
    {
        IngestedBatches.Inc();
        IngestedEvents.Inc(events);
    }
}
