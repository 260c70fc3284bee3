using System.Globalization;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

// Analytics events, handed to the analytics component.
public sealed partial class Lumora
{
    public void SceneLoadEvent(string LevelName) => _GameAnalytics?.SceneLoadEvent(LevelName);
    public void SceneLoadEvent(string LevelName, int LevelIndex) => _GameAnalytics?.SceneLoadEvent(LevelName, LevelIndex);
    public void LevelStartEvent(int LevelIndex) => _GameAnalytics?.LevelStartEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));
    public void LevelWinEvent(int LevelIndex) => _GameAnalytics?.LevelWinEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));
    public void LevelFailedEvent(int LevelIndex) => _GameAnalytics?.LevelFailedEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));
    public void CrossPromoAdDisplayed(AdTypes adType, string ApplicationName) => _GameAnalytics?.CrossPromoAdDisplayed(adType, ApplicationName);
    public void CrossPromoAdClicked(AdTypes adType, string ApplicationName) => _GameAnalytics?.CrossPromoAdClicked(adType, ApplicationName);
}
