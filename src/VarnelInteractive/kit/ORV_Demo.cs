using Kestra.Core;
using Kestra.Platform;

namespace VarnelInteractive.Orvane;

/// <summary>Developer buttons for trying the kit by hand: raise the score, win or lose the level at once, open the store.</summary>
public sealed class ORV_Demo : Component
{
    /// <summary>What the panel's score button adds.</summary>
    public int ScoreStep = 10;

    public void UpdateScore(int Score) => GameManager.Instance.UpdateScore(Score);

    /// <summary>The panel's score button (buttons call operations without arguments).</summary>
    public void UpdateScore() => UpdateScore(ScoreStep);

    public void GameWin() => GameManager.Instance.GameWin();

    public void GameLoose() => GameManager.Instance.GameLoose();

    /// <summary>Opens the item store without stopping time, when there is one.</summary>
    public void OpenStore()
    {
        var store = ORV_StoreManager.Instance;
        if (store != null && store.IsLive) store.OpenStore(false);
        else Log.Warning("StoreManager Instace not found !");
    }
}
