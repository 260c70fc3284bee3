/*
 * Answers the game's configuration requests by turning form fields into store lookups and the
 * results into JSON or a plain sentence. Map sends each POST path through Handle and Answer, which
 * read the body into a RequestForm and pass it to that request's method; the two GET routes, for
 * creative files and the region, take no form. Field problems gather in form.Problem, so a method
 * reads its fields first, checks Problem next and only then fetches its data. Requests 1 to 4
 * share Identify for the project and signature check, while the creative list leaves that check to
 * the store. Refusals meet in one Refuse overload that logs and answers them.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using VarnelInteractive.Shared;

namespace ConfigServer;

/// <summary>
/// The requests of the configuration protocol. Failures are answered the protocol's way, as a
/// plain-text sentence with status 200 (the game looks for the error words in the body); only
/// faults below the protocol (a body over the cap, a wrong method, a missing file) are HTTP errors.
/// Nothing here logs a field's value: the signature travels in every form.
/// </summary>
internal sealed class ConfigEndpoints
{
    const string Json = "application/json; charset=utf-8";
    const string Plain = "text/plain; charset=utf-8";
    /// <summary>
    /// Must fit the host's form limit of 80 values: 64 titles plus signature, platform and count
    /// make 67. A form past that limit ends in status 413, not in a sentence.
    /// </summary>
    const int MaxTitles = 64;
    /// <summary>
    /// Shared by Identify and CrossPromoFiles, so a wrong signature reads the same whichever of
    /// them finds it.
    /// </summary>
    const string Mismatch = "Signature mismatch";

    readonly IConfigStore _store;
    readonly CreativeFiles _creatives;
    /// <summary>
    /// Called for each region request, so a region changed while the server runs is answered
    /// without a restart.
    /// </summary>
    readonly Func<RegionAnswer> _region;
    readonly ILogger _log;

    public ConfigEndpoints(IConfigStore store, CreativeFiles creatives, Func<RegionAnswer> region, ILogger log)
    {
        _store = store;
        _creatives = creatives;
        _region = region;
        _log = log;
    }

    public void Map(WebApplication app)
    {
        app.MapPost(ConfigProtocol.ProjectPath, (HttpContext ctx) => Handle(ctx, Project));
        app.MapPost(ConfigProtocol.PlacementsPath, (HttpContext ctx) => Handle(ctx, Placements));
        app.MapPost(ConfigProtocol.NetworkDataPath, (HttpContext ctx) => Handle(ctx, NetworkData));
        app.MapPost(ConfigProtocol.CrossPromoProjectsPath, (HttpContext ctx) => Handle(ctx, CrossPromoProjects));
        app.MapPost(ConfigProtocol.CrossPromoFilesPath, (HttpContext ctx) => Handle(ctx, CrossPromoFiles));
        // The double-star parameter also matches slashes, so files in subfolders reach Creative,
        // which takes the link from the request path itself.
        app.MapGet(ConfigProtocol.AdsFolderPath + "{**link}", Creative);
        app.MapGet(ConfigProtocol.RegionPath, Region);
    }

    // ---- 1: project record ----

    IResult Project(RequestForm form)
    {
        // The version must be present, but it does not take part in the lookup: Identify hands
        // back only the number and the platform.
        var (id, platform) = Identify(form, withVersion: true);
        if (form.Problem != null) return Refused(form);
        var record = _store.ProjectRecord(id, platform);
        if (record == null) return Refuse(form, "Sorry, project " + id + " is not synced for " + platform);
        return Results.Text(ConfigAnswerWriter.WriteProject(record), Json);
    }

    // ---- 2: placements ----

    IResult Placements(RequestForm form)
    {
        var (id, platform) = Identify(form, withVersion: false);
        if (form.Problem != null) return Refused(form);
        var rows = _store.Placements(id, platform);
        // No rows counts as "not synced": the game gets a sentence, not an empty JSON list.
        if (rows.Count == 0) return Refuse(form, "Sorry, no ad placements are synced for project " + id + " on " + platform);
        return Results.Text(ConfigAnswerWriter.WriteList(rows), Json);
    }

    // ---- 3: network sequences ----

    IResult NetworkData(RequestForm form)
    {
        var (id, platform) = Identify(form, withVersion: false);
        // The brand does not select any rows. It is read before the Problem check so that a bad
        // value is refused with the other fields.
        form.Name<Brands>(ConfigProtocol.BrandField);
        if (form.Problem != null) return Refused(form);
        var rows = _store.NetworkRows(id, platform);
        if (rows.Count == 0) return Refuse(form, "Sorry, no network data is synced for project " + id + " on " + platform);
        return Results.Text(ConfigAnswerWriter.WriteList(rows), Json);
    }

    // ---- 4: promoted titles and their sentences ----

    IResult CrossPromoProjects(RequestForm form)
    {
        var (id, platform) = Identify(form, withVersion: false);
        form.Name<Brands>(ConfigProtocol.BrandField);
        form.Name<ProjectCategory>(ConfigProtocol.CategoryField);
        if (form.Problem != null) return Refused(form);
        var titles = _store.Promotions(id, platform);
        // Having nothing to promote is a normal answer, so it bypasses Refuse and is not logged as
        // a refusal.
        if (titles.Count == 0) return Results.Text(ConfigProtocol.NoPromoMessage, Plain);
        return Results.Text(ConfigAnswerWriter.WriteCrossPromoProjects(titles, _store.PromoTexts(titles)), Json);
    }

    // ---- 5: creative files of the promoted titles ----

    IResult CrossPromoFiles(RequestForm form)
    {
        // This form names promoted titles rather than a calling project, so Identify does not
        // apply; CreativesFor checks the signature.
        string signature = form.Text(ConfigProtocol.SignatureField);
        var platform = form.Name<Platforms>(ConfigProtocol.PlatformField);
        int count = form.Number(ConfigProtocol.CountField);
        // Count may be 0 to 64; 65 or -1 is refused. An earlier problem skips this check.
        if (form.Problem == null && (count < 0 || count > MaxTitles)) form.Fail("Invalid Count");
        // Runs even when Count was just refused, hence the clamp: a capacity of -1 would throw,
        // and a huge one would reserve memory for nothing.
        var titles = new List<int>(Math.Clamp(count, 0, MaxTitles));
        // Title fields are numbered from 1: Count 2 reads ProjectId1 and ProjectId2. The loop ends
        // at the first problem.
        for (int i = 1; form.Problem == null && i <= count; i++) titles.Add(form.Number(ConfigProtocol.ProjectIdField + i));
        // Looks for title fields that the loop above did not read. With Count 2, ProjectId3 is
        // refused, and so is ProjectId without a number, rather than being silently ignored.
        foreach (string name in form.Names)
        {
            if (!name.StartsWith(ConfigProtocol.ProjectIdField, StringComparison.Ordinal)) continue;
            string position = name[ConfigProtocol.ProjectIdField.Length..];
            // Only the names the titles were read from: "ProjectId01" would be a second, unread title field.
            if (!RequestForm.IsPlainInteger(position, out int n) || n < 1 || n > count
                || position != n.ToString(System.Globalization.CultureInfo.InvariantCulture)) form.Fail("Invalid request: the field " + name + " does not match Count");
        }
        if (form.Problem != null) return Refused(form);
        var found = _store.CreativesFor(signature, titles, platform);
        // Checked before UnknownTitle, so that a caller with a wrong signature is not told which
        // project numbers exist. Files is used only after both checks pass.
        if (!found.SignatureMatches) return Refuse(form, Mismatch);
        if (found.UnknownTitle is int unknown) return Refuse(form, "Sorry, there is no project with the ID " + unknown);
        return Results.Text(ConfigAnswerWriter.WriteList(found.Files!), Json);
    }

    // ---- 6: creative files ----

    IResult Creative(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value ?? "";
        // Routing ignores case but this comparison does not: a folder prefix in another case
        // matches the route and still ends as 404.
        string? file = path.StartsWith(ConfigProtocol.AdsFolderPath, StringComparison.Ordinal)
            ? _creatives.Find(path[ConfigProtocol.AdsFolderPath.Length..])
            : null;
        if (file == null)
        {
            ServerLog.NoCreative(_log, path);
            return Results.NotFound();
        }
        return Results.File(file, CreativeFiles.ContentType(file));
    }

    // ---- region service ----

    IResult Region() => _region() switch
    {
        RegionAnswer.InEEA => Results.Text(ConfigAnswerWriter.WriteRegion(true), Json),
        RegionAnswer.NotInEEA => Results.Text(ConfigAnswerWriter.WriteRegion(false), Json),
        RegionAnswer.Unknown => Results.Text("null", Json),
        _ => Results.StatusCode(StatusCodes.Status503ServiceUnavailable),
    };

    // ---- shared steps ----

    /// <summary>Project number, signature and platform (and version) of requests 1-4; the project must exist and the signature be its own.</summary>
    (int Id, Platforms Platform) Identify(RequestForm form, bool withVersion)
    {
        int id = form.Number(ConfigProtocol.ProjectIdField);
        string signature = form.Text(ConfigProtocol.SignatureField);
        if (withVersion && form.Text(ConfigProtocol.VersionField, maxLength: 64).Length == 0) form.Fail("Invalid Version");
        var platform = form.Name<Platforms>(ConfigProtocol.PlatformField);
        // Malformed fields stop here without a database lookup. The returned pair means nothing
        // while Problem is set, so callers must test that first.
        if (form.Problem != null) return (id, platform);
        // The salt and hash belong to the project, so it has to be found before the signature can
        // be checked.
        var project = _store.FindProject(id);
        if (project == null) form.Fail("Sorry, there is no project with the ID " + id);
        else if (!SignatureHash.Matches(project.Salt, project.Hash, signature)) form.Fail(Mismatch);
        return (id, platform);
    }

    /// <summary>
    /// Two awaits: the inner one yields the result, the outer one writes it to the response. The
    /// routes return a plain Task, so nothing else would execute the result.
    /// </summary>
    async Task Handle(HttpContext ctx, Func<RequestForm, IResult> answer) => await (await Answer(ctx, answer)).ExecuteAsync(ctx);

    async Task<IResult> Answer(HttpContext ctx, Func<RequestForm, IResult> answer)
    {
        // The protocol posts URL-encoded forms only; multipart bodies (file parts) are not part of it.
        if (ctx.Request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) != true)
            return Refuse(ctx, "Invalid request: a URL-encoded form body is expected");
        IFormCollection fields;
        try
        {
            // The body is read here, so the size cap, the minimum data rate and the form limits
            // all surface as exceptions from this call.
            fields = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel picks the status, for example 413 for a body over the cap or 408 for one
            // that arrives too slowly.
            ServerLog.RefusedWithStatus(_log, ctx.Request.Path.Value, e.StatusCode);
            return Results.StatusCode(e.StatusCode);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            return Results.Empty; // the client went away mid-body; nobody reads an answer
        }
        catch (InvalidDataException)
        {
            // The form holds more or longer fields than any request of the protocol.
            ServerLog.RefusedOverLimits(_log, ctx.Request.Path.Value);
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }
        // The path travels with the form so that a refusal deep in an answer method can still log
        // it.
        var form = new RequestForm(fields) { Path = ctx.Request.Path.Value ?? "" };
        // Runs outside the try: the catches above cover reading the body, not failures of the
        // store.
        return answer(form);
    }

    /// <summary>
    /// Call only after finding Problem set; the null-forgiving mark relies on it.
    /// </summary>
    IResult Refused(RequestForm form) => Refuse(form, form.Problem!);

    IResult Refuse(RequestForm form, string sentence) => Refuse(form.Path, sentence);

    IResult Refuse(HttpContext ctx, string sentence) => Refuse(ctx.Request.Path.Value ?? "", sentence);

    /// <summary>
    /// The sentence goes both to the log and to the client, so it must never contain the signature.
    /// Results.Text leaves the status at 200.
    /// </summary>
    IResult Refuse(string path, string sentence)
    {
        ServerLog.Refused(_log, path, sentence);
        return Results.Text(sentence, Plain);
    }
}
