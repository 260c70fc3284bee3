using Kestra.Platform;

namespace Packages.NativeServices;

/// <summary>
/// A system view shown above the game (alert, share sheet, rating prompt). One is on screen at a
/// time; the others wait in <see cref="NativeUI"/>'s queue. A press on a button that ends the view
/// closes it first and then runs its completion, so a completion may open the next view.
/// </summary>
public abstract class NativeView
{
    protected NativeView(string title, string message)
    {
        Title = title ?? "";
        Message = message ?? "";
    }

    public string Title { get; }
    public string Message { get; protected set; }
    public abstract IReadOnlyList<NativeButton> Buttons { get; }

    /// <summary>On screen now.</summary>
    public bool IsShowing => ReferenceEquals(NativeUI.Current, this);

    /// <summary>Answered and gone (it never comes back).</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Bumped whenever the view's look changes, so the drawing can follow.</summary>
    public int Version { get; protected set; }

    /// <summary>The press of the button named <paramref name="name"/>; false when the view is not on screen or has no such enabled button.</summary>
    public bool Press(string name)
    {
        if (!IsShowing || IsClosed) return false;
        NativeButton? button = null;
        foreach (var b in Buttons) if (b.Name == name) { button = b; break; }
        if (button == null || !button.Interactable) return false;
        if (!OnPressed(button)) { Version++; NativeUI.NotifyChanged(); return true; }
        IsClosed = true;
        NativeUI.Remove(this);
        try { Complete(button); }
        catch (Exception e) { Log.Error("Native view '" + Title + "': completion failed: " + e.GetType().Name + ": " + e.Message); }
        return true;
    }

    /// <summary>Answers whether the press ends the view.</summary>
    protected abstract bool OnPressed(NativeButton button);

    /// <summary>Runs the caller's completion once the view has closed.</summary>
    protected abstract void Complete(NativeButton pressed);

    internal void Discard() => IsClosed = true;

    public override string ToString() => GetType().Name + " '" + Title + "'";
}
