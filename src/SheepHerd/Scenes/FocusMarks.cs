using Kestra.UI;

namespace SheepHerd.Scenes;

/// <summary>
/// Which control of each screen Escape (or the pad's B) presses, which one a screen starts its focus on,
/// and which the keys leave alone, by the object names scripts use too. The level's pause button is
/// for the pointer: while no dialogue is open the keys and the pad play the level (Escape asks to leave,
/// Space jumps, the pad's Start pauses) instead of moving a focus to the pause button.
/// </summary>
public static class FocusMarks
{
    static readonly string[] Back =
    {
        "OpenExitScreen",       // main menu: Escape asks whether to quit
        "CloseExitScreen",      // quit dialogue: stay
        "DiscardSettings",      // settings: back to the saved values
        "BackButton",           // herders
        "ResumeGame",           // pause
        "CloseExitDialogue",    // leave-the-level dialogue: stay
        "CloseStore",
        "CloseButton",          // consent: not now (in the region that may answer later)
        "Close", "NotNow", "Cancel", "Ok", // share sheet, rating prompt, alerts
        "AdClose", "CloseBtn",  // test ads once they may be closed, the house interstitial
        "InspectorClose",
    };

    static readonly string[] First = { "PlayGame", "GameWinNextButton", "ResumeGame", "CloseExitScreen", "CloseExitDialogue" };

    // The developer panel (F2) keeps its buttons in the focus: while it is shown the keys work it.
    static readonly string[] Unfocusable = { "PauseGame", "AdClick" };

    public static void Register()
    {
        UiFocus.BackNames.UnionWith(Back);
        UiFocus.FirstNames.UnionWith(First);
        UiFocus.UnfocusableNames.UnionWith(Unfocusable);
    }
}
