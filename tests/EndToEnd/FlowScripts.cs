namespace EndToEnd;

/// <summary>Script pieces several whole-game flows play alike.</summary>
static class FlowScripts
{
    /// <summary>
    /// A level won at once from the developer panel, then back to the menu through the interstitial, and
    /// the run ended at <paramref name="quitAt"/> seconds (later leaves time for what goes on in the background).
    /// </summary>
    public static string WinAndLeave(int quitAt) => $"""
        5 wait-log (BANNER) Showing 10
        6 click PlayGame
        10 key F2 down
        10.1 key F2 up
        10.5 click GameWin
        11 wait-log Level 0 won 10
        14 click GameWinMenuButton
        15 wait-log (INTERSTITIAL) Showing 5
        {quitAt} quit
        """;
}
