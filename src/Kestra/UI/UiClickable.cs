using System.Numerics;

namespace Kestra.UI;

/// <summary>A selectable that a click operates: buttons and toggles, which scripts press by object name.</summary>
public abstract class UiClickable : UiSelectable
{
    /// <summary>Does what a real click does; only when active, enabled and interactable. Answers whether it did.</summary>
    public abstract bool Click();

    protected internal override void OnPointerClick(Vector2 screenPosition)
    {
        if (PointerDeferral.Click is { } defer) defer(this);
        else Click();
    }
}
