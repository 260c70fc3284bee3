using Kestra.Platform;

namespace Packages.NativeServices;

/// <summary>
/// The platform's own views: alerts, the share sheet and the rating prompt. They are drawn on the
/// engine's modal layer above the game, one at a time in the order asked for; the game does not
/// wait for them. Their buttons are named, so scripts and tests answer them with a click (or with
/// <see cref="Press"/>) in the window and headless alike.
/// </summary>
public static class NativeUI
{
    static readonly List<NativeView> Queue = new();

    /// <summary>Raised when the view on screen changes or redraws.</summary>
    public static event Action? Changed;

    /// <summary>The view on screen, or null.</summary>
    public static NativeView? Current => Queue.Count > 0 ? Queue[0] : null;

    /// <summary>Views on screen and waiting, the one on screen first.</summary>
    public static IReadOnlyList<NativeView> Views => Queue.ToArray();

    /// <summary>The one-button alert; nothing is told when it is dismissed.</summary>
    public static AlertView ShowAlert(string title, string message, string button)
        => ShowAlert(title, message, new[] { button }, null);

    /// <summary>An alert with several buttons; the completion receives the pressed button's label.</summary>
    public static AlertView ShowAlert(string title, string message, IReadOnlyList<string> buttons, Action<string>? completion)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Count == 0) buttons = new[] { "Ok" };
        var view = new AlertView(title, message, buttons, completion);
        Log.Info("Native alert '" + view.Title + "': " + view.Message + " [" + string.Join(", ", view.Buttons.Select(b => b.Label)) + "]");
        Present(view);
        return view;
    }

    public static ShareSheetView ShowShareSheet(ShareSheet sheet, Action<ShareResult>? completion)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        var view = new ShareSheetView(sheet, completion);
        Log.Info("Share sheet: " + sheet.Text + " (" + sheet.Url + ")");
        Present(view);
        return view;
    }

    /// <summary>The in-app rating prompt; the completion gets the stars sent, 0 for "not now".</summary>
    public static RatingView RequestReview(Action<int>? completion = null)
    {
        var view = new RatingView(AppInfo.ProductName, completion);
        Log.Info("Rating prompt shown");
        Present(view);
        return view;
    }

    /// <summary>Presses a button of the view on screen; false when there is none of that name.</summary>
    public static bool Press(string buttonName) => Current?.Press(buttonName) ?? false;

    /// <summary>Drops every view without answering (tests; the process ending).</summary>
    public static void DismissAll()
    {
        foreach (var v in Queue) v.Discard();
        Queue.Clear();
        NotifyChanged();
    }

    static void Present(NativeView view)
    {
        Queue.Add(view);
        NativeViewLayer.Ensure();
        NotifyChanged();
    }

    internal static void Remove(NativeView view)
    {
        if (Queue.Remove(view)) NotifyChanged();
    }

    internal static void NotifyChanged()
    {
        try { Changed?.Invoke(); }
        catch (Exception e) { Log.Error("NativeUI: redraw failed: " + e.Message); }
    }
}
