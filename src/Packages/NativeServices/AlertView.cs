namespace Packages.NativeServices;

/// <summary>The platform's alert dialog: a title, a message and one or more buttons.</summary>
public sealed class AlertView : NativeView
{
    readonly NativeButton[] _buttons;
    readonly Action<string>? _completion;

    internal AlertView(string title, string message, IReadOnlyList<string> labels, Action<string>? completion)
        : base(title, message)
    {
        var list = new List<NativeButton>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var label in labels)
        {
            string l = label ?? "";
            string name = NativeButton.NameFor(l);
            // Two labels without blanks alike would give one name twice; the second gets a suffix.
            string unique = name;
            for (int i = 2; !used.Add(unique); i++) unique = name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            list.Add(new NativeButton(unique, l));
        }
        _buttons = list.ToArray();
        _completion = completion;
    }

    public override IReadOnlyList<NativeButton> Buttons => _buttons;

    /// <summary>The label of the button that closed it; null while open.</summary>
    public string? Answer { get; private set; }

    protected override bool OnPressed(NativeButton button) => true;

    protected override void Complete(NativeButton pressed)
    {
        Answer = pressed.Label;
        Kestra.Platform.Log.Info("Native alert '" + Title + "' answered: " + pressed.Label);
        _completion?.Invoke(pressed.Label);
    }
}
