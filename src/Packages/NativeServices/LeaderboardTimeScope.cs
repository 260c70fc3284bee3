namespace Packages.NativeServices;

/// <summary>Which scores a leaderboard query covers.</summary>
public enum LeaderboardTimeScope
{
    Today,
    Week,
    AllTime,
}
