using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.DependencyInjection;

namespace ConfigServer.AdminConsole;

/// <summary>
/// The studio's console on the server: Razor Pages under "/console" behind a cookie login, with the
/// framework's antiforgery, data protection and password hasher. The namespace is not "Console" so
/// that System.Console stays plain in the server's other files.
/// </summary>
public static class ConsoleSetup
{
    public const string Root = "/console";
    public const string AdminRole = "admin";
    public const string CookieName = "SheepHerd.Console";

    /// <summary>Login attempts one address may make in a minute.</summary>
    public const int LoginAttemptsPerMinute = 10;

    public static void AddConsole(WebApplicationBuilder builder, SqlConsoleStore store, string dataFolder, string adsFolder)
    {
        builder.Services.AddSingleton<IConsoleStore>(store);
        builder.Services.AddSingleton<IAccountStore>(store);
        builder.Services.AddSingleton(new ConsoleFolders(adsFolder));
        builder.Services.AddSingleton<IPasswordHasher<string>, PasswordHasher<string>>();
        builder.Services.AddSingleton(new LoginLimiter(LoginAttemptsPerMinute));
        // Keys kept with the data, so a restart does not log everybody out or void the open forms; replicas
        // behind one balancer share the folder, so a cookie of one is good on every other.
        builder.Services.AddDataProtection().PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(Path.GetFullPath(dataFolder), "console-keys")))
            .SetApplicationName("SheepHerd.ConfigServer");
        builder.Services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(c =>
        {
            c.Cookie.Name = CookieName;
            c.Cookie.HttpOnly = true;
            c.Cookie.SameSite = SameSiteMode.Strict;
            // Marked Secure whenever the request came over TLS (a balancer in front); the server itself speaks plain
            // http, on loopback, where the browser and the antiforgery service refuse a Secure-only cookie.
            c.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            c.Cookie.Path = Root;
            c.LoginPath = Root + "/login";
            c.LogoutPath = Root + "/logout";
            c.AccessDeniedPath = Root + "/login";
            c.ExpireTimeSpan = TimeSpan.FromHours(8);
            c.SlidingExpiration = true;
        });
        builder.Services.AddAuthorization();
        builder.Services.AddAntiforgery(a =>
        {
            a.Cookie.Name = CookieName + ".Form";
            a.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            a.Cookie.SameSite = SameSiteMode.Strict;
            a.Cookie.Path = Root;
        });
        builder.Services.AddRazorPages(o =>
        {
            o.RootDirectory = "/Console/Pages";
            o.Conventions.AuthorizeFolder("/");
            o.Conventions.AllowAnonymousToPage("/Login");
        });
    }

    public static void MapConsole(WebApplication app)
    {
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapRazorPages();
        app.MapGet("/", () => Results.Redirect(Root));
    }
}

/// <summary>Where uploaded creatives go: the folder the creative downloads are served from.</summary>
public sealed record ConsoleFolders(string Ads);

/// <summary>Login attempts per client address in a sliding minute, so a password cannot be guessed at speed.</summary>
public sealed class LoginLimiter(int perMinute) : IDisposable
{
    readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(key =>
        RateLimitPartition.GetSlidingWindowLimiter(key, _ => new SlidingWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            SegmentsPerWindow = 6,
            QueueLimit = 0,
        }));

    public bool TryAttempt(string client)
    {
        using var lease = _limiter.AttemptAcquire(client);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
