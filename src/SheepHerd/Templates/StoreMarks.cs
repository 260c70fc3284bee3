using System.Globalization;
using Kestra.Core;
using Kestra.UI;
using VarnelInteractive.Orvane;

namespace SheepHerd.Templates;

/// <summary>
/// Marks the store's tiles while it is open: an item the player cannot afford is greyed with how many
/// coins it still needs, one already bought says how many are owned.
/// </summary>
public sealed class StoreMarks : Component
{
    public static readonly Rgba Affordable = new(1f, 1f, 1f);
    public static readonly Rgba TooDear = new(0.86f, 0.86f, 0.84f);

    public sealed record Tile(string Identifier, int Price, UiImage Face, UiText Mark);

    public List<Tile> Tiles { get; } = new();

    // What each tile was last marked for, so a mark is written only when it changes.
    readonly Dictionary<Tile, (int Coins, int Owned)> _marked = new();

    protected override void OnFrame()
    {
        int coins = SaveData.Instance?.Coins ?? 0;
        foreach (var t in Tiles)
        {
            if (!t.Face.Owner.IsActiveInHierarchy) continue;
            int owned = StoreTemplates.Owned(t.Identifier);
            if (_marked.TryGetValue(t, out var last) && last == (coins, owned)) continue;
            _marked[t] = (coins, owned);
            bool dear = coins < t.Price;
            t.Face.Color = dear ? TooDear : Affordable;
            string mark = dear ? (t.Price - coins).ToString(CultureInfo.InvariantCulture) + " more coins needed" : "";
            if (owned > 0) mark = "Owned: " + owned.ToString(CultureInfo.InvariantCulture) + (mark.Length > 0 ? " · " + mark : "");
            if (t.Mark.Text != mark) t.Mark.Text = mark;
        }
    }
}
