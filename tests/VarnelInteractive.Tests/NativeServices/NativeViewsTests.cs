/*
 * Exercises the queue of alerts, share sheets and rating prompts by pressing buttons by name, with
 * no world or drawing. NativeUI.Press goes to the view at the front; a valid answer closes it,
 * runs its completion and lets the next view come forward. The queue and the log are static, so
 * both are cleared before each test.
 */
using Kestra.Platform;
using Packages.NativeServices;

namespace VarnelInteractive.Tests.NativeServices;

/// <summary>Alerts, the share sheet and the rating prompt, answered by button name.</summary>
public sealed class NativeViewsTests : IDisposable
{
    public NativeViewsTests()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        NativeUI.DismissAll();
    }

    public void Dispose() => NativeUI.DismissAll();

    [Fact]
    public void Views_queue_and_a_completion_may_open_the_next_one()
    {
        var answers = new List<string>();
        var confirm = NativeUI.ShowAlert("Confirm your purchase", "Buy?", new[] { "Purchase", "Cancel" }, label =>
        {
            answers.Add(label);
            // Opened from inside the completion, while the queue is moving on. It joins behind the
            // alert already waiting, so "Second" is still shown first.
            NativeUI.ShowAlert("Item Purchased", "Done", "Ok");
        });
        var waiting = NativeUI.ShowAlert("Second", "waits its turn", "Ok");

        Assert.Same(confirm, NativeUI.Current);
        Assert.False(waiting.Press("Ok")); // not on screen yet
        // An unknown name returns false and leaves the view open.
        Assert.False(NativeUI.Press("Nope"));
        Assert.True(NativeUI.Press("Purchase"));

        Assert.Equal(new[] { "Purchase" }, answers);
        Assert.True(confirm.IsClosed);
        Assert.False(confirm.Press("Purchase")); // a stray second answer does nothing
        Assert.Equal(new[] { "Second", "Item Purchased" }, NativeUI.Views.Select(v => v.Title));
        Assert.True(NativeUI.Press("Ok"));
        Assert.True(NativeUI.Press("Ok"));
        Assert.Null(NativeUI.Current);
        // The later presses of Ok belong to other alerts, so the first completion must not have
        // run again.
        Assert.Equal(new[] { "Purchase" }, answers);
    }

    /// <summary>
    /// "Not Now" becomes "NotNow". "Ok" and "O k" both reduce to "Ok", so the second gets the
    /// suffix 2. With no labels at all there is still one "Ok" button, so the view can be closed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Not Now", "Ok" }, new[] { "NotNow", "Ok" })]
    [InlineData(new[] { "Ok", "O k" }, new[] { "Ok", "Ok2" })]
    [InlineData(new string[0], new[] { "Ok" })]
    public void Button_names_drop_blanks_and_stay_unique(string[] labels, string[] names)
    {
        var view = NativeUI.ShowAlert("t", "m", labels, null);
        Assert.Equal(names, view.Buttons.Select(b => b.Name));
    }

    [Fact]
    public void A_completion_that_throws_is_logged_and_the_queue_goes_on()
    {
        NativeUI.ShowAlert("a", "m", new[] { "Ok" }, _ => throw new InvalidOperationException("boom"));
        NativeUI.ShowAlert("b", "m", "Ok");
        // The press still counts as answered although its completion throws, and the exception
        // text goes to the log instead of the caller.
        Assert.True(NativeUI.Press("Ok"));
        Assert.True(Log.Contains("boom"));
        Assert.Equal("b", NativeUI.Current?.Title);
    }

    [Theory]
    [InlineData(ShareSheetView.CopyButton, ShareResult.Shared, "Sheep Herd - Google Store \nHerd them all!\nhttps://example.org/app")]
    [InlineData(ShareSheetView.CloseButton, ShareResult.Closed, "untouched")]
    public void Share_sheet_copy_shares_text_and_url_close_does_not(string button, ShareResult expected, string clipboard)
    {
        // A known starting text shows that Close leaves the clipboard alone, while Copy replaces
        // it with text, line break and address.
        NativeClipboard.SetText("untouched");
        ShareResult? result = null;
        NativeUI.ShowShareSheet(new ShareSheet { Text = "Sheep Herd - Google Store \nHerd them all!", Url = "https://example.org/app" }, r => result = r);
        Assert.True(NativeUI.Press(button));
        Assert.Equal(expected, result);
        Assert.Equal(clipboard, NativeClipboard.Text);
    }

    [Fact]
    public void Rating_needs_a_star_before_submit_and_not_now_sends_nothing()
    {
        int? sent = null;
        var view = NativeUI.RequestReview(s => sent = s);
        Assert.False(NativeUI.Press(RatingView.SubmitButton));
        Assert.True(NativeUI.Press(RatingView.StarName(2)));
        Assert.True(NativeUI.Press(RatingView.StarName(4)));
        // The last star picked wins: after 2 and then 4, the first four are selected and the fifth
        // is not. The stars are the first five buttons of the view.
        Assert.Equal(new[] { true, true, true, true, false }, view.Buttons.Take(5).Select(b => b.Selected));
        Assert.True(NativeUI.Press(RatingView.SubmitButton));
        Assert.Equal(4, sent);

        NativeUI.RequestReview(s => sent = s);
        Assert.True(NativeUI.Press(RatingView.NotNowButton));
        // The variable still held 4 from the first prompt, so the 0 shows that the callback ran
        // and reported no rating.
        Assert.Equal(0, sent);
        Assert.Null(NativeUI.Current);
    }
}
