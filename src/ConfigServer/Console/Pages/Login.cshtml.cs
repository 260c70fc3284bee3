/*
 * Signs an account in with a cookie. A POST passes the limiter, then the password check, and then
 * gets claims that the other console pages read through User. A refusal redraws the form with a
 * status of 429 or 401 and sets no cookie.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Identity;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace ConfigServer.AdminConsole.Pages;

public sealed class LoginModel(IAccountStore accounts, IPasswordHasher<string> hasher, LoginLimiter limiter) : PageModel
{
    public string? Error { get; private set; }

    public bool NoAccounts { get; private set; }

    [BindProperty(SupportsGet = true)]
    public string? ReturnUrl { get; set; }

    public void OnGet() => NoAccounts = accounts.Count() == 0;

    public async Task<IActionResult> OnPostAsync(string? name, string? password)
    {
        // Asked before the lookup and the hashing, so a refused attempt costs neither. Connections
        // without an address share the key "?".
        if (!limiter.TryAttempt(HttpContext.Connection.RemoteIpAddress?.ToString() ?? "?"))
        {
            Error = "Too many sign-in attempts from this address; wait a minute.";
            Response.StatusCode = StatusCodes.Status429TooManyRequests;
            return Page();
        }
        var account = string.IsNullOrEmpty(name) || string.IsNullOrEmpty(password) ? null : accounts.Find(name);
        // A missing account costs a hash too, so the time taken does not tell which names exist.
        var result = hasher.VerifyHashedPassword(name ?? "", account?.PasswordHash ?? DummyHash, password ?? "");
        if (account == null || result == PasswordVerificationResult.Failed)
        {
            Error = "Wrong name or password.";
            Response.StatusCode = StatusCodes.Status401Unauthorized;
            NoAccounts = accounts.Count() == 0;
            return Page();
        }
        // The plain password is at hand only during sign-in, so an outdated hash is renewed here,
        // with the role unchanged.
        if (result == PasswordVerificationResult.SuccessRehashNeeded) accounts.Set(name!, hasher.HashPassword(name!, password!), account.Value.Role);
        var claims = new List<Claim> { new(ClaimTypes.Name, name!) };
        // Only administrators get a role claim; ConsolePage.MayChange looks for it, so a viewer's
        // POSTs are refused.
        if (account.Value.Role == ConsoleRole.Admin) claims.Add(new Claim(ClaimTypes.Role, ConsoleSetup.AdminRole));
        await HttpContext.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme,
            new ClaimsPrincipal(new ClaimsIdentity(claims, CookieAuthenticationDefaults.AuthenticationScheme)));
        return LocalRedirect(Url.IsLocalUrl(ReturnUrl) && ReturnUrl!.StartsWith(ConsoleSetup.Root, StringComparison.Ordinal) ? ReturnUrl : ConsoleSetup.Root);
    }

    /// <summary>
    /// Made once per process from a random value; the account == null test refuses the sign-in
    /// whatever this comparison gives.
    /// </summary>
    static readonly string DummyHash = new PasswordHasher<string>().HashPassword("", Guid.NewGuid().ToString());
}
