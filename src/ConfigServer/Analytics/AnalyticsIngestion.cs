/*
 * Receives event batches over HTTP and passes the accepted ones to an IAnalyticsStore. Handle
 * checks the game key, declared length, actual length and signature before Parse reads the header
 * and gives each event line to ParseLine. Both parsers report malformed JSON through their
 * results, and Handle turns a problem with the whole batch into an answer through Refuse, which
 * also counts and logs it. The request body sits in a pooled buffer that is returned when Handle
 * ends, so Parse copies whatever the batch keeps.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using VarnelInteractive.Shared;

namespace ConfigServer.Analytics;

/// <summary>
/// Takes the game's event batches: the game key must name a title, the body must be signed with
/// that title's secret, fit the size caps and start with a well-formed header whose count matches;
/// each line is then checked with the game's own event rules. A batch refused whole is answered with
/// an HTTP error and counted; a line refused inside a stored batch is counted and named in the answer
/// ({"Stored":N,"Refused":M}). A batch id already stored is answered 409, which tells an honest sender
/// that retried that its batch is safe and gives a replay nothing.
/// </summary>
internal sealed class AnalyticsIngestion
{
    readonly IAnalyticsStore _store;
    readonly ILogger _log;
    /// <summary>
    /// Null when nobody wants the counts; called only after the store has taken a batch.
    /// </summary>
    readonly Action<int>? _stored;

    /// <param name="store">Where the batches go.</param>
    /// <param name="log">The refusals' log.</param>
    /// <param name="stored">Told the number of events of each batch stored (the metrics count them).</param>
    public AnalyticsIngestion(IAnalyticsStore store, ILogger log, Action<int>? stored = null)
    {
        _store = store;
        _log = log;
        _stored = stored;
    }

    /// <summary>
    /// Each exit sends its own answer, except when reading the body fails. The title has to be
    /// found first, because its secret is what the signature is checked against.
    /// </summary>
    public async Task Handle(HttpContext ctx)
    {
        string gameKey = ctx.Request.Headers[AnalyticsProtocol.GameKeyHeader].ToString();
        var title = gameKey.Length == 0 ? null : _store.FindTitle(gameKey);
        if (title == null)
        {
            // No title is known yet, so the refusal is counted under project 0.
            await Refuse(ctx, 0, RefusalReason.UnknownGameKey, StatusCodes.Status401Unauthorized, "unknown game key");
            return;
        }
        // A body declared too large is refused before a byte is read. ContentLength is null for a
        // chunked request, which makes this comparison false; the reading loop below then enforces
        // the cap.
        if (ctx.Request.ContentLength > AnalyticsProtocol.MaxBatchBytes)
        {
            await Refuse(ctx, title.ProjectId, RefusalReason.Oversized, StatusCodes.Status413PayloadTooLarge, "the batch is larger than " + AnalyticsProtocol.MaxBatchBytes + " bytes");
            return;
        }
        // The configuration forms are capped far lower; a batch has its own cap, checked while reading.
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } cap) cap.MaxRequestBodySize = null;
        // The one byte beyond the cap is what tells a batch of exactly the permitted size from a
        // larger one. Rent may hand out a longer array with old contents, so only the first
        // `length` bytes count.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(AnalyticsProtocol.MaxBatchBytes + 1);
        try
        {
            int length = 0;
            try
            {
                int n;
                // A read may return only part of the body, so reading goes on until it returns 0
                // or the extra byte is filled. The slice shrinks as length grows and is never
                // empty inside the loop, so a 0 does mean the end.
                while (length <= AnalyticsProtocol.MaxBatchBytes
                    && (n = await ctx.Request.Body.ReadAsync(buffer.AsMemory(length, AnalyticsProtocol.MaxBatchBytes + 1 - length), ctx.RequestAborted)) > 0)
                    length += n;
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or BadHttpRequestException)
            {
                return; // the client went away or trickled; nobody reads an answer
            }
            if (length > AnalyticsProtocol.MaxBatchBytes)
            {
                await Refuse(ctx, title.ProjectId, RefusalReason.Oversized, StatusCodes.Status413PayloadTooLarge, "the batch is larger than " + AnalyticsProtocol.MaxBatchBytes + " bytes");
                return;
            }
            var body = buffer.AsSpan(0, length);
            // The signature covers the raw bytes, header line included, and is checked before any
            // JSON is parsed.
            if (!AnalyticsProtocol.Verify(title.SecretKey, body, ctx.Request.Headers[AnalyticsProtocol.SignatureHeader].ToString()))
            {
                await Refuse(ctx, title.ProjectId, RefusalReason.WrongSignature, StatusCodes.Status401Unauthorized, "the signature does not match");
                return;
            }
            var (batch, problem, tooMany) = Parse(title.ProjectId, body);
            if (batch == null)
            {
                // Too many events counts as oversized, like too many bytes; the other problems are
                // malformed batches. Parse gives a problem text whenever the batch is null.
                await Refuse(ctx, title.ProjectId, tooMany ? RefusalReason.Oversized : RefusalReason.MalformedBatch,
                    tooMany ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest, problem!);
                return;
            }
            // A replay is logged and answered here without going through Refuse, so this class
            // doesn't count it as a refusal, and the stored callback isn't told of it.
            if (await _store.StoreAsync(batch) == StoreOutcome.Replay)
            {
                ServerLog.RefusedBatch(_log, title.ProjectId, "batch id already stored");
                await Answer(ctx, AnalyticsProtocol.AlreadyStoredStatus, "{\"Refused\":\"the batch id is already stored\"}");
                return;
            }
            _stored?.Invoke(batch.Events.Count);
            await Answer(ctx, StatusCodes.Status200OK, "{\"Stored\":" + batch.Events.Count.ToString(CultureInfo.InvariantCulture)
                + ",\"Refused\":" + batch.MalformedLines.ToString(CultureInfo.InvariantCulture) + "}");
        }
        finally
        {
            // Runs on every path once the buffer is rented, the aborted read included. Nothing may
            // keep a view of the buffer past this point.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The header line and the events; a problem with the batch as a whole answers no batch.</summary>
    internal static (IngestBatch? Batch, string? Problem, bool TooMany) Parse(int project, ReadOnlySpan<byte> body)
    {
        // The header is everything before the first newline, so even a batch without events needs
        // that newline.
        int newline = body.IndexOf((byte)'\n');
        if (newline < 0) return (null, "the batch has no header line", false);
        string? batchId = null;
        // -1 marks a count not yet seen, since 0 is a valid one. If the header never gives it, the
        // comparison with the number of lines fails and the batch is refused.
        int count = -1;
        try
        {
            var reader = new Utf8JsonReader(body[..newline]);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return (null, "the header is not a JSON object", false);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                // The conditions on batchId and count make a second field of the same name fall
                // through to the refusal, as does a value of the wrong type, a negative count or
                // one beyond an int.
                if (name == "BatchId" && reader.TokenType == JsonTokenType.String && batchId == null) batchId = reader.GetString();
                else if (name == "Count" && reader.TokenType == JsonTokenType.Number && count < 0 && reader.TryGetInt32(out int c) && c >= 0) count = c;
                else return (null, "the header has an unknown, repeated or wrong field", false);
            }
        }
        catch (JsonException)
        {
            return (null, "the header is not valid JSON", false);
        }
        if (!AnalyticsProtocol.IsBatchId(batchId)) return (null, "the batch id is not 32 lower-case hex digits", false);
        // Checked before the lines are counted and the list is sized, and the only problem that
        // sets TooMany.
        if (count > AnalyticsProtocol.MaxBatchEvents) return (null, "the batch has more than " + AnalyticsProtocol.MaxBatchEvents + " events", true);
        var rest = body[(newline + 1)..];
        // Each event line must end in a newline. This makes the number of newlines the number of
        // lines, and lets the loop below find an end every time.
        if (rest.Length > 0 && rest[^1] != (byte)'\n') return (null, "the last line does not end", false);
        int lines = rest.Count((byte)'\n');
        // Malformed lines count here too: a header count of 3 needs three lines, even if one is
        // later refused.
        if (lines != count) return (null, "the header counts " + count + " events, the batch holds " + lines, false);
        var events = new List<IngestEvent>(count);
        int malformed = 0;
        // Holds the accepted lines byte for byte, newlines included, in their order of arrival. It
        // is sized for the case where all are accepted.
        var good = new byte[rest.Length];
        int kept = 0;
        while (rest.Length > 0)
        {
            int end = rest.IndexOf((byte)'\n');
            // A bad line costs only itself. Lines of 40, 25 and 30 bytes with the second malformed
            // leave two events, kept at 70 and malformed at 1.
            if (ParseLine(rest[..end]) is { } e)
            {
                events.Add(e);
                rest[..(end + 1)].CopyTo(good.AsSpan(kept));
                kept += end + 1;
            }
            else malformed++;
            rest = rest[(end + 1)..];
        }
        // The array is handed over as it is when no line was dropped; otherwise the range copies
        // the used part into an array of the exact length.
        return (new IngestBatch(project, batchId!, events, kept == good.Length ? good : good[..kept], malformed), null, false);
    }

    /// <summary>One event line as the game's event file holds it; null when it is not one the game could have written.</summary>
    internal static IngestEvent? ParseLine(ReadOnlySpan<byte> line)
    {
        string? time = null, session = null, category = null, id = null;
        double? value = null;
        // Kept apart from value because an explicit null is allowed and must still block a second
        // Value field. A missing Value is accepted as well and also leaves value null.
        bool hasValue = false;
        try
        {
            var reader = new Utf8JsonReader(line);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                switch (name)
                {
                    case "Time" when time == null && reader.TokenType == JsonTokenType.String: time = reader.GetString(); break;
                    case "SessionId" when session == null && reader.TokenType == JsonTokenType.String: session = reader.GetString(); break;
                    case "Category" when category == null && reader.TokenType == JsonTokenType.String: category = reader.GetString(); break;
                    case "EventId" when id == null && reader.TokenType == JsonTokenType.String: id = reader.GetString(); break;
                    case "Value" when !hasValue && reader.TokenType == JsonTokenType.Null: hasValue = true; break;
                    case "Value" when !hasValue && reader.TokenType == JsonTokenType.Number: hasValue = true; value = reader.GetDouble(); break;
                    // An unknown name, a repeated field or a wrong value type, nested objects and
                    // arrays included, refuses the line.
                    default: return null;
                }
            }
            // The object must be closed with nothing after it; trailing content either makes Read
            // succeed or throws the JsonException caught below.
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return null;
        }
        catch (JsonException)
        {
            return null;
        }
        if (time == null || session == null || category == null || id == null) return null;
        if (session.Length != 32 || !session.All(char.IsAsciiHexDigitLower)) return null;
        // Only UTC with exactly three decimals passes, so the conversion to Unix milliseconds
        // below loses nothing: "1970-01-01T00:00:01.500Z" becomes 1500.
        if (!DateTime.TryParseExact(time, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime at)) return null;
        // CheckEvent answers null for an acceptable event; anything else refuses the line.
        if (AnalyticsEventRules.CheckEvent(category, id, value) != null) return null;
        return new IngestEvent(session, new DateTimeOffset(at, TimeSpan.Zero).ToUnixTimeMilliseconds(), category == "Progression", id, value);
    }

    async Task Refuse(HttpContext ctx, int project, RefusalReason reason, int status, string why)
    {
        // `why` goes into the JSON without escaping, so it must hold no quotes, backslashes or
        // line breaks. Callers pass fixed texts with at most numbers added.
        _store.CountRefusal(project, reason);
        ServerLog.RefusedBatch(_log, project, why);
        await Answer(ctx, status, "{\"Refused\":\"" + why + "\"}");
    }

    static Task Answer(HttpContext ctx, int status, string json)
    {
        // Status and content type have to be set before the write, which starts the response and
        // fixes its headers.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        return ctx.Response.WriteAsync(json, Encoding.UTF8);
    }
}
