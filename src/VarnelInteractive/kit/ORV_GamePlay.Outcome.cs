using System.Collections;
using System.Globalization;
using Kestra.Platform;
using Kestra.Routines;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Orvane;

// The first win or loss ends the level and pays its coins.
public sealed partial class ORV_GamePlay
{
    public void GameWin()
    {
        if (GameEnded) return;
        GameEnded = true;
        Log.Info("Level " + Save.Level + " won");
        AdsManager.LevelCompletedEvent(_levelPlayed);
        if (EnableSublevelSystem)
        {
            int next = currentSublevel + 1;
            if (next <= TotalSubLevels)
            {
                currentSublevel = next;
                Save.SubLevel = next;
                UpdateSubLevelUI();
            }
            else
            {
                // A win on the cycle's last sub-level closes the cycle: the bar shows it full, the next
                // level starts a new cycle at sub-level 1 (saved with the win), and the dialogue says so.
                _cycleClosed = true;
                currentSublevel = TotalSubLevels;
                Save.SubLevel = 1;
                UpdateSubLevelUI();
            }
        }
        StartRoutine(WinRoutine());
    }

    IEnumerator WinRoutine()
    {
        yield return new WaitGameSeconds(GameWinDelay);
        SetActive(GameWinDialogue, true);
        if (EnableRewardSystem) CalculateRewards(true);
        var save = Save;
        if (save.Level < LastLevel) save.Level++;
        else save.Level = RandomSource.Range(5, 9);
        if (EnableRewardSystem) CalculateRewards(false);
        SetActive(GameWinTitleObject, true);
        if (_cycleClosed) SetActive(SubLevelWinTitleObject, true);
        ORV_SaveSystem.SaveProgress();
    }

    public void GameLoose()
    {
        if (GameEnded) return;
        GameEnded = true;
        _timeAtLoss = LevelTime;
        Log.Info("Level " + Save.Level + " lost");
        AdsManager.LevelFailedEvent(_levelPlayed);
        StartRoutine(LoseRoutine());
    }

    IEnumerator LoseRoutine()
    {
        yield return new WaitGameSeconds(GameLooseDelay);
        SetActive(GameLooseDialogue, true);
        bool offer = EnableReviveSystem && !_revived && AdsManager.IsRewardVideoAvailable(RevivePlacement);
        if (EnableRewardSystem)
        {
            if (offer)
            {
                // The card shows what leaving it pays; a revive pays nothing for this loss.
                _lossUnpaid = true;
                ShowReward((GameReward ?? new RewardData()).BaseAmount);
            }
            else CalculateRewards(false);
        }
        if (offer)
        {
            SetActive(ReviveButton?.Owner, true);
            _reviveCountdown = StartRoutine(ReviveCountdownRoutine());
        }
        else SetActive(ReviveButton?.Owner, false);
    }

    /// <summary>Win: the multiplied reward; otherwise the plain one. Either is credited as coins and saved.</summary>
    internal void CalculateRewards(bool win)
    {
        var reward = GameReward ?? new RewardData();
        if (win)
        {
            switch (reward.MultiplierCondition)
            {
                case RewardMultipliers.Level: rewardAmount = Product(currentLevel, reward.BaseAmount); break;
                case RewardMultipliers.Score: rewardAmount = Product(GameManager.Instance.Score, reward.BaseAmount); break;
            }
        }
        else rewardAmount = reward.BaseAmount;
        Save.Coins = ORV_SaveSystem.AddClamped(Save.Coins, rewardAmount);
        ORV_SaveSystem.SaveProgress();
        ShowReward(rewardAmount);
    }

    void ShowReward(int amount)
    {
        if (RewardText != null) RewardText.Text = amount.ToString(CultureInfo.InvariantCulture);
        SetActive(RewardPanel, true);
    }

    static int Product(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
