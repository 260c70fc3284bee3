/*
 * Builds a dimmed overlay with a confirmation card and runs its two states, asking and done. Build
 * creates the objects, hands the text and the two button groups to the component it puts on the
 * overlay, and leaves everything hidden. Open shows the question, Erase runs the menu's reset and
 * switches the same card to its done state, and Close hides the overlay from either state.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Platform;
using Kestra.UI;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>
/// The question before the main menu's reset: "Erase all progress?" with No first and in the calm
/// colour, Erase in red; once erased the card says so until Ok. The menu's "ResetGame" button opens it.
/// </summary>
public sealed class ResetScreen : Component
{
    public const string Question = "Erase all progress? Coins, levels and herders will be lost.";
    public const string Done = "All progress erased. The meadow starts afresh.";

    public ORV_MainMenu? Menu;
    public UiText? Message;
    /// <summary>
    /// AskButtons and DoneButton are switched as a pair: exactly one of them is active after Build,
    /// Open or Erase.
    /// </summary>
    public SceneObject? AskButtons;
    public SceneObject? DoneButton;

    public static ResetScreen Build(SceneObject panel, ORV_MainMenu menu) => World.Current.Build(() =>
    {
        var screen = UiBuild.Panel(panel, "ResetScreen", Vector2.Zero, Vector2.One, new Rgba(0f, 0f, 0f, 0.55f));
        MenuStyle.DialogueLayer(screen);
        var reset = screen.Add<ResetScreen>();
        reset.Menu = menu;
        var card = UiBuild.Rect(screen, "Card", Vector2.Zero, new Vector2(900f, 480f));
        card.Add<UiImage>().Color = new Rgba(0.98f, 0.96f, 0.9f);
        UiBuild.Label(card, "Heading", "Reset progress", 68f, new Vector2(0f, 150f), new Vector2(820f, 100f), MenuStyle.Ink).Bold = true;
        reset.Message = UiBuild.Label(card, "Message", Question, 40f, new Vector2(0f, 30f), new Vector2(800f, 130f), MenuStyle.Ink);

        var ask = UiBuild.Group(card, "AskButtons", Vector2.Zero, Vector2.One);
        MenuStyle.Button(ask, "CancelReset", "No", new Vector2(-200f, -150f), new Vector2(320f, 100f), MenuStyle.Calm).Clicked.Add(reset.Close);
        MenuStyle.Button(ask, "ConfirmReset", "Erase", new Vector2(200f, -150f), new Vector2(320f, 100f), new Rgba(0.7f, 0.2f, 0.16f))
            .Clicked.Add(reset.Erase);
        reset.AskButtons = ask;
        var ok = MenuStyle.Button(card, "CloseReset", "Ok", new Vector2(0f, -150f), new Vector2(320f, 100f), MenuStyle.Calm);
        ok.Clicked.Add(reset.Close);
        reset.DoneButton = ok.Owner;
        // Ok spans x -160 to 160 at the same height as No (-360 to -40) and Erase (40 to 360), so
        // it would cover parts of both if it were active with them.
        ok.Owner.SetActive(false);
        screen.SetActive(false);
        return reset;
    });

    /// <summary>Asks again from the start: the question and its two answers.</summary>
    public void Open()
    {
        MenuStyle.Click();
        // Close leaves the card as it was, so after an erase the text and buttons must be put back
        // here before the overlay shows.
        if (Message != null) Message.Text = Question;
        AskButtons?.SetActive(true);
        DoneButton?.SetActive(false);
        Owner.SetActive(true);
    }

    public void Erase()
    {
        // The reset comes first, so the card reports the erase only once the call has returned.
        Menu?.ResetGame();
        Log.Info("Progress erased after the player confirmed");
        if (Message != null) Message.Text = Done;
        AskButtons?.SetActive(false);
        DoneButton?.SetActive(true);
    }

    public void Close()
    {
        MenuStyle.Click();
        Owner.SetActive(false);
    }
}
