using Kestra.Core;
using Kestra.UI;

namespace Kestra.Input;

/// <summary>
/// Finds the UI elements a script names and works them as the player would: only an element a pointer
/// could reach now (<see cref="UiSystem.CanReach"/>) counts, so a script is stopped where a player is.
/// </summary>
internal static class ScriptTargets
{
    /// <summary>Told of every click and slide that worked, with the name and the slider's value (a recording writes them down).</summary>
    internal static Action<ScriptActionKind, string, float>? Worked { get; set; }

    /// <summary>Clicks the button or toggle of that object name that a pointer could reach.</summary>
    public static bool Click(string name)
    {
        var target = UiSystem.FindClickable(name);
        if (target == null) return false;
        InputState.NotePointerUsed();
        UiSystem.Current?.Focus.Set(target);
        if (!target.Click()) return false;
        Worked?.Invoke(ScriptActionKind.Click, name, 0f);
        return true;
    }

    /// <summary>Drags the first slider of that object name that a pointer could reach to the value.</summary>
    public static bool Slide(string name, float value)
    {
        if (!World.HasCurrent || World.Current.IsSuspended) return false;
        var objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Name != name || !o.IsActiveInHierarchy) continue;
            var slider = o.Get<UiSlider>();
            if (slider == null || !UiSystem.CanReach(slider)) continue;
            InputState.NotePointerUsed();
            if (!slider.SetValueAsDrag(value)) continue;
            Worked?.Invoke(ScriptActionKind.Slider, name, value);
            return true;
        }
        return false;
    }
}
