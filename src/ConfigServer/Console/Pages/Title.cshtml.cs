/*
 * Edits one title on one platform: its switches, placements, network sequences and promoted
 * titles. Each POST handler parses its form fields, builds the new value, has it checked and
 * passes a refusal or a save action to Change. Where a refusal is already certain, the save action
 * is empty because Change does not run it.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;

namespace ConfigServer.AdminConsole.Pages;

public sealed class TitleModel(IConsoleStore store) : ConsolePage(store)
{
    [BindProperty(SupportsGet = true)]
    public int Id { get; set; }

    [BindProperty(SupportsGet = true)]
    public string Platform { get; set; } = "";

    public TitleRecord? Record { get; private set; }

    public IActionResult OnGet()
    {
        Reload();
        return Record == null ? NotFound() : Page();
    }

    protected override void Reload() => Record = Store.Title(Id, Platform);

    public IActionResult OnPostRecord(string? storeUrl, bool testAds, bool showAds, bool showCrossPromo, bool enableLog,
        string? campaignType, string? campaignOverride, string? fullScreenAdInterval)
    {
        string? refusal = null;
        int? interval = null;
        // The first failing field gives the reason. A missing field fails too, since Number
        // refuses null.
        if (!Number(campaignType, out int campaign)) refusal = "CampaignType must be a whole number";
        else if (!Number(campaignOverride, out int campaignOver)) refusal = "CampaignOverride must be a whole number";
        else
        {
            // A blank interval stays null, which is stored as no value and differs from 0. The
            // text is trimmed first because Number takes no spaces.
            if (!string.IsNullOrWhiteSpace(fullScreenAdInterval))
            {
                if (Number(fullScreenAdInterval.Trim(), out int seconds)) interval = seconds;
                else refusal = "FullScreenAdInterval must be a whole number of seconds, or empty";
            }
            var record = new PlatformSwitches(storeUrl?.Trim() ?? "", testAds, showAds, showCrossPromo, enableLog, campaign, campaignOver, interval);
            refusal ??= ConsoleRules.CheckRecord(record);
            if (refusal == null) return Change(null, () => Store.SaveRecord(Who, Id, Platform, record), "Project record saved");
        }
        return Change(refusal, () => { }, "");
    }

    public IActionResult OnPostPlacements(string[] placement, string[] placementType, string[] use, string[] remove)
    {
        // The three arrays describe one row per index, so unequal lengths would pair a placement
        // with another row's type or use.
        if (placement.Length != placementType.Length || placement.Length != use.Length) return Change("The placement rows are incomplete", () => { }, "");
        var removed = remove.Where(r => !string.IsNullOrEmpty(r)).ToHashSet(StringComparer.Ordinal);
        var rows = new List<PlacementRow>();
        for (int i = 0; i < placement.Length; i++)
        {
            // Indexes in removed count the posted rows, before blank ones are dropped: for a,
            // blank, c with remove "0", only c is left.
            if (string.IsNullOrEmpty(placement[i]) || removed.Contains(i.ToString(CultureInfo.InvariantCulture))) continue;
            // Only the text "0" means 0; anything else, a missing value included, counts as 1.
            rows.Add(new PlacementRow(placement[i], placementType[i] ?? "", use[i] == "0" ? 0 : 1));
        }
        return Change(ConsoleRules.CheckPlacements(rows), () => Store.SavePlacements(Who, Id, Platform, rows), "Placements saved");
    }

    public IActionResult OnPostSequence(int listId, string? op, string? placement, string? iteration, string? network)
    {
        // The change is applied to the stored network list, not to one sent by the form, so the
        // record has to be loaded first.
        Reload();
        var current = Record?.Sequences.Where(s => s.ListId == listId).Select(s => s.Rows).FirstOrDefault();
        if (current == null) return Change("There is no network sequence " + listId + " here", () => { }, "");
        if (op == "delete") return Change(null, () => Store.DeleteSequence(Who, Id, Platform, listId), "Sequence " + listId + " deleted");
        var networks = current.Networks.ToList();
        string head = placement ?? current.Placement, iterationType = iteration ?? current.IterationType;
        string? refusal = null;
        // Takes the row index after the dash: "up-2" gives 2, while "save" or "up-x" gives -1,
        // which the guards below turn away.
        int at = op != null && op.IndexOf('-') is int dash and > 0 && Number(op[(dash + 1)..], out int n) ? n : -1;
        switch (op?.Split('-')[0])
        {
            case "save": break;
            case "add": networks.Add(network ?? ""); break;
            // Swaps with the row above: a, b, c with "up-2" becomes a, c, b. The first row cannot
            // go up nor the last one down; such a request falls through to default and is refused.
            case "up" when at > 0 && at < networks.Count: (networks[at - 1], networks[at]) = (networks[at], networks[at - 1]); break;
            case "down" when at >= 0 && at < networks.Count - 1: (networks[at + 1], networks[at]) = (networks[at], networks[at + 1]); break;
            case "remove" when at >= 0 && at < networks.Count: networks.RemoveAt(at); break;
            default: refusal = "Unknown change \"" + op + "\""; break;
        }
        // Adtype comes from the stored rows, so this form cannot change it; placement and
        // iteration fall back to the stored values when not posted.
        var changed = new SequenceRows(head, iterationType, current.Adtype, networks);
        return Change(refusal ?? ConsoleRules.CheckSequence(changed), () => Store.SaveSequence(Who, Id, Platform, listId, changed), "Sequence " + listId + " saved");
    }

    public IActionResult OnPostNewSequence(string? placement, string? adtype, string? iteration, string? network)
    {
        if (!Number(adtype, out int kind)) return Change("Adtype must be a whole number", () => { }, "");
        // A new sequence starts with one network; the list number 0 passed below asks the store to
        // assign one.
        var rows = new SequenceRows(placement ?? "", iteration ?? "", kind, [network?.Trim() ?? ""]);
        return Change(ConsoleRules.CheckSequence(rows), () => Store.SaveSequence(Who, Id, Platform, 0, rows), "Sequence added");
    }

    public IActionResult OnPostPromotions(string? promoted)
    {
        var ids = new List<int>();
        // The order typed is the order saved: "12, 15,,7" gives 12, 15, 7. Empty text gives an
        // empty list, which clears the promotions.
        foreach (string part in (promoted ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Number(part, out int id)) return Change("\"" + part + "\" is not a project number", () => { }, "");
            ids.Add(id);
        }
        // Compared as numbers, so "5,05" is refused as well. Whether each project exists is
        // checked by the store while saving.
        if (ids.Distinct().Count() != ids.Count) return Change("A title is promoted twice", () => { }, "");
        if (ids.Contains(Id)) return Change("A title does not promote itself", () => { }, "");
        return Change(null, () => Store.SavePromotions(Who, Id, Platform, ids), "Promoted titles saved");
    }

    /// <summary>
    /// Digits only: signs, spaces and separators fail, as do null, empty text and values above
    /// int.MaxValue, so "-1" and "1,000" are both refused.
    /// </summary>
    static bool Number(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
