using Kestra.Core;
using Packages.NativeServices;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// The kit's leaderboard front. This title keeps it alive across scenes and can list the global
/// identifiers of the configured leaderboards; the score operations are not wired to any game
/// service and do nothing.
/// </summary>
public sealed class ORV_LeaderboardManager : Component
{
    static ORV_LeaderboardManager? _instance;

    public static ORV_LeaderboardManager? Instance => _instance;

    public LeaderboardTimeScope TimeScope = LeaderboardTimeScope.Today;
    public int MaxResults = 20;
    public string[] m_leaderboardGIDList = Array.Empty<string>();

    protected override void OnWake()
    {
        if (!KeptInstance.Claim(this, ref _instance)) return;
    }

    protected override void OnRemoved()
    {
        KeptInstance.Release(this, ref _instance);
    }

    /// <summary>The global id of every configured leaderboard, in their configured order.</summary>
    public void ExtractGID()
    {
        var boards = GameServicesSettings.Current.Leaderboards;
        var ids = new string[boards.Count];
        for (int i = 0; i < boards.Count; i++) ids[i] = boards[i].GlobalID ?? "";
        m_leaderboardGIDList = ids;
    }

    public void StartLeaderboard() { }

    public void AuthenticateUser() { }

    /// <summary>No game service is connected, so there is no leaderboard to hand back.</summary>
    public LeaderboardDescription? CreateLeaderboardWithGlobalID(string leaderboardGID) => null;

    public void ReportScoreWithGlobalID(int Score) { }

    public void OpenLeaderboard() { }

    public void UpdateLeaderboardScore(int Score) { }

    internal static void ForgetInstance() => _instance = null;
}
