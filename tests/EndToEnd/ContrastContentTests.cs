using System.Numerics;
using Kestra.Core;
using Kestra.UI;

namespace EndToEnd;

/// <summary>
/// Every text of the title's screens, built in this process in a landscape and a portrait window, against
/// what is drawn behind it: at least 4.5:1 (3:1 from 24 px up), computed from the colours of the draw list
/// over each colour the 3D scene may show behind the interface; and none under 14 px.
/// </summary>
public sealed class ContrastContentTests : IDisposable
{
    TitleScreens? _screens;

    // What the level and the herders' display may show behind the interface: sky, lit grass light and
    // dark, a sheep's wool.
    static readonly Rgba[] Scene =
    {
        new(0.62f, 0.8f, 0.95f), new(0.58f, 0.92f, 0.42f), new(0.36f, 0.58f, 0.25f), new(0.95f, 0.93f, 0.86f),
    };

    public static TheoryData<bool, string> Screens()
    {
        var data = new TheoryData<bool, string>();
        foreach (bool portrait in new[] { false, true })
            foreach (var s in TitleScreens.All)
                data.Add(portrait, s);
        return data;
    }

    public void Dispose() => _screens?.Dispose();

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_stands_out_from_what_lies_behind_it_and_none_is_too_small(bool portrait, string screen)
    {
        _screens = new TitleScreens(portrait);
        _screens.Open(screen);
        var ui = UiSystem.Current!;
        ui.BuildDrawList();
        var commands = ui.DrawList.Commands.ToArray();
        var faults = new List<string>();
        int texts = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            var text = commands[i];
            if (text.Kind != UiDrawKind.Text || string.IsNullOrWhiteSpace(text.Text) || text.Color.A <= 0f) continue;
            var seen = Seen(text);
            if (Covered(commands, i) || Shadow(commands, i) || seen.Width < 1f || seen.Height < 1f) continue;
            texts++;
            if (text.FontSize < 14f) faults.Add("\"" + text.Text + "\" is " + text.FontSize.ToString("0.0") + " px");
            float need = text.FontSize >= 24f ? 3f : 4.5f;
            float worst = float.MaxValue;
            foreach (var p in Samples(seen))
                foreach (var scene in Scene)
                {
                    var back = Behind(commands, i, p, scene);
                    var ink = Over(back, text.Color);
                    worst = MathF.Min(worst, Ratio(ink, back));
                }
            if (worst < need) faults.Add("\"" + text.Text + "\" " + worst.ToString("0.00") + ":1 (needs " + need + ")");
        }
        Assert.True(texts > 0, "no text drawn on " + screen);
        Assert.True(faults.Count == 0, screen + (portrait ? " portrait" : " landscape") + ":\n" + string.Join("\n", faults));
    }

    // A text a later picture hides (a dialogue's dim, its card) is not read, so it is not judged.
    static bool Covered(UiDrawCommand[] commands, int index)
    {
        var centre = commands[index].Rect.Center;
        for (int j = index + 1; j < commands.Length; j++)
        {
            var c = commands[j];
            if (c.Kind == UiDrawKind.Text || !c.Rect.Contains(centre)) continue;
            if (Sample(c, centre).A >= 0.5f) return true;
            // A dialogue's dim over the whole window: what lies under it is not meant to be read.
            if (c.Rect.Width >= UiSystem.ScreenSize.X && c.Rect.Height >= UiSystem.ScreenSize.Y && c.Color.A >= 0.2f) return true;
        }
        return false;
    }

    // The same words drawn again just over it make this one a shadow, read as part of the text above.
    static bool Shadow(UiDrawCommand[] commands, int index)
    {
        var s = commands[index];
        for (int j = index + 1; j < commands.Length; j++)
        {
            var c = commands[j];
            if (c.Kind == UiDrawKind.Text && c.Text == s.Text && Vector2.Distance(c.Rect.Center, s.Rect.Center) < s.FontSize * 0.1f) return true;
        }
        return false;
    }

    // The part of a text that can be seen: inside the window and its clip (a row cut at its end).
    static UiBox Seen(in UiDrawCommand text)
    {
        var r = Cut(text.Rect, new UiBox(0, 0, UiSystem.ScreenSize.X, UiSystem.ScreenSize.Y));
        return text.HasClip ? Cut(r, text.Clip) : r;
    }

    static UiBox Cut(UiBox a, UiBox b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new UiBox(x, y, MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - y));
    }

    static IEnumerable<Vector2> Samples(UiBox r)
    {
        foreach (float fx in new[] { 0.2f, 0.5f, 0.8f })
            foreach (float fy in new[] { 0.3f, 0.5f, 0.7f })
                yield return new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
    }

    static Rgba Behind(UiDrawCommand[] commands, int index, Vector2 p, Rgba scene)
    {
        var c = scene.WithAlpha(1f);
        for (int j = 0; j < index; j++)
        {
            var d = commands[j];
            if (d.Kind == UiDrawKind.Text || !d.Rect.Contains(p)) continue;
            if (d.Kind == UiDrawKind.RadialFill && d.FillAmount <= 0f) continue;
            c = Over(c, Sample(d, p));
        }
        return c;
    }

    static Rgba Sample(in UiDrawCommand d, Vector2 p)
    {
        if (d.Texture == null) return d.Color;
        float u = d.Uv.X + (p.X - d.Rect.X) / d.Rect.Width * d.Uv.Width;
        float v = d.Uv.Y + (p.Y - d.Rect.Y) / d.Rect.Height * d.Uv.Height;
        var texel = d.Texture.GetPixel((int)(u * d.Texture.Width), (int)(v * d.Texture.Height));
        return texel * d.Color;
    }

    static Rgba Over(Rgba under, Rgba top)
    {
        float a = Math.Clamp(top.A, 0f, 1f);
        return new Rgba(under.R + (top.R - under.R) * a, under.G + (top.G - under.G) * a, under.B + (top.B - under.B) * a, 1f);
    }

    static float Luminance(Rgba c)
    {
        static float L(float v)
        {
            v = Math.Clamp(v, 0f, 1f);
            return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        }
        return 0.2126f * L(c.R) + 0.7152f * L(c.G) + 0.0722f * L(c.B);
    }

    static float Ratio(Rgba a, Rgba b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
