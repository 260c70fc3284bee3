namespace Packages.NativeServices;

/// <summary>
/// A button of a native view. <see cref="Name"/> is the object name of the drawn button, so a
/// script's "click NAME" reaches it; <see cref="Label"/> is what the player reads.
/// </summary>
public sealed class NativeButton
{
    public NativeButton(string name, string label)
    {
        Name = name;
        Label = label;
    }

    public string Name { get; }
    public string Label { get; }
    public bool Interactable { get; internal set; } = true;

    /// <summary>Highlighted (a chosen star of the rating prompt).</summary>
    public bool Selected { get; internal set; }

    /// <summary>The object name for a label: the label without blanks ("Not Now" is "NotNow").</summary>
    public static string NameFor(string label)
    {
        var chars = label.Where(c => !char.IsWhiteSpace(c)).ToArray();
        return chars.Length == 0 ? "Button" : new string(chars);
    }

    public override string ToString() => Name;
}
