/*
 * Signs out on POST only: the cookie is dropped and the browser goes to the login page, while a
 * GET just returns to the console root.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace ConfigServer.AdminConsole.Pages;

public sealed class LogoutModel : PageModel
{
    public IActionResult OnGet() => Redirect(ConsoleSetup.Root);

    public async Task<IActionResult> OnPostAsync()
    {
        await HttpContext.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
        return Redirect(ConsoleSetup.Root + "/login");
    }
}
