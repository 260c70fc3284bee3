/*
 * Holds the fixed times and changing flags of one show, from TryShowFullScreen through TickSession
 * to Finish.
 */
using Kestra.Core;

namespace Packages.AdNetworks.Sandbox;

/// <summary>The full-screen ad on screen now: its clock, its outcome and what it still has to report.</summary>
internal sealed class FullScreenSession
{
    public FullScreenSession(SandboxAd ad, FullScreenHandlers handlers, AdProfile profile, RewardOutcome outcome, double now)
    {
        Ad = ad;
        Handlers = handlers;
        Profile = profile;
        Outcome = outcome;
        StartedAt = now;
        // Both times count from the start: starting at 10 with delay 5 and length 30 gives 15 and
        // 40.
        CloseAt = now + profile.CloseDelaySeconds;
        EndsAt = now + profile.AdLengthSeconds;
    }

    public SandboxAd Ad { get; }
    public FullScreenHandlers Handlers { get; }
    public AdProfile Profile { get; }
    public RewardOutcome Outcome { get; }
    public double StartedAt { get; }
    public double CloseAt { get; }
    public double EndsAt { get; }
    /// <summary>
    /// Set when EndsAt passes with a Completed outcome; a rewarded show that finishes without it
    /// reports Skipped.
    /// </summary>
    public bool Watched { get; set; }
    public bool Closed { get; set; }
    public int ShownSecond { get; set; } = -1;
    public SceneObject? View { get; set; }
}
