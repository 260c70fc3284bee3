using Kestra.Core;
using Kestra.UI;

namespace SheepHerd.Levels;

/// <summary>Keeps a drop-shadow label showing what its source label shows (the big start counter).</summary>
public sealed class CounterShadow : Component
{
    public UiText? Source;
    UiText? _shadow;

    protected override void OnBegin() => _shadow = Owner.Transform.Find("StartCounterShadow")?.Owner.Get<UiText>();

    protected override void OnLateFrame()
    {
        if (Source != null && _shadow != null && _shadow.Text != Source.Text) _shadow.Text = Source.Text;
    }
}
