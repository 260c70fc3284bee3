using Kestra.Core;
using Kestra.Input;

namespace Packages.TouchInput;

/// <summary>
/// Shows the on-screen controls only while the latest input came from the pointer (a phone's touch):
/// a key or a gamepad hides them, so they cover nothing of the field for a player who does not use them,
/// and the next pointer press or move brings them back. Hiding a control releases what it held.
/// </summary>
public sealed class TouchControlsShown : Component
{
    public SceneObject[] Controls = Array.Empty<SceneObject>();

    protected override void OnFrame()
    {
        bool show = InputState.LastDevice == InputDevice.Pointer;
        for (int i = 0; i < Controls.Length; i++)
        {
            var o = Controls[i];
            if (o != null && o.IsLive && o.ActiveSelf != show) o.SetActive(show);
        }
    }
}
