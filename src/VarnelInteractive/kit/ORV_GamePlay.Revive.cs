using System.Collections;
using Kestra.Platform;
using Kestra.Routines;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane.GamePlay;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

// A lost level revived once by a rewarded video; the loss is paid only when no revive comes.
public sealed partial class ORV_GamePlay
{
    /// <summary>Pays the loss that waited for the revive offer, once, unless the level was revived.</summary>
    void SettleLoss()
    {
        if (!_lossUnpaid || _revived) return;
        _lossUnpaid = false;
        CalculateRewards(false);
    }

    /// <summary>The revive button: shows a rewarded video at <see cref="RevivePlacement"/>; its payout revives the level.</summary>
    public void ReviveGame()
    {
        ButtonPressed();
        // Only from the offer on the lose dialogue, and only once a level.
        if (!GameEnded || _revived || !IsShown(GameLooseDialogue) || !IsShown(ReviveButton?.Owner)) return;
        if (!AdsManager.IsLMAvailable() || !AdsManager.IsLMInitialized()) return;
        _reviveAsked = true;
        Lumora.Lumora.Instance!.ShowRewardedVideo(RevivePlacement);
    }

    void RewardedVideoCompleted(PlacementNames placement)
    {
        // A skipped or failed video pays nothing and so resumes nothing; the offer's countdown goes on.
        if (placement != RevivePlacement || !_reviveAsked || _revived || !GameEnded || !IsLive) return;
        Revive();
    }

    /// <summary>The level goes on: the herder stands at its spawn point, protected for a moment, with a flock, and the timer resumes.</summary>
    void Revive()
    {
        _revived = true;
        _reviveAsked = false;
        _lossUnpaid = false;
        StopRoutine(_reviveCountdown);
        _reviveCountdown = null;
        SetActive(ReviveButton?.Owner, false);
        SetActive(GameLooseDialogue, false);
        SetActive(RewardPanel, false);
        GameEnded = false;
        LevelTime = _timeAtLoss;
        currentTime = TimeText(LevelTime);
        if (TimerText != null) TimerText.Text = currentTime;

        var herder = currentPlayerObj?.Get<PlayerController>();
        herder?.Revive(_spawnPosition, _spawnRotation, ReviveProtection);
        if (CountSheep() == 0)
        {
            if (SpawnManager.instance != null) SpawnManager.instance.SheepSpawn();
            else Log.Warning("No SpawnManager in the scene; the revived level has no flock");
        }
        if (SheepText != null) SheepText.Text = CountText(CountSheep());
        Log.Info("Level " + Save.Level + " revived");
    }

    /// <summary>Counts the revive offer down once a second of game time; it goes away at -1.</summary>
    internal IEnumerator ReviveCountdownRoutine()
    {
        reviveCounter = ReviveCountdown;
        FillRevive();
        while (true)
        {
            yield return new WaitGameSeconds(1f);
            reviveCounter--;
            FillRevive();
            if (reviveCounter <= -1)
            {
                SetActive(ReviveButton?.Owner, false);
                // The offer is gone, so the loss stands; a revive video still on its way settles it instead.
                if (!_reviveAsked) SettleLoss();
                yield break;
            }
        }
    }

    void FillRevive()
    {
        if (ReviveFill == null) return;
        ReviveFill.FillAmount = ReviveCountdown > 0 ? Math.Clamp((float)reviveCounter / ReviveCountdown, 0f, 1f) : 0f;
    }
}
