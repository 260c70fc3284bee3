using Kestra.Core;
using Kestra.Input;
using Kestra.Time;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;

namespace SheepHerd.Levels;

/// <summary>
/// The level's keys and the exit dialogue. Escape works like a phone's back button: it closes the open
/// dialogue, or opens "leave the level?" (holding the game at the pause time scale while it is up);
/// F2 shows or hides the developer panel and the score. The pad's B is Escape, its Start the pause button, its Back F2.
/// </summary>
public sealed class GameplayShortcuts : Component
{
    public ORV_GamePlay? Controller;
    public SceneObject? DeveloperPanel;

    protected override void OnFrame()
    {
        var c = Controller;
        if (c == null) return;
        // The ad inspector takes the keys while it is open (Escape closes it, not the level).
        if (LMInspector.HoldsKeys) return;
        if ((InputState.WasKeyPressed(Key.F2) || InputState.WasGamepadPressed(GamepadControl.Back)) && DeveloperPanel != null)
        {
            bool show = !DeveloperPanel.ActiveSelf;
            DeveloperPanel.SetActive(show);
            c.ScorePanel?.SetActive(show || c.EnableScoring);
            c.UpdateScore();
        }
        // The pad's Start pauses and resumes, as the pause button does.
        if (InputState.WasGamepadPressed(GamepadControl.Start))
        {
            if (IsOpen(c.PauseDialogue)) c.ResumeGame();
            else if (!c.GameEnded && !IsOpen(c.ExitDialogue)) c.PauseGame();
            return;
        }
        // The pad's B is the back button, as Escape is (a dialogue's own back control has taken it first).
        if (!InputState.WasKeyPressed(Key.Escape) && !InputState.WasGamepadPressed(GamepadControl.East)) return;
        if (IsOpen(c.ExitDialogue)) CloseExitDialogue();
        else if (IsOpen(c.PauseDialogue)) c.ResumeGame();
        else if (!c.GameEnded) OpenExitDialogue();
    }

    public void OpenExitDialogue()
    {
        var c = Controller;
        if (c?.ExitDialogue == null || c.GameEnded) return;
        c.ButtonPressed();
        c.ExitDialogue.SetActive(true);
        GameTime.Scale = ORVSettings.GetPauseTimeScale();
    }

    public void CloseExitDialogue()
    {
        var c = Controller;
        if (c?.ExitDialogue == null) return;
        c.ButtonPressed();
        c.ExitDialogue.SetActive(false);
        GameTime.Scale = ORVSettings.GetDefaultTimeScale();
    }

    static bool IsOpen(SceneObject? o) => o != null && o.IsLive && o.ActiveSelf;
}
