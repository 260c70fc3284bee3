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

    /// <summary>Where displays and clicks are reported: the mediation core, once one has woken, sets it.</summary>
    internal static Func<Lumora.ICrossPromoEvents?> ReportsTo { get; set; } = () => null;

    /// <summary>The kind reported with the view's display and clicks.</summary>
    public abstract AdTypes Kind { get; }

    /// <summary>Opens the promoted title's store page and reports the click; the view stays on screen.</summary>
    public void OpenURL()
    {
        AppInfo.OpenUrl(appURL);
        ReportsTo()?.CrossPromoAdClicked(Kind, appName);
    }

    bool _displayPending;
    long _firstDrawnFrame = -1;

    /// <summary>True once the view's display has been reported (the player has had it on screen).</summary>
    public bool DisplayReported { get; private set; }

    /// <summary>
    /// Asks for the display report. It is made once the view has been in a whole frame's picture and is
    /// still up for the next (live and shown in both), so a view that leaves with the frame that made it
    /// (its scene unloaded, destroyed at once) is never counted as seen.
    /// </summary>
    protected void ReportDisplayed()
    {
        if (!DisplayReported) _displayPending = true;
    }

    protected override void OnLateFrame()
    {
        if (!_displayPending || !IsActiveAndEnabled) return;
        long frame = Kestra.Time.GameTime.FrameCount;
        if (_firstDrawnFrame < 0) { _firstDrawnFrame = frame; return; }
        if (frame == _firstDrawnFrame) return;
        _displayPending = false;
        DisplayReported = true;
        ReportsTo()?.CrossPromoAdDisplayed(Kind, appName);
    }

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
