using System.Collections;
using System.Globalization;
using System.Text;

namespace Kestra.Net;

/// <summary>
/// The fields of a URL-encoded form post, sent in the order they were added. Names and values
/// are escaped per RFC 3986 (a space becomes %20).
/// </summary>
public sealed class FormFields : IEnumerable<(string Name, string Value)>
{
    readonly List<(string Name, string Value)> _fields = new();

    public int Count => _fields.Count;

    public (string Name, string Value) this[int index] => _fields[index];

    /// <summary>Adds a field; a null value is sent as an empty one.</summary>
    public FormFields Add(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add((name, value ?? ""));
        return this;
    }

    /// <summary>Adds a whole number as decimal text, whatever the culture.</summary>
    public FormFields Add(string name, int value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The body text: name=value pairs joined by '&amp;'.</summary>
    public string Encode()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value));
        }
        return sb.ToString();
    }

    public IEnumerator<(string Name, string Value)> GetEnumerator() => _fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
