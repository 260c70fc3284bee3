/*
 * Runs as a chain of routines that all share one count of unfinished work. OnBegin starts the
 * project fetch through Run, and a usable project answer starts the placement and network fetches
 * the same way, so the owner object is destroyed only when the last of them ends. Each fetch has
 * the same shape: check the project number, wait for the server addresses, send, wait for the
 * request, read the answer and branch on its status. Only a usable answer touches the settings;
 * every other status is recorded and logged, and the settings stay as they were.
 */
using System.Collections;
using System.Globalization;
using Kestra.Core;
using Kestra.Net;
using Kestra.Platform;
using Kestra.Routines;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Shared;

/// <summary>
/// The start-up fetch: copies the project identity into the shared fields, fetches the project
/// record and, once it is applied, the ad placements and the placements' network sequences (both in
/// flight together), letting each answer replace the built-in settings in memory. It starts the
/// mediation layer after the project record has been dealt with, whatever became of it; only a
/// project without a number fetches nothing and starts nothing.
/// </summary>
public sealed class ORV_Initializer : Component
{
    const string NoProjectMessage = "Project Id hasn't been assigned. Please sync this project !";

    /// <summary>
    /// Routines started through Run that have not ended yet. A full run goes 1 for the project
    /// fetch, 3 once both follow-ups are started, 2 when the project fetch ends, then down to 0.
    /// </summary>
    int _running;

    protected override void OnBegin()
    {
        // The follow-up fetches may outlast the splash; the object goes when they are done.
        Owner.KeepAcrossSceneLoads();
        // Comes before the fetch because the message helpers write only while the shared log
        // switch is on.
        ORVSettings.OverrideSharedData();
        Run(FetchProjectData());
    }

    void Run(IEnumerator routine)
    {
        // Counted before the start, so a routine that ends on its very first step still finds
        // itself in the count.
        _running++;
        StartRoutine(Finally(routine));
    }

    /// <summary>
    /// Steps the routine by hand and passes on whatever it yields, so waits and nested routines
    /// still reach the scheduler. A "yield break" inside the routine also ends the loop and so
    /// reaches the countdown.
    /// </summary>
    IEnumerator Finally(IEnumerator routine)
    {
        while (routine.MoveNext()) yield return routine.Current;
        if (--_running == 0) SceneObject.Destroy(Owner);
    }

    static string Id => ORVSettings.GetProjectID().ToString(CultureInfo.InvariantCulture);

    static string Where => " for Project ID: " + Id + " - Platform: " + ORVSettings.GetPlatform();

    // Each answer goes into the fetch log the inspector reads, with what became of it.
    void Record(ConfigRequestKind kind, AnswerStatus status, bool applied, string note) =>
        ConfigFetchLog.Add(new ConfigFetchEntry(Owner.World.Clock.RealSinceStart, kind, ServiceAddresses.GetConfigServer(), status, applied, note));

    // The server a run points at may still be starting.
    static IEnumerator AddressesReady()
    {
        // Yields nothing when the addresses are already known, so the caller gets no extra
        // condition to wait on.
        if (!ServiceAddresses.IsReady) yield return new WaitUntilTrue(() => ServiceAddresses.IsReady);
    }

    public IEnumerator FetchProjectData()
    {
        if (ORVSettings.GetProjectID() == -1)
        {
            SharedUtils.ShowError_ORV(NoProjectMessage);
            // Leaves the whole routine, not just a branch, so the mediation start at the end is
            // not reached. The count then drops to 0 and the owner goes.
            yield break;
        }
        yield return AddressesReady();
        var request = ConfigProtocol.Send(ServiceAddresses.GetConfigServer(), ConfigRequestKind.Project, ConfigForms.Project());
        // The answer may be read only after this wait, when the request has finished.
        yield return request;
        var answer = ConfigAnswers.ReadProject(request);
        switch (answer.Status)
        {
            case AnswerStatus.TransportError:
                Record(ConfigRequestKind.Project, answer.Status, false, answer.Reason);
                SharedUtils.ShowError_ORV(answer.Reason);
                break;
            case AnswerStatus.ErrorWords:
                Record(ConfigRequestKind.Project, answer.Status, false, "the server answered that the project record is not synced");
                SharedUtils.ShowMessage_ORV("Project record not synced to server" + Where);
                break;
            case AnswerStatus.Usable:
                var v = answer.Value!;
                // The note lists the values as the server sent them; the interval is added only
                // when the answer carries one.
                Record(ConfigRequestKind.Project, answer.Status, true,
                    "EnableTestAds=" + v.TestAds + ", EnableAdvertisements=" + v.ShowAds + ", EnableCrossPromo=" + v.ShowCrossPromo + ", EnableLogs=" + v.EnableLog
                    + ", CampaignType=" + (CampaignType)v.CampaignType + ", ReceiveUniversalAds=" + (CampaignType)v.CampaignOverride
                    + (v.FullScreenAdInterval is { } interval ? ", FullScreenAdInterval=" + interval : ""));
                ORVSettings.OverrideProjectSettings(v.TestAds, v.ShowAds, v.ShowCrossPromo, v.EnableLog,
                    (CampaignType)v.CampaignType, (CampaignType)v.CampaignOverride);
                // Older servers do not send the interval; the title's own stays then.
                if (v.FullScreenAdInterval is { } least) ORVSettings.OverrideFullScreenAdInterval(least);
                SharedUtils.ShowMessage_ORV("Project record fetched from server" + Where);
                // The server's log and test-ads switches reach the shared fields.
                ORVSettings.OverrideSharedData();
                // Both are started while this routine is still counted, so its own end cannot
                // bring the count to 0 and destroy the owner under them. They also come after the
                // shared fields are refreshed, so their messages follow the server's log switch.
                Run(FetchProjectPlacements());
                Run(FetchNetworkData());
                break;
            default:
                Record(ConfigRequestKind.Project, answer.Status, false, answer.Reason);
                SharedUtils.ShowError_ORV("Project record from server not used" + Where + ": " + answer.Reason);
                break;
        }
        // Every branch above ends here, failures included. The two follow-up fetches are not
        // waited for, so this can run before their answers arrive.
        Lumora.Lumora.Instance?.Init();
    }

