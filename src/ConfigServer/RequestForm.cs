using Microsoft.AspNetCore.Http;
using VarnelInteractive.Shared;

namespace ConfigServer;

/// <summary>
/// The fields of one form request, read strictly: each named field exactly once, numbers as plain
/// decimal digits, enumeration values as exact member names. The first problem found is kept as
/// the refusal sentence (always with an error word, so the game's answer-error test sees it);
/// sentences never repeat a field's value.
/// </summary>
internal sealed class RequestForm
{
    readonly IFormCollection _fields;

    public RequestForm(IFormCollection fields) { _fields = fields; }

    /// <summary>Why the request is refused, or null while every field read so far was good.</summary>
    public string? Problem { get; private set; }

    public IEnumerable<string> Names => _fields.Keys;

    /// <summary>The request path, for log lines.</summary>
    public string Path { get; init; } = "";

    public string Text(string name, int maxLength = 256)
    {
        if (Problem != null) return "";
        var values = _fields[name];
        if (values.Count == 0) return Refuse("Invalid request: the field " + name + " is missing");
        if (values.Count > 1) return Refuse("Invalid request: the field " + name + " is given more than once");
        string value = values[0] ?? "";
        if (value.Length > maxLength || value.Any(char.IsControl)) return Refuse("Invalid " + name);
        return value;
    }

    public int Number(string name)
    {
        string text = Text(name);
        if (Problem != null) return 0;
        if (!IsPlainInteger(text, out int value)) Fail("Invalid " + name + ": a whole number is expected");
        return value;
    }

    public T Name<T>(string name) where T : struct, Enum
    {
        string text = Text(name);
        if (Problem != null) return default;
        if (!EnumNames.TryParse(text, out T value)) Fail("Invalid " + name);
        return value;
    }

    /// <summary>Refuses the request for a reason found outside the form's own shape.</summary>
    public void Fail(string sentence) => Problem ??= sentence;

    string Refuse(string sentence)
    {
        Problem ??= sentence;
        return "";
    }

    internal static bool IsPlainInteger(string text, out int value)
    {
        value = 0;
        int start = text.StartsWith('-') ? 1 : 0;
        if (text.Length == start || text.Length > 11) return false;
        for (int i = start; i < text.Length; i++)
            if (text[i] is < '0' or > '9') return false;
        return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
