/*
 * Checks how the region answer and the stored consent value together decide whether the consent
 * dialogue opens and when the ad networks may start. A ConsentScope takes the canned service
 * answer and the value stored beforehand, its Start runs the consent step, and the tests then read
 * the privacy component, the dialogue, the time scale and the mediation journal. In the stored
 * value 0 is a refusal, 1 a consent and 2 not asked yet. Tests that need something set up before
 * the region request do it before the consent step runs.
 */
using Kestra.Platform;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Mediation;

public class ConsentTests
{
    const string InEEA = "{\"is_request_in_eea_or_unknown\":true}";
    const string NotInEEA = "{\"is_request_in_eea_or_unknown\":false}";
    /// <summary>
    /// Rows for a failed check append the reason to this prefix. The garbled row gives the prefix
    /// alone, which is enough because messages are matched by their beginning.
    /// </summary>
    const string RegionError = "Lumora: Region Status : Validate EEA region status via Google service error: ";

    /// <summary>
    /// A null in the stored-before column means nothing was stored, and such a run ends with 2. An
    /// unknown region is treated as the EEA is: with nothing stored it asks, with 0 stored it does
    /// not. Outside the EEA a 2 stays 2 although the networks see consent, so the assumed consent
    /// is not saved and the same player can still be asked inside the EEA later.
    /// </summary>
    public static TheoryData<string, int, string, int?, EEARegionStatus, int, bool, bool, string> Starts => new()
    {
        // case, region status (0 = no network), body, stored before, region, stored after, dialogue shown,
        // consent the networks see once started, message
        { "first run in the EEA", 200, InEEA, null, EEARegionStatus.InEEA, 2, true, false, "Lumora: Region Status : InEEA" },
        { "first run outside the EEA assumes consent for the run only", 200, NotInEEA, null, EEARegionStatus.NotInEEA, 2, false, true, "Lumora: Region Status : NotInEEA" },
        { "a traveller not asked outside the EEA is asked inside it", 200, InEEA, 2, EEARegionStatus.InEEA, 2, true, false, "Lumora: Region Status : InEEA" },
        { "not asked yet outside the EEA stays not asked", 200, NotInEEA, 2, EEARegionStatus.NotInEEA, 2, false, true, "Lumora: Region Status : NotInEEA" },
        { "a refusal outside the EEA stays a refusal", 200, NotInEEA, 0, EEARegionStatus.NotInEEA, 0, false, false, "Lumora: Region Status : NotInEEA" },
        { "a refusal in the EEA asks nothing", 200, InEEA, 0, EEARegionStatus.InEEA, 0, false, false, "Lumora: Region Status : InEEA" },
        { "a consent in the EEA asks nothing", 200, InEEA, 1, EEARegionStatus.InEEA, 1, false, true, "Lumora: Region Status : InEEA" },
        { "no network on a first run records nothing and asks", 0, "", null, EEARegionStatus.Unknown, 2, true, false, RegionError + "Cannot connect to destination host" },
        { "a failing service keeps a refusal", 503, "down", 0, EEARegionStatus.Unknown, 0, false, false, RegionError + "HTTP/1.1 503 Service Unavailable" },
        { "an answer without a record counts as unknown", 200, "null", null, EEARegionStatus.Unknown, 2, true, false, "Lumora: Region Status : Unknown" },
        { "an answer without its field counts as unknown", 200, "{}", null, EEARegionStatus.Unknown, 2, true, false, "Lumora: Region Status : Unknown" },
        { "an answer with other fields only counts as unknown", 200, "{\"is_request_in_eea\":false}", null, EEARegionStatus.Unknown, 2, true, false, "Lumora: Region Status : Unknown" },
        { "an answer whose field is null counts as unknown", 200, "{\"is_request_in_eea_or_unknown\":null}", null, EEARegionStatus.Unknown, 2, true, false, "Lumora: Region Status : Unknown" },
        { "a garbled answer counts as unknown", 200, "{\"is_request_in_eea_or_unknown\":tr", null, EEARegionStatus.Unknown, 2, true, false, RegionError },
        { "a wrong-typed answer counts as unknown", 200, "{\"is_request_in_eea_or_unknown\":\"false\"}", null, EEARegionStatus.Unknown, 2, true, false, RegionError + "Invalid value at is_request_in_eea_or_unknown" },
        { "a lone surrogate counts as unknown", 200, "{\"is_request_in_eea_or_unknown\":false,\"country\":\"\\ud800\"}", null, EEARegionStatus.Unknown, 2, true, false, RegionError + "Invalid JSON at line 1, position 50" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_region_check_decides_whether_the_dialogue_holds_the_networks_back(string @case, int status, string body, int? before,
        EEARegionStatus region, int after, bool shown, bool seen, string message)
    {
        using var c = new ConsentScope(status, body, before).Start();

        Assert.True(region == c.Privacy.Region, @case);
        Assert.Equal(after, ConsentScope.Stored);
        Assert.Equal(shown, c.DialogueShown);
        // While the dialogue is up no network has started to read the consent, so that column
        // counts only for rows that show no dialogue.
        if (!shown) Assert.True(seen == SharedUtils.GDPRConsent(), @case + ": consent the networks see");
        // While the dialogue is up the game all but stops and no network has started.
        Assert.Equal(shown ? 0.001f : 1f, ConsentScope.TimeScale);
        Assert.Equal(!shown, c.Core.IsInitialized);
        // The adapter may not exist until the networks start, so a missing one counts as not
        // started.
        Assert.Equal(!shown, c.Mediation[LMNetwork.AdMob]?.Started ?? false);
        Assert.Contains(MediationScope.Lines, l => l.StartsWith(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Closing with the consent ticked still leaves 2, so a tick takes effect only through the
    /// accept button.
    /// </summary>
    public static TheoryData<string, bool, Action<ConsentDialogue>, int, bool> Answers => new()
    {
        // case, player ticks consent, what the player presses, stored after, adapters see consent
        { "accept with the consent ticked", true, d => d.AcceptButton!.Click(), 1, true },
        { "accept with the policy alone is no consent", false, d => d.AcceptButton!.Click(), 0, false },
        { "close records nothing", true, d => d.CloseButton!.Click(), 2, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_players_answer_is_stored_and_the_networks_then_start(string @case, bool consent, Action<ConsentDialogue> press, int stored, bool seen)
    {
        using var c = new ConsentScope(200, InEEA).Start();
        // Nothing is ticked for the player.
        Assert.False(c.Dialogue.ConsentToggle!.IsOn);
        // The privacy toggle has to come first: in the EEA both accept and close are disabled
        // until it is on.
        c.Dialogue.PrivacyToggle!.Click();
        if (consent) c.Dialogue.ConsentToggle.Click();
        press(c.Dialogue);
        // Lets the run go on after the press, so that the networks have their chance to start
        // before they are checked.
        c.Settle(2);

        Assert.True(stored == ConsentScope.Stored, @case);
        Assert.Equal(seen, SharedUtils.GDPRConsent());
        Assert.False(c.DialogueShown);
        Assert.Equal(1f, ConsentScope.TimeScale);
        // The networks start whatever the answer was; it changes only the consent they see.
        // Accepting the policy alone stores 0, for instance, and AdMob still starts.
        Assert.True(c.Mediation[LMNetwork.AdMob].Started);
    }

    /// <summary>
    /// With the toggle off, close is disabled for an unknown region just as in the EEA; only a
    /// region known to be outside leaves it usable.
    /// </summary>
    [Theory]
    // region, privacy toggle on, accept usable, close usable (the template leaves close usable)
    [InlineData(EEARegionStatus.InEEA, true, true, true)]
    [InlineData(EEARegionStatus.InEEA, false, false, false)]
    [InlineData(EEARegionStatus.Unknown, false, false, false)]
    [InlineData(EEARegionStatus.NotInEEA, true, true, true)]
    [InlineData(EEARegionStatus.NotInEEA, false, false, true)]
    public void Accept_follows_the_privacy_toggle_and_close_does_so_only_in_the_EEA(EEARegionStatus region, bool on, bool accept, bool close)
    {
        // The body "null" is an answer without a record, which the region check turns into
        // Unknown.
        string body = region switch { EEARegionStatus.InEEA => InEEA, EEARegionStatus.NotInEEA => NotInEEA, _ => "null" };
        using var c = new ConsentScope(200, body, stored: 1).Start();
        Assert.Equal(region, c.Privacy.Region);
        var d = c.Dialogue;
        Assert.False(d.AcceptButton!.Interactable);
        d.PrivacyToggle!.IsOn = true;
        // Going on and then off again makes these rows test that accept is withdrawn on a change,
        // since the line above the toggle already covers its first state.
        if (!on) d.PrivacyToggle.IsOn = false;

        Assert.Equal(accept, d.AcceptButton.Interactable);
        Assert.Equal(close, d.CloseButton!.Interactable);
    }

    /// <summary>
    /// A null page stands for a brand without a privacy page: its texts still carry the name, but
    /// the button opens nothing.
    /// </summary>
    [Theory]
    [InlineData(Brands.Zanthe, "https://zanthe.test/privacy.html")]
    [InlineData(Brands.Morvik, "https://morvik.test/privacy.html")]
    [InlineData(Brands.Quellan, "https://quellan.test/privacy.html")]
    [InlineData(Brands.Tivora, null)]
    public void The_texts_name_the_brand_and_its_privacy_page_opens(Brands brand, string? page)
    {
        using var c = new ConsentScope(200, InEEA, brand: brand).Start();
        var d = c.Dialogue;

        Assert.Equal("I accept <color=#000080ff>" + brand + "'s</color> Privacy Policy.", d.PrivacyText!.Text);
        Assert.Equal("I consent to " + brand + "'s use of my data to optimize the services offered to me and to show me relevant ads.", d.ConsentText!.Text);
        d.PrivacyToggle!.Click();
        d.PrivacyButton!.Click();
        // Single also fails if one click opens the page twice.
        if (page == null) Assert.Empty(AppInfo.OpenedUrls);
        else Assert.Equal(page, Assert.Single(AppInfo.OpenedUrls));
    }

    [Fact]
    public void Reopened_from_the_menu_the_dialogue_closes_without_starting_the_networks_again()
    {
        using var c = new ConsentScope(200, NotInEEA).Start();
        Assert.True(c.Core.IsInitialized);
        // The networks have already started here, outside the EEA with nothing stored, so their
        // first Start notes must go or the check below would find them.
        c.Mediation.Journal.Clear();

        c.Core.ShowConsentDialogue();
        Assert.True(c.DialogueShown);
        Assert.Equal(0.001f, ConsentScope.TimeScale);
        // Accepting the policy alone is a refusal of personalised ads.
        c.Dialogue.PrivacyToggle!.Click();
        c.Dialogue.AcceptButton!.Click();

        Assert.False(c.DialogueShown);
        Assert.Equal(1f, ConsentScope.TimeScale);
        Assert.Equal(0, ConsentScope.Stored);
        Assert.DoesNotContain(c.Mediation.Journal, j => j.EndsWith(" Start", StringComparison.Ordinal));
        // A second start of the consent step does nothing.
        c.Core.Init();
        c.Settle(2);
        // A repeated Init that ran the step again could add a second privacy component to the
        // owner; one must remain.
        Assert.Single(c.Core.Owner.GetAll<LM_PrivacyConsent>());
    }

    [Theory]
    [InlineData(ScreenOrientation.Landscape, "Landscape")]
    [InlineData(ScreenOrientation.Portrait, "Portrait")]
    public void The_dialogue_follows_the_screen_orientation(ScreenOrientation screen, string template)
    {
        // The orientation is static and outlives the scope, so it is put back in the finally block
        // even when an assertion fails.
        var before = AppInfo.Orientation;
        AppInfo.Orientation = screen;
        try
        {
            // Declared inside the try, the scope is disposed before the old orientation returns.
            using var c = new ConsentScope(200, InEEA).Start();
            Assert.Equal(template, ConsentScope.LoadedTemplate);
            Assert.Same(c.Core.Owner.Transform, c.Privacy.ConsentDialogue!.Transform.Parent);
        }
        finally
        {
            AppInfo.Orientation = before;
        }
    }

    [Fact]
    public void The_region_request_waits_for_the_run_to_know_its_server()
    {
        // Start is not called here, because the wait has to be in force before Init asks for the
        // region.
        using var c = new ConsentScope(200, NotInEEA);
        ServiceAddresses.WaitForServer();
        c.Core.Init();
        // Without the wait this would be time enough to finish: the same number of steps completes
        // the start once the wait ends.
        c.Settle(4);
        Assert.False(c.Core.IsInitialized);

        ServiceAddresses.StopWaiting();
        c.Settle(4);
        Assert.Equal(EEARegionStatus.NotInEEA, c.Privacy.Region);
        Assert.True(c.Core.IsInitialized);
    }
}