    /// <summary>
    /// Started through Run it is counted; a caller that starts it directly gets no hold on the
    /// owner's lifetime. It checks the project number itself and does not rely on the project fetch
    /// having done so.
    /// </summary>
    public IEnumerator FetchProjectPlacements()
    {
        if (ORVSettings.GetProjectID() == -1)
        {
            SharedUtils.ShowError_ORV(NoProjectMessage);
            yield break;
        }
        yield return AddressesReady();
        var request = ConfigProtocol.Send(ServiceAddresses.GetConfigServer(), ConfigRequestKind.Placements, ConfigForms.Placements());
        yield return request;
        var answer = ConfigAnswers.ReadPlacements(request);
        switch (answer.Status)
        {
            case AnswerStatus.TransportError:
                Record(ConfigRequestKind.Placements, answer.Status, false, answer.Reason);
                SharedUtils.ShowError_ORV(answer.Reason);
                break;
            case AnswerStatus.ErrorWords:
                Record(ConfigRequestKind.Placements, answer.Status, false, "the server answered that the placements are not synced");
                SharedUtils.ShowMessage_ORV("Project ad placements were not synced to server" + Where);
                break;
            case AnswerStatus.Usable:
                ORVSettings.OverridePlacements(answer.Value!);
                Record(ConfigRequestKind.Placements, answer.Status, true, answer.Value!.Count + " placements replace the built-in ones");
                SharedUtils.ShowMessage_ORV("Project ad placements fetched from server" + Where);
                break;
            default:
                Record(ConfigRequestKind.Placements, answer.Status, false, answer.Reason);
                SharedUtils.ShowError_ORV("Project ad placements from server not used" + Where + ": " + answer.Reason);
                break;
        }
    }

    /// <summary>
    /// A network answer has to pass two tests: it must be readable, and then every name in the rows
    /// it uses must be known.
    /// </summary>
    public IEnumerator FetchNetworkData()
    {
        if (ORVSettings.GetProjectID() == -1)
        {
            SharedUtils.ShowError_ORV(NoProjectMessage);
            yield break;
        }
        yield return AddressesReady();
        var request = ConfigProtocol.Send(ServiceAddresses.GetConfigServer(), ConfigRequestKind.NetworkData, ConfigForms.NetworkData());
        yield return request;
        var answer = ConfigAnswers.ReadNetworkData(request);
        switch (answer.Status)
        {
            case AnswerStatus.TransportError:
                Record(ConfigRequestKind.NetworkData, answer.Status, false, answer.Reason);
                SharedUtils.ShowError_ORV(answer.Reason);
                break;
            case AnswerStatus.ErrorWords:
                Record(ConfigRequestKind.NetworkData, answer.Status, false, "the server answered that the network data is not synced");
                // The server's own words go to the log whatever the log switch says.
                Log.Info("********" + LogText.Outside(request.Text));
                SharedUtils.ShowError_ORV("Project network data was not synced on server" + Where);
                break;
            case AnswerStatus.Usable:
                // One unknown name refuses the whole answer. If the fourth row (index 3) names an
                // unknown network, the reason speaks of "Network" of row 4, and the sequences
                // already grouped from rows 1 to 3 are not used either.
                if (!NetworkSequences.TryGroup(answer.Value!, out var sequences, out string reason))
                {
                    // Recorded as Unusable because the answer's own status still says Usable at
                    // this point.
                    Record(ConfigRequestKind.NetworkData, AnswerStatus.Unusable, false, reason);
                    SharedUtils.ShowError_ORV("Project network data from server not used" + Where + ": " + reason);
                    // Leaves before the four overrides below, so no kind is replaced alone.
                    break;
                }
                // Refusals of outside input are written whatever the log switch says.
                foreach (string cut in sequences.Cut) Log.Warning("Orvane: network data: " + cut);
                // All four lists are handed over, even empty ones: a kind with no rows in the
                // answer passes an empty list rather than being skipped. Sequences cut to the
                // limit are used too; one sent with 23 networks arrives here with its first 20.
                LMSettings.OverrideBannerAdSequences(sequences.Banner);
                LMSettings.OverrideInterstitialAdSequences(sequences.Interstitial);
                LMSettings.OverrideRewardedVideoSequences(sequences.Rewarded);
                LMSettings.OverrideNativeAdSequences(sequences.Native);
                Record(ConfigRequestKind.NetworkData, answer.Status, true, "the sequences of every kind replace the built-in ones");
                SharedUtils.ShowMessage_ORV("Project network data fetched from server" + Where);
                break;
            default:
                Record(ConfigRequestKind.NetworkData, answer.Status, false, answer.Reason);
                SharedUtils.ShowError_ORV("Project network data from server not used" + Where + ": " + answer.Reason);
                break;
        }
    }
}
