using System.Globalization;
using System.Text.Json;

namespace Kestra.Json;

/// <summary>
/// The first value a strict read could not convert: what was expected and found there, and the path
/// to it ("Data[2].Use"), which the reader builds from the inside out as it gives up level by level.
/// </summary>
internal sealed class ValueFault
{
    // Long values are not echoed: the text may come from anyone, and the path says where to look.
    const int MaxEcho = 40;

    string _path = "";
    string? _problem;

    public string Message => "Invalid value at " + (_path.Length == 0 ? "the top level" : _path) + ": " + _problem;

    /// <summary>Notes what was found where a value of <paramref name="type"/> was expected; the innermost note stands.</summary>
    public bool Found(JsonElement e, StoredType type)
    {
        _problem ??= "expected " + Expected(type) + ", found " + Describe(e);
        return false;
    }

    /// <summary>The fault lies inside the member or dictionary key of this name.</summary>
    public bool Within(string name)
    {
        _path = _path.Length == 0 ? name : _path[0] == '[' ? name + _path : name + "." + _path;
        return false;
    }

    /// <summary>The fault lies inside the list item of this index.</summary>
    public bool Within(int index)
    {
        string item = "[" + index + "]";
        _path = _path.Length == 0 || _path[0] == '[' ? item + _path : item + "." + _path;
        return false;
    }

    static string Expected(StoredType t) => t.Kind switch
    {
        StoredKind.Int => "a whole number from " + int.MinValue + " to " + int.MaxValue,
        StoredKind.Long => "a whole number from " + long.MinValue + " to " + long.MaxValue,
        StoredKind.Float => "a number within the range of a 32-bit float",
        StoredKind.Double => "a finite number",
        StoredKind.Bool => "true or false",
        StoredKind.String => "a string or null",
        StoredKind.Enum => "a name of " + t.Clr.Name + " or its number",
        StoredKind.Nullable => Expected(t.Element!) + " or null",
        StoredKind.List or StoredKind.Array => "an array or null",
        StoredKind.Dictionary => "an object or null",
        StoredKind.Vector2 => "an object of the numbers x and y",
        StoredKind.Vector3 => "an object of the numbers x, y and z",
        StoredKind.Quaternion => "an object of the numbers x, y, z and w",
        StoredKind.Record => t.IsValueType ? "an object" : "an object or null",
        _ => t.Clr.Name,
    };

    static bool Printable(string text)
    {
        foreach (char c in text)
        {
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
                return false;
        }
        return true;
    }

    static string Describe(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                string digits = e.GetRawText();
                return digits.Length <= MaxEcho ? digits : "a number of " + digits.Length + " characters";
            case JsonValueKind.String:
                string text = e.GetString()!;
                return text.Length <= MaxEcho && Printable(text) ? "the string \"" + text + "\"" : "a string of " + text.Length + " characters";
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            default:
                return RecordReader.Article(e.ValueKind);
        }
    }
}
