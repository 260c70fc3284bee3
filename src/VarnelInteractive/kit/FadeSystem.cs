using Kestra.Animation;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using Kestra.Scenes;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// The one scene-surviving fader: it covers a change with its fade-out animation, performs the change
/// (switch two panels, or load a scene) once the screen is covered, and fades back in.
/// </summary>
public sealed class FadeSystem : Component
{
    public const string LandscapeTemplatePath = "VarnelInteractive/FadeSystem/Fader (Landscape)";
    public const string PortraitTemplatePath = "VarnelInteractive/FadeSystem/Fader (Portrait)";

    public delegate void onSceneLoaded();

    static FadeSystem? _instance;

    public static FadeSystem? Instance => _instance;

    public AnimationController? fadeAnim;
    public string? SceneName;
    public SceneObject? hideObj;
    public SceneObject? showObj;

    /// <summary>Raised by <see cref="FadeEvents.OnFadeCompleted"/> once the fade-out has covered the screen.</summary>
    public event onSceneLoaded? OnSceneLoaded;

    bool _duplicate;

    protected override void OnWake()
    {
        if (!KeptInstance.Claim(this, ref _instance))
        {
            _duplicate = true;
            return;
        }
        string path = SharedUtils.GameOrientation() == Orientation.Portrait ? PortraitTemplatePath : LandscapeTemplatePath;
        var template = ResourceRegistry.LoadTemplate(path);
        if (template != null) SceneObject.Create(template, Transform);
        else Log.Warning("Fader template '" + path + "' not found; screen changes happen without a fade");
        fadeAnim = Owner.GetInChildren<AnimationController>(true);
    }

    protected override void OnRemoved()
    {
        KeptInstance.Release(this, ref _instance);
    }

    /// <summary>Fade out, load the scene (none: load nothing), fade in.</summary>
    public void LoadScene(string? sceneName)
    {
        if (_duplicate) return;
        fadeAnim?.SetTrigger("FadeOut");
        SceneName = sceneName;
        Request();
    }

    /// <summary>Fade out, hide the first panel and show the second, fade in.</summary>
    public void LoadScene(SceneObject? ObjectToHide, SceneObject? ObjectToShow)
    {
        if (_duplicate) return;
        fadeAnim?.SetTrigger("FadeOut");
        hideObj = ObjectToHide;
        showObj = ObjectToShow;
        Request();
    }

    void Request()
    {
        // One subscription per request: two requests in one fade run the change step twice.
        OnSceneLoaded += OnLoadSceneCompleted;
        if (!SceneObject.Live(fadeAnim?.Owner))
        {
            // Without an animation nothing would ever cover the screen; change at once rather than never.
            RaiseSceneLoaded();
        }
    }

    internal void RaiseSceneLoaded() => OnSceneLoaded?.Invoke();

    /// <summary>The change, run while the screen is covered.</summary>
    public void OnLoadSceneCompleted()
    {
        if (SceneObject.Live(hideObj)) hideObj!.SetActive(false);
        if (SceneObject.Live(showObj)) showObj!.SetActive(true);
        if (!string.IsNullOrEmpty(SceneName)) SceneDirector.Load(SceneName);
        OnSceneLoaded -= OnLoadSceneCompleted;
        SceneName = null;
        if (fadeAnim != null)
        {
            // A second request during the same fade-out is served by this change too; a trigger left
            // over from it would start a fade-out that nobody waits for and leave the screen covered.
            fadeAnim.ResetTrigger("FadeOut");
            fadeAnim.SetTrigger("FadeIn");
        }
    }

    /// <summary>Forgets the live fader (tests: a fresh process).</summary>
    internal static void ForgetInstance() => _instance = null;
}
