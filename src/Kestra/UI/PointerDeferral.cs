namespace Kestra.UI;

/// <summary>
/// While a session is recorded the pointer's clicks and slider drags do not act where the UI routes the
/// pointer (the late phase) but are handed over here, to act in the next frame's input phase, where a
/// script's 'click' and 'slider' act: the recording then replays in the very phase the session ran it.
/// Null (the default) means the pointer acts at once.
/// </summary>
public static class PointerDeferral
{
    public static Action<UiClickable>? Click { get; set; }

    public static Action<UiSlider, float>? Slide { get; set; }
}
