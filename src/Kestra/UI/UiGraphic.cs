using Kestra.Core;

namespace Kestra.UI;

/// <summary>Something a UI rectangle shows: an image, a raw texture or text.</summary>
public abstract class UiGraphic : Component
{
    protected UiGraphic(bool blocksPointer) { BlocksPointer = blocksPointer; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>
    /// Whether presses on it stop here (images do by default, text does not). A blocking graphic hides
    /// everything below it from the pointer even when it is transparent, so a full-screen fader that rests
    /// invisible should have this off or be inactive.
    /// </summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The hover, pressed or disabled tint a button or toggle puts on its target; multiplies <see cref="Color"/>.</summary>
    public Rgba StateTint { get; internal set; } = Rgba.White;

    internal Rgba DrawColor => Color * StateTint;

    internal abstract void Emit(UiDrawList list, in UiFrame frame, UiBox screen);
}
