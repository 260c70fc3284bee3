/*
 * Edits the promotion texts and creatives of one title, chosen by Id. Each handler works out a
 * refusal or a save action and hands both to Change, which redirects after saving or reloads the
 * stored title to show the reason.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;

namespace ConfigServer.AdminConsole.Pages;

// Uploads are larger than anything else the server takes; Razor Pages set limits per page, not per handler.
[RequestSizeLimit(8 * 1024 * 1024 + 64 * 1024)]
[RequestFormLimits(MultipartBodyLengthLimit = 8 * 1024 * 1024 + 64 * 1024)]
public sealed class PromoModel(IConsoleStore store, ConsoleFolders folders) : ConsolePage(store)
{
    [BindProperty(SupportsGet = true)]
    public int Id { get; set; }

    public PromotedTitle? Title { get; private set; }

    public IActionResult OnGet()
    {
        Reload();
        return Title == null ? NotFound() : Page();
    }

    protected override void Reload() => Title = Store.Promoted(Id);

    public IActionResult OnPostSentences(string[] sentence, string[] remove, string? added)
    {
        // Holds row indexes as text, not sentences: with rows a, b, c and remove "1", a and c are
        // kept. Indexes count the posted rows, so the added sentence cannot be hit.
        var removed = remove.Where(r => !string.IsNullOrEmpty(r)).ToHashSet(StringComparer.Ordinal);
        var kept = sentence.Select(t => t ?? "").Where((_, i) => !removed.Contains(i.ToString(CultureInfo.InvariantCulture))).ToList();
        if (!string.IsNullOrWhiteSpace(added)) kept.Add(added.Trim());
        string? refusal = kept.Select(ConsoleRules.CheckSentence).FirstOrDefault(r => r != null);
        return Change(refusal, () => Store.SaveSentences(Who, Id, kept), "Sentences saved");
    }

    public IActionResult OnPostUpload(int adType, IFormFile? file)
    {
        if (file == null) return Change("Choose a file to upload", () => { }, "");
        string? link = null;
        string? refusal = null;
        try
        {
            // The file is stored first because the database row needs its link. If storing is
            // refused, the save action that reads link does not run.
            using var content = file.OpenReadStream();
            link = CreativeUpload.Store(folders.Ads, Id, adType, content, file.Length);
        }
        catch (ConsoleChangeException e)
        {
            refusal = e.Message;
        }
        return Change(refusal, () => Store.AddCreative(Who, Id, adType, link!), "Creative " + link + " added");
    }

    public IActionResult OnPostDeleteCreative(string? fileLink) =>
        Change(null, () => Store.DeleteCreative(Who, Id, fileLink ?? ""), "Creative " + fileLink + " removed");
}
