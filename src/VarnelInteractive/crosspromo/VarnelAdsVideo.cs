using Kestra.Core;
using Kestra.UI;
using Kestra.Video;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

/// <summary>A house-ad video playing in a panel with the promoted title's name; a tap opens its store page.</summary>
public sealed class VarnelAdsVideo : HouseAdView
{
    public UiText? AppName;
    public VideoPlayer? player;
    /// <summary>The ad's panel, the part placed by <see cref="CreateAdWithPosition"/>.</summary>
    public SceneObject? VideoObject;

    public override AdTypes Kind => AdTypes.VIDEO;

    public void CreateAd(string videoUrl, string name, string appurl) => BuildAd(videoUrl, name, appurl);

    public void BuildAd(string videoUrl, string name, string appurl)
    {
        appName = name ?? "";
        player = Get<VideoPlayer>();
        appURL = appurl ?? "";
        if (player != null)
        {
            player.Url = videoUrl ?? "";
            // A clip that cannot be played leaves no empty frame behind.
            player.Failed += (_, _) => VideoObject?.SetActive(false);
        }
        if (AppName != null) AppName.Text = appName;
        player?.Play();
        GetInChildren<UiButton>()?.Clicked.Add(OpenURL);
        ReportDisplayed();
    }

    public void CreateAdWithPosition(float PosX, float PosY, string videoUrl, string name, string appurl)
    {
        BuildAd(videoUrl, name, appurl);
        Place(VideoObject, PosX, PosY);
    }
}
