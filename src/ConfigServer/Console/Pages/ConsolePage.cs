using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.Filters;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace ConfigServer.AdminConsole.Pages;

/// <summary>
/// A console page: read by every signed-in account, changed (any POST) only by an administrator.
/// A refused or failed change shows its reason on the page and saves nothing.
/// </summary>
public abstract class ConsolePage : PageModel
{
    protected ConsolePage(IConsoleStore store) => Store = store;

    protected IConsoleStore Store { get; }

    public string? Error { get; protected set; }

    [TempData]
    public string? Message { get; set; }

    public bool MayChange => User.IsInRole(ConsoleSetup.AdminRole);

    protected string Who => User.Identity?.Name ?? "?";

    public override void OnPageHandlerExecuting(PageHandlerExecutingContext context)
    {
        if (HttpMethods.IsPost(context.HttpContext.Request.Method) && !MayChange)
            context.Result = new ContentResult
            {
                StatusCode = StatusCodes.Status403Forbidden,
                ContentType = "text/plain; charset=utf-8",
                Content = "Refused: the account " + Who + " may look but not change.",
            };
    }

    /// <summary>Checks with the game's rules and saves; back to the page (GET) when saved, the page with the reason when not.</summary>
    protected IActionResult Change(string? refusal, Action save, string saved)
    {
        if (refusal == null)
        {
            try
            {
                save();
                Message = saved;
                return RedirectToPage();
            }
            catch (ConsoleChangeException e)
            {
                refusal = e.Message;
            }
        }
        Error = "Not saved: " + refusal;
        Response.StatusCode = StatusCodes.Status400BadRequest;
        Reload();
        return Page();
    }

    /// <summary>Reads what the page shows (after a refused change, as it is stored).</summary>
    protected abstract void Reload();
}
