/*
 * Turns JSON text into values assigned to an existing record object. Parse yields a document whose
 * root is an object; Fill then walks its keys, looks each one up in the record's shape and hands
 * the value to TryConvert. TryConvert chooses by StoredKind, going back into Fill for nested
 * records and, through TryList and TryDictionary, into itself for elements. Its false result
 * leaves the member unassigned, while true with a null value assigns null. Nothing is kept between
 * calls, and the JsonDocument must stay undisposed until filling ends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Kestra.Json;

/// <summary>
/// Fills records from JSON text. Only structural faults (not JSON, top level not an object) are
/// errors; a value of the wrong type leaves its field as it was, so an older or foreign file still
/// gives whatever it can.
/// </summary>
internal static class RecordReader
{
    /// <summary>
    /// The caller owns the returned document and disposes it. Text made of a lone byte order mark
    /// passes the empty check, but its body is then empty and the parser's error is translated like
    /// any other.
    /// </summary>
    public static JsonDocument Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonFormatException("Invalid JSON: the text is empty");
        // Editors like to start files with a byte order mark; it is not JSON but means no harm.
        ReadOnlyMemory<char> body = text[0] == '\uFEFF' ? text.AsMemory(1) : text.AsMemory();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            throw new JsonFormatException(Describe(e), e);
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The kind is taken before Dispose, because the root element cannot be queried
            // afterwards.
            JsonValueKind kind = doc.RootElement.ValueKind;
            doc.Dispose();
            throw new JsonFormatException("Invalid JSON record: the top level must be an object, found " + Article(kind));
        }
        return doc;
    }

    /// <summary>
    /// Keys are applied in text order, so with a duplicate key the last value that converts wins:
    /// for an int member hp, the values 1, 2 and "x" under that same key leave 2.
    /// </summary>
    public static void Fill(JsonElement obj, StoredType type, object target)
    {
        RecordShape shape = type.Shape;
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!shape.TryGet(p.Name, out RecordMember m) || !m.CanSet) continue;
            object? current = NeedsCurrent(m.Type.Kind) ? m.Get(target) : null;
            // For a class, value is the same object that was just filled; for a struct or vector
            // it is a box, and only this Set carries the change back into the target.
            if (TryConvert(p.Value, m.Type, current, out object? value)) m.Set(target, value);
        }
    }

    // Records and vectors are filled in place, so keys missing inside them keep their values too.
    static bool NeedsCurrent(StoredKind k) =>
        k is StoredKind.Record or StoredKind.Vector2 or StoredKind.Vector3 or StoredKind.Quaternion;

    /// <summary>
    /// The current argument is the member's present value for records and vectors, and null for
    /// other kinds and for list or dictionary elements, which therefore start afresh.
    /// </summary>
    static bool TryConvert(JsonElement e, StoredType t, object? current, out object? value)
    {
        value = null;
        switch (t.Kind)
        {
            case StoredKind.Int:
                if (TryInteger(e, int.MinValue, int.MaxValue, out long i)) { value = (int)i; return true; }
                return false;
            case StoredKind.Long:
                if (TryInteger(e, long.MinValue, long.MaxValue, out long l)) { value = l; return true; }
                return false;
            case StoredKind.Float:
                if (TryFloat(e, out float f)) { value = f; return true; }
                return false;
            case StoredKind.Double:
                if (TryDouble(e, out double d)) { value = d; return true; }
                return false;
            case StoredKind.Bool:
                if (e.ValueKind == JsonValueKind.True) { value = true; return true; }
                if (e.ValueKind == JsonValueKind.False) { value = false; return true; }
                return false;
            case StoredKind.String:
                if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
                return e.ValueKind == JsonValueKind.Null;
            case StoredKind.Enum:
                if (e.ValueKind == JsonValueKind.String) return t.TryEnumFromName(e.GetString()!, out value);
                // A number is taken without checking that the enum declares a member with that
                // value.
                if (TryInteger(e, long.MinValue, long.MaxValue, out long n)) { value = Enum.ToObject(t.Clr, n); return true; }
                return false;
            case StoredKind.Nullable:
                if (e.ValueKind == JsonValueKind.Null) return true;
                return TryConvert(e, t.Element!, current, out value);
            case StoredKind.List:
            case StoredKind.Array:
                if (e.ValueKind == JsonValueKind.Null) return true;
                return e.ValueKind == JsonValueKind.Array && TryList(e, t, out value);
            case StoredKind.Dictionary:
                if (e.ValueKind == JsonValueKind.Null) return true;
                return e.ValueKind == JsonValueKind.Object && TryDictionary(e, t, out value);
            case StoredKind.Vector2:
            case StoredKind.Vector3:
            case StoredKind.Quaternion:
                return TryVector(e, t.Kind, current, out value);
            case StoredKind.Record:
                // Null clears a member of class type, but a struct cannot hold null, so it keeps
                // its value.
                if (e.ValueKind == JsonValueKind.Null) return !t.IsValueType;
                if (e.ValueKind != JsonValueKind.Object) return false;
                // Without a current object, keys missing from the text get whatever a newly
                // created record holds. Once the value is an object the conversion succeeds, since
                // Fill skips bad members one by one.
                object target = current ?? t.Create();
                Fill(e, t, target);
                value = target;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Builds a new collection, so existing items are replaced and not merged; an empty JSON array
    /// gives an empty collection, not null.
    /// </summary>
    static bool TryList(JsonElement e, StoredType t, out object? value)
    {
        value = null;
        int count = e.GetArrayLength();
        StoredType element = t.Element!;
        // An array gets its final length here and is written by index. For a list the same count
        // is only the capacity: it starts empty, so items must be added, as list[0] would throw.
        IList list = t.Kind == StoredKind.Array
            ? Array.CreateInstance(element.Clr, count)
            : (IList)Activator.CreateInstance(t.Clr, count)!;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // One bad item spoils the whole list: a list with holes would be a new, wrong value.
            if (!TryConvert(item, element, null, out object? v)) return false;
            if (t.Kind == StoredKind.Array) list[i] = v; else list.Add(v);
            i++;
        }
        value = list;
        return true;
    }

    /// <summary>
    /// Builds a new dictionary, so entries absent from the text disappear. One value that does not
    /// convert rejects it whole and the member keeps its old dictionary; a repeated key keeps its
    /// last value.
    /// </summary>
    static bool TryDictionary(JsonElement e, StoredType t, out object? value)
    {
        value = null;
        var dict = (IDictionary)Activator.CreateInstance(t.Clr)!;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (!TryConvert(p.Value, t.Element!, null, out object? v)) return false;
            dict[p.Name] = v;
        }
        value = dict;
        return true;
    }

    /// <summary>
    /// Works on a four-component copy, so Vector3 (1, 2, 3) with only y given as 5 becomes (1, 5,
    /// 3). With no current value the start is zero, or the identity (0, 0, 0, 1) for a quaternion.
    /// A component that is not a finite number rejects the whole vector, leaving no half-updated
    /// value.
    /// </summary>
    static bool TryVector(JsonElement e, StoredKind kind, object? current, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return false;
        Vector4 c = current switch
        {
            Vector2 v2 => new Vector4(v2, 0, 0),
            Vector3 v3 => new Vector4(v3, 0),
            Quaternion q => new Vector4(q.X, q.Y, q.Z, q.W),
            _ => kind == StoredKind.Quaternion ? new Vector4(0, 0, 0, 1) : Vector4.Zero,
        };
        int size = kind switch { StoredKind.Vector2 => 2, StoredKind.Vector3 => 3, _ => 4 };
        foreach (JsonProperty p in e.EnumerateObject())
        {
            int index = p.Name switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
            // Unknown keys and components beyond the vector's size are ignored, such as z (index
            // 2) for a Vector2 (size 2).
            if (index < 0 || index >= size) continue;
            if (!TryFloat(p.Value, out float f)) return false;
            c[index] = f;
        }
        value = kind switch
        {
            StoredKind.Vector2 => new Vector2(c.X, c.Y),
            StoredKind.Vector3 => new Vector3(c.X, c.Y, c.Z),
            _ => (object)new Quaternion(c.X, c.Y, c.Z, c.W),
        };
        return true;
    }

    /// <summary>
    /// Accepts whole numbers from min to max: 3.0 gives 3, while 3.5 is refused. The fallback also
    /// needs the test against 2^63, because long.MaxValue rounds up to 2^63 as a double; d &gt; max
    /// alone would let 2^63 through to a cast that overflows.
    /// </summary>
    static bool TryInteger(JsonElement e, long min, long max, out long value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt64(out value)) return value >= min && value <= max;
        // "3.0" or "1e3" from other writers is still a whole number.
        if (!e.TryGetDouble(out double d) || d != Math.Floor(d) || d < min || d >= -(double)long.MinValue || d > max) return false;
        value = (long)d;
        return true;
    }

    // Parsed straight from the digits so that a float written in round-trip form comes back bit-exact.
    static bool TryFloat(JsonElement e, out float value)
    {
        value = 0;
        // A number too large for float, such as 1e39, parses to infinity, so the finite check
        // makes it count as unusable.
        return e.ValueKind == JsonValueKind.Number
               && float.TryParse(JsonMarshal.GetRawUtf8Value(e), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
               && float.IsFinite(value);
    }

    /// <summary>
    /// Same rules as TryFloat with the wider range: 1e39 is accepted here, 1e999 is not.
    /// </summary>
    static bool TryDouble(JsonElement e, out double value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number
               && double.TryParse(JsonMarshal.GetRawUtf8Value(e), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
               && double.IsFinite(value);
    }

    static string Describe(JsonException e)
    {
        // The parser's own text ends in zero-based positions; give people one-based ones.
        string core = e.Message;
        // The parser's message carries its own position suffix; cutting it avoids giving two
        // positions that differ by one. The position reported instead counts UTF-8 bytes, so it
        // runs ahead of the visible column after non-ASCII characters.
        int cut = core.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) core = core[..cut];
        core = core.TrimEnd('.', ' ');
        return e.LineNumber is long line && e.BytePositionInLine is long pos
            ? "Invalid JSON at line " + (line + 1) + ", position " + (pos + 1) + ": " + core
            : "Invalid JSON: " + core;
    }

    /// <summary>
    /// Parse asks only about roots that are not objects, so Object needs no wording here.
    /// </summary>
    static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
