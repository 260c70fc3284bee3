using Kestra.Core;

namespace VarnelInteractive.Orvane;

/// <summary>Sits on the fader's animated object; the fade-out clip calls it on its last frame.</summary>
public sealed class FadeEvents : Component
{
    public void OnFadeCompleted()
    {
        var fader = FadeSystem.Instance;
        if (fader != null && fader.IsLive) fader.RaiseSceneLoaded();
    }
}
