using System.Globalization;
using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;
using Kestra.UI;
using Packages.TouchInput;
using SheepHerd.Templates;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>
/// A locked herder in the player selection is drawn greyed, under a padlock with what unlocks it: its
/// price in coins, or the levels to win.
/// </summary>
public sealed class LockedHerderMark : Component
{
    public static readonly Rgba Greyed = new(0.42f, 0.42f, 0.42f);

    public ORV_PlayerSelection? Selection;
    public SceneObject? Badge;
    public UiText? Price;
    public UiImage? PriceCoin;

    int _shown = -1;
    bool _locked;

    /// <summary>The padlock, its price line and the coin, centred over the display model.</summary>
    public static LockedHerderMark Build(SceneObject panel, ORV_PlayerSelection selection) => World.Current.Build(() =>
    {
        var mark = panel.Add<LockedHerderMark>();
        mark.Selection = selection;
        // Beside the herder in landscape, above it in portrait, so the model stays in view.
        var badge = UiBuild.Rect(panel, "LockedBadge", MenuStyle.Portrait ? new Vector2(0f, 330f) : new Vector2(-360f, 20f), new Vector2(420f, 250f));
        badge.Add<UiImage>().Color = new Rgba(0.08f, 0.14f, 0.08f, 0.78f);
        var dark = new Rgba(1f, 0.85f, 0.35f);
        // The padlock: a shackle (a ring whose lower half the body hides) over a square body.
        UiBuild.Image(badge, "Shackle", CircleSprite.Ring(128, 14), new Vector2(0f, 70f), new Vector2(76f, 90f), dark).BlocksPointer = false;
        UiBuild.Image(badge, "LockBody", null, new Vector2(0f, 20f), new Vector2(100f, 78f), dark).BlocksPointer = false;
        UiBuild.Image(badge, "Keyhole", CircleSprite.Disc(64), new Vector2(0f, 24f), new Vector2(20f, 20f), new Rgba(0.08f, 0.14f, 0.08f)).BlocksPointer = false;
        mark.PriceCoin = UiBuild.Image(badge, "PriceCoin", StoreIcons.Coin, new Vector2(-90f, -70f), new Vector2(56f, 56f));
        mark.Price = UiBuild.Label(badge, "LockedPrice", "", 40f, new Vector2(20f, -70f), new Vector2(380f, 60f), Rgba.White);
        mark.Price.Bold = true;
        mark.Badge = badge;
        badge.SetActive(false);
        return mark;
    });

    protected override void OnLateFrame()
    {
        var s = Selection;
        if (s == null || s.Players.Length == 0) return;
        int i = Math.Clamp(s.currentPlayer, 0, s.Players.Length - 1);
        var shown = s.Players[i];
        bool locked = !s.IsPlayerUnlocked();
        // Only when the page or its lock changes: the player selection builds nothing a frame.
        if (i == _shown && locked == _locked) return;
        (_shown, _locked) = (i, locked);
        for (int k = 0; k < s.Players.Length; k++)
            Tint(s.Players[k].PlayerObject, locked && k == i ? Greyed : Rgba.White);
        Badge?.SetActive(locked);
        if (!locked || Price == null) return;
        bool coins = shown.VirtualItemBasedUnlock();
        string text = coins
            ? shown.VirtualItemPrice.ToString(CultureInfo.InvariantCulture) + " coins"
            : "Win " + shown.LevelRequired.ToString(CultureInfo.InvariantCulture) + " levels";
        Price.Text = text;
        PriceCoin?.Owner.SetActive(coins);
    }

    static void Tint(SceneObject? model, Rgba tint)
    {
        if (model == null) return;
        foreach (var view in model.GetAllInChildren<MeshView>())
            if (view.Tint != tint) view.Tint = tint;
    }
}
