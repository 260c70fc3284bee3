using System.Globalization;
using Kestra.Core;
using Kestra.UI;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>
/// The main menu's coins and next level, read from the saved progress while the menu is up (a win, a
/// purchase or a reset changes them without telling the menu).
/// </summary>
public sealed class MenuProgress : Component
{
    public UiText? Coins;
    public UiText? NextLevel;
    int _coins = -1, _level = -1, _stage = -1;

    protected override void OnFrame()
    {
        var save = SaveData.Instance;
        if (save == null) return;
        if (save.Coins == _coins && save.Level == _level && save.SubLevel == _stage) return;
        (_coins, _level, _stage) = (save.Coins, save.Level, save.SubLevel);
        if (Coins != null) Coins.Text = save.Coins.ToString(CultureInfo.InvariantCulture);
        // Numbered as the level's progress bar numbers them.
        if (NextLevel != null)
            NextLevel.Text = "Next level: " + save.Level.ToString(CultureInfo.InvariantCulture) + ", stage "
                + Math.Max(1, save.SubLevel).ToString(CultureInfo.InvariantCulture) + " of 3";
    }
}
