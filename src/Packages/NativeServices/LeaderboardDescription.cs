namespace Packages.NativeServices;

/// <summary>One leaderboard as the game services know it: a global id and its id on each store.</summary>
public sealed class LeaderboardDescription
{
    public string GlobalID = "";
    public string IosID = "";
    public string AndroidID = "";
    public string Title = "";
}
