using Kestra.Core;
using Kestra.Imaging;

namespace Kestra.UI;

/// <summary>
/// The canvas as draw commands, rebuilt every frame into the same buffer (no allocation once it has
/// grown to the screen's size). Drawn in order, back to front: later commands cover earlier ones.
/// </summary>
public sealed class UiDrawList
{
    UiDrawCommand[] _items = new UiDrawCommand[128];
    int _count;

    public int Count => _count;
    public ReadOnlySpan<UiDrawCommand> Commands => new(_items, 0, _count);
    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>The frame (<see cref="Time.GameTime.FrameCount"/>) it was last built for.</summary>
    public long Frame { get; internal set; } = -1;

    public void Clear()
    {
        // Drop texture and string references so the list never keeps dead screens alive.
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public void Add(in UiDrawCommand command)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = command;
    }

    public void AddRect(UiBox rect, Rgba colour) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = rect, Color = colour, Uv = UiBox.Unit });

    public void AddTexture(UiBox rect, Texture texture, UiBox uv, Rgba tint) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Texture, Rect = rect, Texture = texture, Uv = uv, Color = tint });

    public void AddRadial(UiBox rect, Texture? texture, UiBox uv, Rgba tint, float amount, FillOrigin origin, bool clockwise) =>
        Add(new UiDrawCommand
        {
            Kind = UiDrawKind.RadialFill,
            Rect = rect,
            Texture = texture,
            Uv = uv,
            Color = tint,
            FillAmount = amount,
            FillOrigin = origin,
            Clockwise = clockwise,
        });

    public void AddText(UiBox rect, string text, float fontSize, Rgba colour, bool bold, UiBox? clip) =>
        Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = rect,
            Text = text,
            FontSize = fontSize,
            Color = colour,
            Bold = bold,
            HasClip = clip.HasValue,
            Clip = clip ?? default,
            Uv = UiBox.Unit,
        });
}
