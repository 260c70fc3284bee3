/*
 * Keeps one drawn copy of whatever NativeUI.Current holds. Ensure ties Redraw to NativeUI.Changed,
 * and from then on each change event compares the drawn object, view and version with the current
 * ones. On a difference the old objects are hidden and destroyed, and a new tree is built by the
 * method that fits the view's type; nothing is edited in place. Clicks travel the other way, by
 * button name through NativeUI.Press, and show up on screen only when a change event brings Redraw
 * back.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.UI;

namespace Packages.NativeServices;

/// <summary>
/// Draws the native view on screen on the engine's modal layer: a dimmed backdrop and a card with
/// the view's title, message and buttons. The buttons carry the view's button names, so a click in
/// the window or a script's "click NAME" answers the view. Built headless too; only drawing is skipped.
/// </summary>
internal static class NativeViewLayer
{
    public const string ObjectName = "NativeView";

    static readonly Rgba Backdrop = new(0f, 0f, 0f, 0.45f);
    static readonly Rgba Card = new(0.97f, 0.97f, 0.98f);
    static readonly Rgba Title = new(0.1f, 0.1f, 0.12f);
    static readonly Rgba Body = new(0.25f, 0.25f, 0.3f);
    // Dark enough to read at 4.5:1 on the card and the button face.
    static readonly Rgba ActionBlue = new(0.0f, 0.33f, 0.75f);
    static readonly Rgba LabelOff = new(0.4f, 0.4f, 0.44f);
    static readonly Rgba ButtonFace = new(0.9f, 0.91f, 0.94f);
    static readonly Rgba StarOff = new(0.78f, 0.78f, 0.8f);
    static readonly Rgba StarOn = new(1f, 0.76f, 0.1f);

    static bool _subscribed;
    static SceneObject? _shown;
    static NativeView? _shownView;
    /// <summary>
    /// The view's Version at the time it was built; a later bump on the same view makes the drawn
    /// copy stale.
    /// </summary>
    static int _shownVersion;
    static Texture? _star;

    public static void Ensure()
    {
        // Callers may repeat this call; without the guard each one would add another Redraw to the
        // event.
        if (_subscribed) return;
        _subscribed = true;
        NativeUI.Changed += Redraw;
    }

    /// <summary>The drawn view's root object, if one is on screen in the current world.</summary>
    public static SceneObject? Shown => SceneObject.Live(_shown) ? _shown : null;

    static void Redraw()
    {
        if (!World.HasCurrent) return;
        var view = NativeUI.Current;
        // The drawing stays only if all of this holds: the object is live, belongs to the current
        // world, and shows the same view at the same version. A press that leaves the view open
        // raises Version, say from 0 to 1, so the same view is drawn again.
        if (SceneObject.Live(_shown) && _shown!.World == World.Current
            && ReferenceEquals(view, _shownView) && view != null && view.Version == _shownVersion)
            return;
        // Runs before the null check so that closing the last view also clears the screen.
        Hide();
        if (view == null) return;
        _shown = World.Current.Build(() => Build(view));
        _shownView = view;
        _shownVersion = view.Version;
    }

    static void Hide()
    {
        // An object that belongs to another world is not destroyed here, only forgotten by the
        // lines below.
        if (SceneObject.Live(_shown) && _shown!.World == World.Current)
        {
            // Destroying waits for the frame's end; hidden now, its buttons can no longer be found.
            _shown.SetActive(false);
            SceneObject.Destroy(_shown);
        }
        _shown = null;
        _shownView = null;
    }

    static SceneObject Build(NativeView view)
    {
        var root = UiBuild.Panel(ModalLayer.Root, ObjectName, Vector2.Zero, Vector2.One, Backdrop);
        switch (view)
        {
            case ShareSheetView share: BuildShare(root, share); break;
            case RatingView rating: BuildRating(root, rating); break;
            default: BuildAlert(root, view); break;
        }
        return root;
    }

    /// <summary>
    /// The pivot takes the anchor's height, so position is measured from the matching edge of the
    /// card: with anchor Y 0 and position Y 40 the card's bottom edge sits 40 above the root's
    /// bottom.
    /// </summary>
    static SceneObject CardAt(SceneObject root, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = UiBuild.Rect(root, "Card", position, size, anchor);
        card.Get<UiRect>()!.Pivot = new Vector2(0.5f, anchor.Y);
        card.Add<UiImage>().Color = Card;
        return card;
    }

    /// <summary>
    /// messageTop is the distance from the card's top down to the message, hence the minus sign
    /// where it is used; height is the room the message gets.
    /// </summary>
    static void Texts(SceneObject card, NativeView view, float height, float messageTop)
    {
        var title = UiBuild.Label(card, "Title", view.Title, 46f, new Vector2(0f, -30f), new Vector2(760f, 60f), Title,
            TextAlignment.Center, new Vector2(0.5f, 1f));
        title.Bold = true;
        title.RichText = false;
        title.Get<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        var message = UiBuild.Label(card, "Message", view.Message, 34f, new Vector2(0f, -messageTop), new Vector2(740f, height),
            Body, TextAlignment.Top, new Vector2(0.5f, 1f));
        message.RichText = false;
        message.Get<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
    }

    // Buttons share the bottom row in equal parts, as a phone's alert lays them out.
    static void ButtonRow(SceneObject card, IReadOnlyList<NativeButton> buttons, float width, float y)
    {
        const float gap = 20f, height = 84f;
        // One gap before each button and one after the last. Two buttons on a width of 860 get
        // (860 - 60) / 2 = 400 each, with centres at -210 and 210. The Max avoids dividing by zero
        // for an empty list, for which the loop then draws nothing.
        float each = (width - gap * (buttons.Count + 1)) / Math.Max(1, buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            var nb = buttons[i];
            float x = -width / 2 + gap + each / 2 + i * (each + gap);
            var b = UiBuild.Button(card, nb.Name, nb.Label, new Vector2(x, y), new Vector2(each, height), new Vector2(0.5f, 0f), ButtonFace, 36f);
            var label = b.Owner.Transform.Find("Label")?.Owner.Get<UiText>();
            if (label != null)
            {
                // Texts come from the caller; markup in them is shown, not read.
                label.RichText = false;
                label.Color = nb.Interactable ? ActionBlue : LabelOff;
                // Emphasis goes by position: the view's first button in this row is the bold one.
                label.Bold = i == 0;
            }
            b.Interactable = nb.Interactable;
            // Declared inside the loop, so each handler keeps its own name.
            string name = nb.Name;
            b.Clicked.Add(() => PressCurrent(name));
        }
    }

    static void PressCurrent(string name) => NativeUI.Press(name);

    static void BuildAlert(SceneObject root, NativeView view)
    {
        const float w = 860f, h = 400f;
        var card = CardAt(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        card.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        Texts(card, view, 170f, 110f);
        ButtonRow(card, view.Buttons, w, 62f);
    }

    /// <summary>
    /// The body comes from the Sheet's Text and Url, not from the view's Message, so Texts is not
    /// used here.
    /// </summary>
    static void BuildShare(SceneObject root, ShareSheetView view)
    {
        const float w = 1100f, h = 500f;
        // A phone shows the sheet from the bottom edge; the desktop keeps that form.
        var card = CardAt(root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(w, h));
        var preview = UiBuild.Rect(card, "Preview", new Vector2(0f, -105f), new Vector2(w - 80f, 205f), new Vector2(0.5f, 1f));
        preview.Get<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        preview.Add<UiImage>().Color = new Rgba(0.92f, 0.93f, 0.95f);
        var title = UiBuild.Label(card, "Title", view.Title, 46f, new Vector2(0f, -30f), new Vector2(w - 80f, 60f), Title,
            TextAlignment.Center, new Vector2(0.5f, 1f));
        title.Bold = true;
        title.RichText = false;
        title.Get<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        var text = UiBuild.Label(preview, "Message", view.Sheet.Text, 32f, Title, TextAlignment.TopLeft);
        text.RichText = false;
        text.Get<UiRect>()!.OffsetMin = new Vector2(24f, 60f);
        text.Get<UiRect>()!.OffsetMax = new Vector2(-24f, -18f);
        var url = UiBuild.Label(preview, "Url", view.Sheet.Url, 28f, ActionBlue, TextAlignment.BottomLeft);
        url.RichText = false;
        // The two labels split the 205 high preview by their insets: the address takes 16 to 55
        // above its bottom edge and the text starts at 60, so changing one inset means checking
        // the other.
        url.Get<UiRect>()!.OffsetMin = new Vector2(24f, 16f);
        url.Get<UiRect>()!.OffsetMax = new Vector2(-24f, -150f);
        ButtonRow(card, view.Buttons, w, 60f);
    }

    static void BuildRating(SceneObject root, RatingView view)
    {
        const float w = 860f, h = 500f;
        var card = CardAt(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        card.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        Texts(card, view, 60f, 100f);
        var star = StarTexture();
        // Relies on the view listing its star buttons first, at least MaxStars of them. The offset
        // (i - 2) * 120 centres exactly five: -240, -120, 0, 120, 240.
        for (int i = 0; i < RatingView.MaxStars; i++)
        {
            var nb = view.Buttons[i];
            var b = UiBuild.Button(card, nb.Name, "", new Vector2((i - 2) * 120f, 225f), new Vector2(100f, 100f),
                new Vector2(0.5f, 0f), nb.Selected ? StarOn : StarOff, sprite: star);
            b.HoverTint = new Rgba(1f, 0.9f, 0.6f);
            string name = nb.Name;
            b.Clicked.Add(() => PressCurrent(name));
        }
        // The buttons after the stars form the ordinary bottom row.
        ButtonRow(card, view.Buttons.Skip(RatingView.MaxStars).ToArray(), w, 62f);
    }

    // A five-pointed star, white on clear, tinted by the button colour.
    static Texture StarTexture()
    {
        // Drawn once, then shared by each star of later rating views too.
        if (_star != null) return _star;
        const int size = 96;
        var t = new Texture(size, size);
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Corners are 36 degrees apart, starting straight up, with tips at even indices and
            // notches at odd ones. Subtracting the sine puts the first tip at (0.5, 0.04), near
            // row 0.
            float angle = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            points[i] = new Vector2(0.5f + r * MathF.Cos(angle), 0.52f - r * MathF.Sin(angle));
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Tests the pixel's centre, scaled to the 0 to 1 range of the corners.
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                if (Inside(points, p)) t.SetPixel(x, y, Rgba.White);
            }
        t.Name = "star";
        _star = t;
        return t;
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray from p towards larger x; an odd count means
    /// inside. j trails i and starts at the last corner, so the closing edge is included.
    /// </summary>
    static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // The first condition accepts only edges whose ends lie on different sides of p's
            // height, which also rules out horizontal edges and so a zero divisor in the second.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
