using System.Globalization;
using Kestra.Core;
using Kestra.UI;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace SheepHerd.Levels;

/// <summary>
/// Fills the end-of-level card as it opens: the lose card says why the level was lost, the win card how
/// many sheep were saved out of the flock.
/// </summary>
public sealed class LevelOutcome : Component
{
    public const string HerderHit = "Your herder was hit.";
    public const string FlockGone = "The flock is gone.";
    public const string Lost = "The level is lost.";

    public ORV_GamePlay? Game;
    public UiText? Text;
    public bool Win;

    protected override void OnEnabled()
    {
        if (Game == null || Text == null) return;
        if (Win)
        {
            int flock = FlockSize(Game);
            Text.Text = "Sheep saved: " + Math.Max(0, Game.SheepCounter).ToString(CultureInfo.InvariantCulture)
                + (flock > 0 ? " of " + flock.ToString(CultureInfo.InvariantCulture) : "");
            return;
        }
        bool herderDown = false;
        foreach (var p in Game.Players)
            if (p.PlayerObject != null && p.PlayerObject.IsActiveInHierarchy && p.PlayerObject.Get<PlayerController>() is { IsDead: true })
                herderDown = true;
        Text.Text = herderDown ? HerderHit : Game.SheepCounter <= 0 ? FlockGone : Lost;
    }

    static int FlockSize(ORV_GamePlay game)
    {
        int level = SpawnManager.instance?.currentlevel ?? -1;
        return level >= 0 && level < game.Levels.Length ? game.Levels[level].NumberOfSheeps : 0;
    }
}
