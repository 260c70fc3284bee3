using System.Collections;
using System.Globalization;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Routines;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Orvane;

// The start counter, the level timer, the sheep counter and the figures the panel shows.
public sealed partial class ORV_GamePlay
{
    /// <summary>3, 2, 1, "GO" on real seconds; "GO" starts the hazards and releases the flock.</summary>
    IEnumerator StartCounter()
    {
        startCounter = 3;
        ShowCounter("3");
        yield return new WaitRealSeconds(1f);
        startCounter--;
        ShowCounter("2");
        yield return new WaitRealSeconds(1f);
        startCounter--;
        ShowCounter("1");
        yield return new WaitRealSeconds(1f);
        startCounter--;
        ShowCounter("GO");
        if (SpawnManager.instance != null) SpawnManager.instance.SpawnStart();
        else Log.Warning("No SpawnManager in the scene; the level runs without hazards");
        yield return new WaitRealSeconds(1f);
        startCounter--;
        SetActive(StartCounterObject, false);
        GameManager.Instance.StartCounterComplete();
    }

    void ShowCounter(string text)
    {
        if (StartCounterText != null) StartCounterText.Text = text;
    }

    /// <summary>Once a second of game time from the start of the level.</summary>
    internal void TimerTick()
    {
        if (IsShown(PauseDialogue) && IsShown(GameLooseDialogue)) return;
        if (LevelTime > 0) LevelTime--;
        Minutes = LevelTime / 60;
        Seconds = LevelTime % 60;
        currentTime = TimeText(LevelTime);
        if (TimerText != null) TimerText.Text = currentTime;
        if (LevelTime == 0 && !IsShown(GameLooseDialogue)) GameManager.Instance.GameWin();
        if (LevelTime >= 1 && LevelTime <= 15)
        {
            if (TimerText != null) TimerText.Color = Rgba.Red;
            if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.CountDown);
        }
    }

    /// <summary>Recounts the live sheep (hazards call it when they are done); none left loses the level.</summary>
    public void SheepQuantitiesCall()
    {
        int n = CountSheep();
        if (n == 0) GameManager.Instance.GameLoose();
        if (SheepText != null) SheepText.Text = CountText(n);
    }

    static int CountSheep()
    {
        int n = 0;
        var objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsLive && o.IsActiveInHierarchy && o.Tag == GameTags.Sheep) n++;
        }
        return n;
    }

    public void UpdateScore()
    {
        if (ScoreText != null) ScoreText.Text = GameManager.Instance.Score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a reward figure; no coins change.</summary>
    public void OverrideRewardsValue(int rewardVal)
    {
        if (RewardText != null) RewardText.Text = rewardVal.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateSubLevelUI()
    {
        int level = Save.Level;
        if (SubCurrentLevel != null) SubCurrentLevel.Text = level.ToString(CultureInfo.InvariantCulture);
        if (SubNextLevel != null) SubNextLevel.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (SubLevelProgress != null) SubLevelProgress.FillAmount = TotalSubLevels > 0 ? (float)currentSublevel / TotalSubLevels : 0f;
    }
}
