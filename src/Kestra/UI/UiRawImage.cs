using Kestra.Imaging;

namespace Kestra.UI;

/// <summary>A texture shown as it is (downloaded pictures, video frames), with a choice of its part.</summary>
public sealed class UiRawImage : UiGraphic
{
    public UiRawImage() : base(blocksPointer: true) { }

    /// <summary>Nothing is drawn while it is null.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, 0..1 with the origin at its top-left.</summary>
    public UiBox UvRect { get; set; } = UiBox.Unit;

    internal override void Emit(UiDrawList list, in UiFrame frame, UiBox screen)
    {
        var colour = DrawColor;
        if (Texture == null || colour.A <= 0f || screen.IsEmpty) return;
        list.AddTexture(screen, Texture, UvRect, colour);
    }
}
