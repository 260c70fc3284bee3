namespace VarnelInteractive.Shared;

/// <summary>The screens that may show ads. The server's placement answer names them as text.</summary>
public enum PlacementNames
{
    MainMenu = 0,
    LevelSelection = 1,
    PlayerSelection = 2,
    LoadingScreen = 3,
    PauseScreen = 4,
    GamePlayInterstitial = 5,
    GamePlayVideo = 6,
}
