using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace ConfigServer;

/// <summary>Counts and times every request, and serves "/metrics" and the balancer's health check "/healthz".</summary>
internal static class RequestMetrics
{
    public const string HealthPath = "/healthz";

    public static Func<HttpContext, RequestDelegate, Task> Middleware(ServerMetrics metrics) => async (ctx, next) =>
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(ctx);
        }
        finally
        {
            // The route's pattern, not the path: paths come from outside and would make a label per guess.
            string route = (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
            metrics.Requests.WithLabels(route, StatusText(ctx.Response.StatusCode)).Inc();
            metrics.Latency.WithLabels(route).Observe(Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
    };

    public static void Map(WebApplication app, ServerMetrics metrics, IConfigStore store)
    {
        app.MapGet(ServerMetrics.Path, async (HttpContext ctx) =>
        {
            ctx.Response.ContentType = ServerMetrics.ContentType;
            await metrics.Registry.CollectAndExportAsTextAsync(ctx.Response.Body, ctx.RequestAborted);
        });
        // Answers only while the database does, so the balancer sends nothing to a replica that cannot answer.
        app.MapGet(HealthPath, () => store.Reachable()
            ? Results.Text("ok\n", "text/plain; charset=utf-8")
            : Results.Text("database unreachable\n", "text/plain; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable));
    }

    static readonly string[] Statuses = Enumerable.Range(0, 600).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    static string StatusText(int status) => (uint)status < Statuses.Length ? Statuses[status] : "other";
}
