using System.Numerics;
using Kestra.Core;
using Kestra.UI;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>The menus' shared look: colours, buttons and the full-screen backdrop.</summary>
public static class MenuStyle
{
    public static readonly Rgba Ink = new(0.16f, 0.2f, 0.14f);
    // Deep enough that a white label reads at 4.5:1 on each.
    public static readonly Rgba Accent = new(0.76f, 0.32f, 0.02f);
    public static readonly Rgba Calm = new(0.2f, 0.5f, 0.26f);
    public static readonly Rgba Quiet = new(0.36f, 0.38f, 0.4f);

    /// <summary>
    /// How the app's canvases scale: by the window's shorter side, the 1920 x 1080 reference turned
    /// upright in a portrait window.
    /// </summary>
    public const CanvasScaleMode Scaling = CanvasScaleMode.FitTurned;

    /// <summary>Whether this run uses the portrait templates (the window started taller than wide).</summary>
    public static bool Portrait => Kestra.Platform.AppInfo.Orientation == Kestra.Platform.ScreenOrientation.Portrait;

    /// <summary>Window pixels per reference unit of the app's canvases in a window of this size.</summary>
    public static float Scale(Vector2 screen) => Canvas.ScaleFor(screen, 1920f, 1080f, Scaling);

    /// <summary>A button in the menus' colours, white label, a lighter hover and darker press.</summary>
    /// <summary>A dark translucent plate for text that lies over the 3D scene, whatever is behind it.</summary>
    public static SceneObject Plate(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2 anchor)
    {
        var plate = UiBuild.Rect(parent, name, position, size, anchor);
        plate.Add<UiImage>().Color = new Rgba(0.08f, 0.14f, 0.08f, 0.72f);
        return plate;
    }

    public static UiButton Button(SceneObject parent, string name, string label, Vector2 position, Vector2 size, Rgba colour,
        float fontSize = 50f, Vector2? anchor = null)
    {
        var b = UiBuild.Button(parent, name, label, position, size, anchor, colour, fontSize);
        b.HoverTint = new Rgba(1.08f, 1.08f, 1.08f);
        b.PressedTint = new Rgba(0.82f, 0.82f, 0.82f);
        // Greyed but opaque: a see-through face would leave its white label on a pale card.
        b.DisabledTint = new Rgba(0.6f, 0.6f, 0.6f);
        var text = b.Owner.Transform.Find("Label")?.Owner.Get<UiText>();
        if (text != null)
        {
            text.Color = Rgba.White;
            text.Bold = true;
        }
        return b;
    }

    /// <summary>The sky-and-meadow backdrop stretched over a panel.</summary>
    public static void Backdrop(SceneObject panel)
    {
        var image = UiBuild.Group(panel, "Backdrop", Vector2.Zero, Vector2.One).Add<UiImage>();
        image.Sprite = UiArt.Backdrop;
    }

    /// <summary>
    /// Lifts a full-screen dialogue of a panel onto a canvas of its own in the dialogue band, so that it
    /// lies above the views over the game (the banner, the house icon and video) and its dimmed backdrop
    /// takes their presses too. It still opens and closes with its panel.
    /// </summary>
    public static void DialogueLayer(SceneObject dialogue, int above = 0)
    {
        var canvas = dialogue.Add<Canvas>();
        canvas.SortOrder = UiLayers.Dialogues + above;
        canvas.ScaleMode = Scaling;
    }

    /// <summary>The click every menu button plays before its effect.</summary>
    public static void Click()
    {
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
    }
}
