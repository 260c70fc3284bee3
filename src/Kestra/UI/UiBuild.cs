using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;

namespace Kestra.UI;

/// <summary>
/// Short ways to lay out screens. Positions and sizes are reference units (y up); an anchor is a point
/// of the parent, (0.5, 0.5) its centre by default, and the element's pivot sits on it. Each helper
/// builds its whole hierarchy before any component wakes. Objects get the names given, because scripts
/// and tests find buttons by name; parts inside a control have fixed names ("Label", "Background",
/// "Fill", "Handle", "Box", "Checkmark").
/// </summary>
public static class UiBuild
{
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static readonly Rgba ButtonColour = new(0.93f, 0.93f, 0.93f);
    public static readonly Rgba TextColour = new(0.12f, 0.12f, 0.12f);
    public static readonly Rgba AccentColour = new(0.25f, 0.6f, 0.95f);

    /// <summary>A root object with a canvas at the 1920 x 1080 reference size.</summary>
    public static SceneObject Canvas(string name, int sortOrder = 0) => World.Current.Build(() =>
    {
        var o = new SceneObject(name);
        o.Add<Canvas>().SortOrder = sortOrder;
        return o;
    });

    /// <summary>An empty rectangle stretched between two anchors of its parent (a group to hold other elements).</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax) => World.Current.Build(() =>
    {
        var o = new SceneObject(name, parent);
        var r = o.Add<UiRect>();
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.Pivot = Middle;
        r.AnchoredPosition = Vector2.Zero; r.Size = Vector2.Zero;
        return o;
    });

    /// <summary>An empty rectangle of fixed size at an anchor point.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null) => World.Current.Build(() =>
    {
        var o = new SceneObject(name, parent);
        o.Add<UiRect>().Place(anchor ?? Middle, position, size);
        return o;
    });

    /// <summary>A flat-colour panel stretched between two anchors of its parent.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Rgba colour) => World.Current.Build(() =>
    {
        var o = Group(parent, name, anchorMin, anchorMax);
        o.Add<UiImage>().Color = colour;
        return o;
    });

    /// <summary>Text covering its parent (or the anchors given).</summary>
    public static UiText Label(SceneObject parent, string name, string text, float size, Rgba? colour = null,
        TextAlignment alignment = TextAlignment.Center, Vector2? anchorMin = null, Vector2? anchorMax = null) => World.Current.Build(() =>
    {
        var o = Group(parent, name, anchorMin ?? Vector2.Zero, anchorMax ?? Vector2.One);
        var t = o.Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = colour ?? TextColour;
        t.Alignment = alignment;
        return t;
    });

    /// <summary>Text of fixed size at an anchor point.</summary>
    public static UiText Label(SceneObject parent, string name, string text, float size, Vector2 position, Vector2 boxSize,
        Rgba? colour = null, TextAlignment alignment = TextAlignment.Center, Vector2? anchor = null) => World.Current.Build(() =>
    {
        var o = Rect(parent, name, position, boxSize, anchor);
        var t = o.Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = colour ?? TextColour;
        t.Alignment = alignment;
        return t;
    });

    /// <summary>
    /// An object named <paramref name="name"/> with a rectangle, an image and a button, and a child
    /// "Label" with the text (none when the label is empty).
    /// </summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 position, Vector2 size,
        Vector2? anchor = null, Rgba? colour = null, float fontSize = 40f, Texture? sprite = null) => World.Current.Build(() =>
    {
        var o = Rect(parent, name, position, size, anchor);
        var img = o.Add<UiImage>();
        img.Color = colour ?? ButtonColour;
        img.Sprite = sprite;
        var b = o.Add<UiButton>();
        if (!string.IsNullOrEmpty(label)) Label(o, "Label", label, fontSize);
        return b;
    });

    /// <summary>A sprite or flat-colour image of fixed size at an anchor point.</summary>
    public static UiImage Image(SceneObject parent, string name, Texture? sprite, Vector2 position, Vector2 size,
        Rgba? colour = null, Vector2? anchor = null) => World.Current.Build(() =>
    {
        var o = Rect(parent, name, position, size, anchor);
        var img = o.Add<UiImage>();
        img.Sprite = sprite;
        img.Color = colour ?? Rgba.White;
        return img;
    });

    public static UiRawImage RawImage(SceneObject parent, string name, Texture? texture, Vector2 position, Vector2 size,
        Vector2? anchor = null) => World.Current.Build(() =>
    {
        var o = Rect(parent, name, position, size, anchor);
        var img = o.Add<UiRawImage>();
        img.Texture = texture;
        return img;
    });

    /// <summary>
    /// An image covering its parent that shows a fill amount: a progress bar (horizontal, from the left)
    /// or a countdown ring (radial, from the top, clockwise).
    /// </summary>
    public static UiImage Fill(SceneObject parent, string name, Rgba colour, FillMethod method = FillMethod.Horizontal,
        float amount = 1f, FillOrigin? origin = null, Texture? sprite = null) => World.Current.Build(() =>
    {
        var o = Group(parent, name, Vector2.Zero, Vector2.One);
        var img = o.Add<UiImage>();
        img.Color = colour;
        img.Sprite = sprite;
        img.FillMethod = method;
        img.FillOrigin = origin ?? (method switch
        {
            FillMethod.Radial360 => FillOrigin.Top,
            FillMethod.Vertical => FillOrigin.Bottom,
            _ => FillOrigin.Left,
        });
        img.FillAmount = amount;
        return img;
    });

    /// <summary>
    /// A horizontal slider named <paramref name="name"/>: a "Background" track, a "Fill" up to the value and
    /// a round "Handle" at it.
    /// </summary>
    public static UiSlider Slider(SceneObject parent, string name, Vector2 position, Vector2 size,
        float min = 0f, float max = 1f, float value = 0f, Vector2? anchor = null, bool wholeNumbers = false) => World.Current.Build(() =>
    {
        var o = Rect(parent, name, position, size, anchor);
        var track = Group(o, "Background", new Vector2(0f, 0.3f), new Vector2(1f, 0.7f));
        track.Add<UiImage>().Color = new Rgba(0.75f, 0.75f, 0.75f);
        var fill = Group(o, "Fill", new Vector2(0f, 0.3f), new Vector2(0f, 0.7f));
        fill.Add<UiImage>().Color = AccentColour;
        var handle = Rect(o, "Handle", Vector2.Zero, new Vector2(size.Y, size.Y), Vector2.Zero);
        var handleRect = handle.Get<UiRect>()!;
        handleRect.Pivot = Middle;
        handleRect.AnchorMin = new Vector2(0f, 0.5f);
        handleRect.AnchorMax = new Vector2(0f, 0.5f);
        handle.Add<UiImage>().Color = Rgba.White;

        var s = o.Add<UiSlider>();
        s.TargetGraphic = handle.Get<UiImage>();
        s.FillRect = fill.Get<UiRect>();
        s.HandleRect = handleRect;
        s.WholeNumbers = wholeNumbers;
        s.Min = min;
        s.Max = max;
        s.SetValueWithoutNotify(value);
        return s;
    });

    /// <summary>
    /// A toggle named <paramref name="name"/>: a square "Box" on the left holding the "Checkmark" (active
    /// while on) and a "Label" to its right.
    /// </summary>
    public static UiToggle Toggle(SceneObject parent, string name, string label, Vector2 position, Vector2 size,
        bool isOn = false, Vector2? anchor = null, float fontSize = 36f) => World.Current.Build(() =>
    {
        var o = Rect(parent, name, position, size, anchor);
        var box = Rect(o, "Box", new Vector2(size.Y * 0.5f, 0f), new Vector2(size.Y, size.Y), new Vector2(0f, 0.5f));
        box.Get<UiRect>()!.Pivot = Middle;
        var boxImage = box.Add<UiImage>();
        boxImage.Color = ButtonColour;
        var check = Group(box, "Checkmark", new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f));
        check.Add<UiImage>().Color = AccentColour;
        if (!string.IsNullOrEmpty(label))
        {
            var text = Label(o, "Label", label, fontSize, null, TextAlignment.Left);
            var r = text.Get<UiRect>()!;
            r.OffsetMin = new Vector2(size.Y * 1.25f, 0f);
        }
        var t = o.Add<UiToggle>();
        t.TargetGraphic = boxImage;
        t.Checkmark = check;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    });
}
