using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.UI;

namespace Kestra.Tests.UI;

/// <summary>
/// A headless world with a window size and a pointer the test moves; the pointer state is applied in
/// the input phase after the frame's edge detection, as a backend would.
/// </summary>
internal sealed class UiWorld : IDisposable
{
    Vector2 _pointer = new(-1, -1);
    bool _down;

    public UiWorld(float width = 1920, float height = 1080)
    {
        W = new TestWorld();
        UiSystem.ScreenSize = new Vector2(width, height);
        UiSystem.DrawListWanted = false;
        UiSystem.TextMeasurer = null!;
        W.World.InputFeeders.Add(_ =>
        {
            InputState.BeginFrame();
            InputState.SetPointerButton(PointerButton.Left, _down);
            InputState.PointerPosition = _pointer;
        });
    }

    public TestWorld W { get; }
    public UiSystem System => UiSystem.Current ?? throw new InvalidOperationException("no canvas yet");

    public void Frame() => W.Frame();
    public void MoveTo(Vector2 p) { _pointer = p; W.Frame(); }
    public void Press(Vector2 p) { _pointer = p; _down = true; W.Frame(); }
    public void Release(Vector2 p) { _pointer = p; _down = false; W.Frame(); }
    public void Click(Vector2 p) { Press(p); Release(p); }

    /// <summary>The draw list as the backend would see it after one frame.</summary>
    public UiDrawList Draw()
    {
        UiSystem.DrawListWanted = true;
        W.Frame();
        return System.DrawList;
    }

    public static Vector2 CentreOf(Component c) => c.Get<UiRect>()!.ScreenRect.Center;

    public void Dispose()
    {
        W.Dispose();
        UiSystem.ScreenSize = new Vector2(1920, 1080);
        UiSystem.DrawListWanted = false;
        UiSystem.TextMeasurer = null!;
        InputState.Reset();
    }
}
