/*
 * Checks what the end-of-level dialogues show, on a TitleScreens world made for each test. A test
 * first puts the state it needs into ORV_GamePlay and the save data, and only then opens the
 * dialogue, whose texts it reads back by object name. The win test also runs the celebration frame
 * by frame to follow the card's scale, the coin counter and the flying coins.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.UI;
using SheepHerd.Levels;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace EndToEnd;

/// <summary>The end-of-level cards as they open: why a level was lost, and the win card's count and celebration.</summary>
public sealed class LevelCardContentTests : IDisposable
{
    readonly TitleScreens _screens = new(portrait: false);

    public void Dispose() => _screens.Dispose();

    ORV_GamePlay Game => _screens.World.FindByNameIncludingInactive("GamePlay")!.Get<ORV_GamePlay>()!;

    string Text(string name) => _screens.World.FindByNameIncludingInactive(name)!.Get<UiText>()!.Text;

    /// <summary>
    /// When both causes hold, as in the third row, the herder's death is the reason given; with
    /// neither, the card falls back to LevelOutcome.Lost.
    /// </summary>
    public static TheoryData<bool, int, string> Losses => new()
    {
        { true, 4, LevelOutcome.HerderHit },
        { false, 0, LevelOutcome.FlockGone },
        { true, 0, LevelOutcome.HerderHit },
        { false, 4, LevelOutcome.Lost },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void The_lose_card_says_why_the_level_was_lost(bool herderHit, int sheepLeft, string reason)
    {
        _screens.Open("GamePlay");
        var herder = Game.Players[0].PlayerObject!;
        herder.SetActive(true);
        herder.Get<PlayerController>()!.IsDead = herderHit;
        Game.SheepCounter = sheepLeft;
        _screens.Open("GameLooseDialogue");
        Assert.Equal(reason, Game.GameLooseDialogue!.GetAllInChildren<UiText>().Single(t => t.Owner.Name == "Message").Text);
        Assert.Equal("Watch a video to revive", _screens.World.FindByName("ReviveButton")!.Transform.Find("Label")!.Owner.Get<UiText>()!.Text);
    }

    [Fact]
    public void The_win_card_counts_the_sheep_saved_pops_and_flies_the_coins_earned_to_its_counter()
    {
        _screens.Open("GamePlay");
        SpawnManager.instance!.currentlevel = 9;
        Game.SheepCounter = 11;
        Game.rewardAmount = 25;
        // This total already includes the reward of 25, so the counter has to start at 125 - 25 =
        // 100.
        SaveData.Instance!.Coins = 125;
        _screens.Open("GameWinDialogue");
        Assert.Equal("Sheep saved: 11 of 18", Text("SheepSaved"));

        var party = _screens.World.FindByName("GameWinDialogue")!.Get<WinCelebration>()!;
        var card = party.Card!.Transform;
        var totals = new List<string>();
        float largest = 0f;
        var seen = new HashSet<Vector2>();
        // Each pass reads the card before it runs a frame, so totals[0] is the text right after
        // opening. A celebration still going after 120 frames fails the Done check below.
        for (int i = 0; i < 120 && !party.Done; i++)
        {
            largest = MathF.Max(largest, card.LocalScale.X);
            totals.Add(Text("CoinTotal"));
            foreach (var c in party.Coins.Where(c => c.ActiveSelf)) seen.Add(c.Get<UiRect>()!.AnchoredPosition);
            _screens.Frames(1);
        }
        Assert.True(party.Done, "the celebration never ends");
        Assert.InRange(largest, 1.05f, 1.1f);
        Assert.Equal(Vector3.One, card.LocalScale);
        // The counter starts at the coins before the win and counts up to the total as the coins land.
        Assert.Equal("100", totals[0]);
        Assert.Equal("125", Text("CoinTotal"));
        // Sorting leaves the list unchanged only if the count never drops; equal neighbours are
        // fine.
        Assert.Equal(totals.Select(int.Parse).Order(), totals.Select(int.Parse));
        Assert.All(party.Coins, c => Assert.False(c.ActiveSelf));
        // Positions are sampled once a frame, so a coin need not be caught exactly on the counter:
        // one seen in the last 30% of the way is enough.
        Assert.Contains(seen, p => Vector2.Distance(p, party.To) < Vector2.Distance(party.From, party.To) * 0.3f);
    }
}
