using System.Collections;
using System.Text.Json;
using Kestra.Core;
using Kestra.Net;
using Kestra.Platform;
using Kestra.Routines;
using VarnelInteractive.Shared;

namespace Packages.GameAnalytics;

/// <summary>
/// Posts the outbox's unsent events to the studio's server in signed batches, one at a time, and
/// moves the sent position on only when the server has confirmed a batch (stored, or already
/// stored). A failed post is tried again after a pause that doubles up to <see cref="MaxBackoffSeconds"/>;
/// nothing is dropped, so a run that ends or goes offline leaves the rest for the next one.
/// Sits beside the <see cref="AnalyticsService"/>; main thread only.
/// </summary>
public sealed class AnalyticsSender : Component
{
    /// <summary>Real seconds between looks at the outbox once everything is sent.</summary>
    public const float IdleSeconds = 2f;
    public const float FirstBackoffSeconds = 1f;
    public const float MaxBackoffSeconds = 60f;

    const int BatchBytes = 64 * 1024;

    string _url = "";
    AnalyticsKeys? _keys;
    AnalyticsOutbox? _outbox;

    /// <summary>Batches the server has confirmed in this run.</summary>
    public int SentBatches { get; private set; }

    /// <summary>Posts that failed in a row so far; 0 after a confirmation.</summary>
    public int Failures { get; private set; }

    /// <summary>Nothing is waiting in the outbox (as of the last look).</summary>
    public bool IsIdle { get; private set; }

    /// <summary>Starts sending the event file at the path to the server; answers false when its outbox cannot be used.</summary>
    internal bool Begin(string baseAddress, AnalyticsKeys keys, string journalPath)
    {
        _outbox = AnalyticsOutbox.Open(journalPath);
        if (_outbox == null) return false;
        _url = ConfigProtocol.Url(baseAddress, AnalyticsProtocol.BatchPath);
        _keys = keys.Copy();
        StartRoutine(Send());
        return true;
    }

    IEnumerator Send()
    {
        float backoff = FirstBackoffSeconds;
        while (true)
        {
            OutboxBatch? batch;
            try
            {
                batch = _outbox!.Next(AnalyticsProtocol.SenderBatchEvents, BatchBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Analytics: cannot read the outbox (" + e.Message + "); trying again in " + backoff + " s");
                batch = null;
            }
            IsIdle = batch == null;
            if (batch == null)
            {
                yield return new WaitRealSeconds(IdleSeconds);
                continue;
            }
            var request = WebRequest.PostBody(_url, batch.Body, AnalyticsProtocol.ContentType,
                [
                    new(AnalyticsProtocol.GameKeyHeader, _keys!.GameKey),
                    new(AnalyticsProtocol.SignatureHeader, AnalyticsProtocol.Sign(_keys.SecretKey, batch.Body)),
                ],
                ConfigProtocol.RequestTimeout);
            yield return request;
            if (request.StatusCode == 200 && request.Error == null || request.StatusCode == AnalyticsProtocol.AlreadyStoredStatus)
            {
                if (request.StatusCode == 200) ReportRefusals(request.Text, batch.Count);
                try
                {
                    _outbox!.Confirm(batch);
                }
                catch (IOException e)
                {
                    // Unrecorded, the batch goes again under its id, and the server knows it.
                    Log.Warning("Analytics: cannot record the sent position: " + e.Message);
                }
                SentBatches++;
                Failures = 0;
                backoff = FirstBackoffSeconds;
                continue;
            }
            Failures++;
            Log.Warning("Analytics: a batch of " + batch.Count + " events was not taken (" + LogText.Outside(request.Error ?? request.Text, 200)
                + "); trying again in " + backoff + " s");
            yield return new WaitRealSeconds(backoff);
            backoff = Math.Min(MaxBackoffSeconds, backoff * 2);
        }
    }

    /// <summary>Events the server refused in a stored batch cannot be sent better; they are named in the log and left behind.</summary>
    static void ReportRefusals(string answer, int count)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.TryGetProperty("Refused", out var refused) && refused.TryGetInt32(out int n) && n > 0)
                Log.Warning("Analytics: the server refused " + n + " of " + count + " events of a batch");
        }
        catch (JsonException)
        {
            // The batch was taken; an answer we cannot read changes nothing.
        }
    }
}
