using Kestra.Core;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace VarnelInteractive.VarnelAds;

/// <summary>
/// What the five house-ad views share: the store address and name they were given, the store page on a
/// tap and the two reports to the mediation layer's analytics.
/// </summary>
public abstract class HouseAdView : Component
{
    public string appURL = "";
    public string appName = "";

    /// <summary>The kind reported with the view's display and clicks.</summary>
    public abstract AdTypes Kind { get; }

    /// <summary>Opens the promoted title's store page and reports the click; the view stays on screen.</summary>
    public void OpenURL()
    {
        AppInfo.OpenUrl(appURL);
        Lumora.Lumora.Instance?.CrossPromoAdClicked(Kind, appName);
    }

    protected void ReportDisplayed() => Lumora.Lumora.Instance?.CrossPromoAdDisplayed(Kind, appName);

    protected void Remember(string? name, string? url)
    {
        appURL = url ?? "";
        appName = name ?? "";
    }

    /// <summary>Puts a panel at a point of its canvas (reference units from the bottom-left), unrotated.</summary>
    protected static void Place(SceneObject? panel, float x, float y)
    {
        if (panel == null) return;
        panel.Transform.Position = new System.Numerics.Vector3(x, y, 0f);
        panel.Transform.Rotation = System.Numerics.Quaternion.Identity;
        // The UI lays out by the rectangle, not the transform: anchor it at the canvas's corner so the
        // panel's pivot lands on the point.
        var rect = panel.Get<Kestra.UI.UiRect>();
        if (rect == null) return;
        if (rect.AnchorMin != rect.AnchorMax)
        {
            var box = rect.CanvasRect;
            rect.Size = new System.Numerics.Vector2(box.Width, box.Height);
        }
        rect.AnchorMin = rect.AnchorMax = System.Numerics.Vector2.Zero;
        rect.AnchoredPosition = new System.Numerics.Vector2(x, y);
    }
}
