using SheepHerd.Scenes;
using SheepHerd.Templates;
using VarnelInteractive.Lumora;

namespace SheepHerd;

/// <summary>The game's content: templates under their resource paths and the scenes in build order.</summary>
public static class GameContent
{
    /// <summary>Registers everything; answers the start scene's name.</summary>
    public static string Register()
    {
        FaderTemplates.Register();
        SoundControllerTemplate.Register();
        NotificationTemplates.Register();
        StoreTemplates.Register();
        AnalyticsTemplate.Register();
        HouseAdTemplates.Register();
        AdNetworkTemplates.Register();
        NativeAdTemplates.Register();
        ConsentTemplates.Register();
        // The ad inspector (F4) joins the mediation core wherever it wakes.
        LMTools.Register<LMInspector>();
        FocusMarks.Register();
        // Build order follows the kit's scene list: the splash first.
        SplashScene.Register();
        LoadingScene.Register();
        GamePlayScene.Register();
        return SplashScene.Name;
    }
}
