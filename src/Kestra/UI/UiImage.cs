using Kestra.Imaging;

namespace Kestra.UI;

/// <summary>A sprite or a flat colour filling its rectangle, optionally only partly (a bar, a countdown ring).</summary>
public sealed class UiImage : UiGraphic
{
    float _fill = 1f;

    public UiImage() : base(blocksPointer: true) { }

    /// <summary>Null draws a flat <see cref="UiGraphic.Color"/>.</summary>
    public Texture? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1; values outside are clamped, NaN counts as 0.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills only: the pie grows clockwise as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    internal override void Emit(UiDrawList list, in UiFrame frame, UiBox screen)
    {
        var colour = DrawColor;
        if (colour.A <= 0f || screen.IsEmpty) return;
        var rect = screen;
        var uv = UiBox.Unit;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                if (_fill <= 0f) return;
                (rect, uv) = UiGeometry.LinearFill(rect, uv, _fill, FillMethod, FillOrigin);
                break;
            case FillMethod.Radial360:
                if (_fill <= 0f) return;
                if (_fill < 1f)
                {
                    list.AddRadial(rect, Sprite, uv, colour, _fill, FillOrigin, FillClockwise);
                    return;
                }
                break;
        }
        if (Sprite != null) list.AddTexture(rect, Sprite, uv, colour);
        else list.AddRect(rect, colour);
    }
}
