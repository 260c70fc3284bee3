using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using VarnelInteractive.Shared;

namespace ConfigServer.Analytics;

/// <summary>
/// The analytics side of the server in one call: the batch endpoint and the dashboard pages under
/// <see cref="DashboardPath"/>. The dashboard group is answered, so whoever hosts it can put it behind
/// a login.
/// </summary>
public static class AnalyticsModule
{
    /// <summary>Under the console's root, so that the console's sign-in cookie reaches it.</summary>
    public const string DashboardPath = "/console/dashboard";
    public const string TitlesSeedFileName = "analytics-titles.json";

    /// <summary>The shipped titles (game and secret keys) that fill an empty store.</summary>
    public static string ShippedTitlesSeed => Path.Combine(AppContext.BaseDirectory, "Analytics", TitlesSeedFileName);

    public static RouteGroupBuilder MapAnalytics(this WebApplication app, string dataFolder, string? titlesSeed = null, Action<int>? stored = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        var store = SqliteAnalyticsStore.Open(dataFolder, titlesSeed ?? ShippedTitlesSeed);
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        return app.MapAnalytics(store, stored);
    }

    /// <summary>The same on a store the caller opened and disposes (the server's database gives it).</summary>
    public static RouteGroupBuilder MapAnalytics(this WebApplication app, IAnalyticsStore store, Action<int>? stored = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(store);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Analytics");
        var ingestion = new AnalyticsIngestion(store, log, stored);
        app.MapPost(AnalyticsProtocol.BatchPath, ingestion.Handle);

        var dashboard = app.MapGroup(DashboardPath);
        dashboard.MapGet("", () => Results.Content(DashboardPages.Index(store.Titles(), DashboardPath), "text/html; charset=utf-8"));
        dashboard.MapGet("/{project:int}", (int project) => store.Dashboard(project) is { } data
            ? Results.Content(DashboardPages.Title(data, DashboardPath), "text/html; charset=utf-8")
            : Results.NotFound());
        dashboard.MapGet("/{project:int}/{plot}.svg", (int project, string plot) =>
            store.Dashboard(project) is { } data && DashboardPlots.Svg(plot, data) is { } svg
                ? Results.Content(svg, "image/svg+xml")
                : Results.NotFound());
        return dashboard;
    }
}
