using Kestra.Core;

namespace Kestra.UI;

/// <summary>
/// An on/off switch. A click flips it; <see cref="Changed"/> fires whenever <see cref="IsOn"/> actually
/// changes, from a click or from code (<see cref="SetIsOnWithoutNotify"/> changes it silently).
/// The checkmark object is active exactly while it is on.
/// </summary>
public sealed class UiToggle : UiClickable
{
    bool _isOn;
    SceneObject? _checkmark;
    bool _checkmarkSet;

    public UiToggle() { Changed = new UiEvent<bool>(this); }

    public UiEvent<bool> Changed { get; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowCheckmark();
            Changed.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool on)
    {
        _isOn = on;
        ShowCheckmark();
    }

    /// <summary>Shown while on; by default the descendant object named "Checkmark".</summary>
    public SceneObject? Checkmark
    {
        get
        {
            if (!_checkmarkSet || (_checkmark != null && !_checkmark.IsLive))
            {
                _checkmark = FindDescendant(Owner, "Checkmark");
                _checkmarkSet = _checkmark != null;
            }
            return _checkmark;
        }
        set
        {
            _checkmark = value;
            _checkmarkSet = value != null;
            ShowCheckmark();
        }
    }

    public override bool Click()
    {
        if (!IsInteractive) return false;
        IsOn = !_isOn;
        return true;
    }

    protected internal override void OnWake() => ShowCheckmark();

    void ShowCheckmark()
    {
        if (Owner == null) return;
        var c = Checkmark;
        if (c != null && c.IsLive) c.SetActive(_isOn);
    }

    static SceneObject? FindDescendant(SceneObject root, string name)
    {
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Owner;
            if (o.Name == name) return o;
            var deeper = FindDescendant(o, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
