namespace Kestra.UI;

/// <summary>A button: a click (press and release over it) runs the <see cref="Clicked"/> listeners in order.</summary>
public sealed class UiButton : UiClickable
{
    public UiButton() { Clicked = new UiEvent(this); }

    public UiEvent Clicked { get; }

    public override bool Click()
    {
        if (!IsInteractive) return false;
        Clicked.Invoke();
        return true;
    }
}
