using Kestra.Core;
using Kestra.UI;

namespace Kestra.Input;

/// <summary>Finds the UI elements a script names and works them as the player would.</summary>
internal static class ScriptTargets
{
    /// <summary>Clicks the active, interactable button or toggle of that object name.</summary>
    public static bool Click(string name)
    {
        var target = UiSystem.FindClickable(name);
        return target != null && target.Click();
    }

    /// <summary>Drags the first active, interactable slider of that object name to the value.</summary>
    public static bool Slide(string name, float value)
    {
        if (!World.HasCurrent || World.Current.IsSuspended) return false;
        var objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Name != name || !o.IsActiveInHierarchy) continue;
            var slider = o.Get<UiSlider>();
            if (slider != null && slider.SetValueAsDrag(value)) return true;
        }
        return false;
    }
}
