/*
 * Shows five star buttons followed by Submit and Not Now, and reports the chosen rating once. A
 * star press only updates Stars and the highlighting, while Submit and Not Now make OnPressed
 * return true. Complete then turns the pressed button into Rating and passes it to the callback.
 */
using System.Globalization;

namespace Packages.NativeServices;

/// <summary>The in-app rating prompt: five stars, then submit, or not now.</summary>
public sealed class RatingView : NativeView
{
    public const string SubmitButton = "Submit";
    public const string NotNowButton = "NotNow";
    public const int MaxStars = 5;

    readonly NativeButton[] _buttons;
    readonly Action<int>? _completion;

    internal RatingView(string productName, Action<int>? completion)
        : base("Enjoying " + productName + "?", "Tap a star to rate it.")
    {
        var list = new List<NativeButton>();
        for (int i = 1; i <= MaxStars; i++) list.Add(new NativeButton(StarName(i), i.ToString(CultureInfo.InvariantCulture)));
        // Starts disabled so that a rating cannot be submitted before a star is chosen.
        list.Add(new NativeButton(SubmitButton, "Submit") { Interactable = false });
        list.Add(new NativeButton(NotNowButton, "Not Now"));
        _buttons = list.ToArray();
        _completion = completion;
    }

    public static string StarName(int star) => "Star" + star.ToString(CultureInfo.InvariantCulture);

    public override IReadOnlyList<NativeButton> Buttons => _buttons;

    /// <summary>Stars chosen so far (0 to 5).</summary>
    public int Stars { get; private set; }

    /// <summary>Stars sent when submitted; 0 for "not now"; null while open.</summary>
    public int? Rating { get; private set; }

    protected override bool OnPressed(NativeButton button)
    {
        if (button.Name == SubmitButton || button.Name == NotNowButton) return true;
        // The star number is the last character of the name, so "Star4" gives '4' - '0' = 4. This
        // holds only while MaxStars is a single digit.
        Stars = button.Name[^1] - '0';
        for (int i = 0; i < MaxStars; i++) _buttons[i].Selected = i < Stars;
        // Stars fill indices 0 to MaxStars - 1, so index MaxStars is Submit; the constructor's
        // order must stay.
        _buttons[MaxStars].Interactable = true;
        return false;
    }

    protected override void Complete(NativeButton pressed)
    {
        // Not Now yields 0 even when stars were already selected.
        Rating = pressed.Name == SubmitButton ? Stars : 0;
        Kestra.Platform.Log.Info(Rating > 0
            ? "Rating submitted: " + Rating.Value.ToString(CultureInfo.InvariantCulture) + " stars"
            : "Rating prompt dismissed");
        _completion?.Invoke(Rating.Value);
    }
}
