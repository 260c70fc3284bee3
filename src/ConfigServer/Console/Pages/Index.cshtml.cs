/*
 * Lists the titles and the region answer, and lets an administrator change that answer through the
 * shared Change path.
 */
using Microsoft.AspNetCore.Mvc;

namespace ConfigServer.AdminConsole.Pages;

public sealed class IndexModel(IConsoleStore store) : ConsolePage(store)
{
    public IReadOnlyList<TitleSummary> Titles { get; private set; } = [];

    public RegionAnswer Region { get; private set; }

    public void OnGet() => Reload();

    public IActionResult OnPostRegion(string? region)
    {
        // TryParse also takes numbers; comparing the name back admits only exact names, so "0" is
        // refused.
        bool known = Enum.TryParse(region, ignoreCase: false, out RegionAnswer answer) && Enum.IsDefined(answer) && answer.ToString() == region;
        return Change(known ? null : "\"" + region + "\" is not a region answer", () => Store.SaveRegion(Who, answer),
            "The region service now answers " + answer);
    }

    protected override void Reload()
    {
        Titles = Store.Titles();
        Region = Store.Region();
    }
}
