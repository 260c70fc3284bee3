namespace VarnelInteractive.Orvane;

/// <summary>The kit's scenes; member names are the scene names the flow loads by name.</summary>
public enum Scenes
{
    SplashScreen = 0,
    MainMenu = 1,
    LoadingScreen = 2,
    PlayerSelection = 3,
    GamePlay = 4,
}
