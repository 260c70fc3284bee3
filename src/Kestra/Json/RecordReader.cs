using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Kestra.Json;

/// <summary>
/// Fills records from JSON text. Structural faults (not JSON, a string that cannot be decoded, top
/// level not an object) are always errors. A value that cannot be converted to its member's type
/// leaves the member as it was when reading forgivingly, so an older file of ours still gives
/// whatever it can; a strict read stops there instead and answers the member's path (the fault),
/// which is how text from outside is read.
/// </summary>
internal static class RecordReader
{
    public static JsonDocument Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonFormatException("Invalid JSON: the text is empty");
        // Editors like to start files with a byte order mark; it is not JSON but means no harm.
        ReadOnlyMemory<char> body = text[0] == '\uFEFF' ? text.AsMemory(1) : text.AsMemory();
        JsonDocument doc = JsonText.Parse(body);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            JsonValueKind kind = doc.RootElement.ValueKind;
            doc.Dispose();
            throw new JsonFormatException("Invalid JSON record: the top level must be an object, found " + Article(kind));
        }
        return doc;
    }

    /// <summary>
    /// Sets the members present in the object. With a <paramref name="fault"/> (a strict read) the
    /// first value that cannot be converted stops the fill, answers false and is described there.
    /// </summary>
    public static bool Fill(JsonElement obj, StoredType type, object target, ValueFault? fault)
    {
        RecordShape shape = type.Shape;
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!shape.TryGet(p.Name, out RecordMember m) || !m.CanSet) continue;
            object? current = NeedsCurrent(m.Type.Kind) ? m.Get(target) : null;
            if (TryConvert(p.Value, m.Type, current, out object? value, fault)) m.Set(target, value);
            else if (fault != null) return fault.Within(p.Name);
        }
        return true;
    }

    // Records and vectors are filled in place, so keys missing inside them keep their values too.
    static bool NeedsCurrent(StoredKind k) =>
        k is StoredKind.Record or StoredKind.Vector2 or StoredKind.Vector3 or StoredKind.Quaternion;

    static bool TryConvert(JsonElement e, StoredType t, object? current, out object? value, ValueFault? fault)
    {
        value = null;
        if (!TryConvertValue(e, t, current, out value, fault)) return fault?.Found(e, t) ?? false;
        return true;
    }

    static bool TryConvertValue(JsonElement e, StoredType t, object? current, out object? value, ValueFault? fault)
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
                if (TryInteger(e, long.MinValue, long.MaxValue, out long n)) { value = Enum.ToObject(t.Clr, n); return true; }
                return false;
            case StoredKind.Nullable:
                if (e.ValueKind == JsonValueKind.Null) return true;
                // The fault, if any, is described at this level: "... or null".
                return TryConvertValue(e, t.Element!, current, out value, fault);
            case StoredKind.List:
            case StoredKind.Array:
                if (e.ValueKind == JsonValueKind.Null) return true;
                return e.ValueKind == JsonValueKind.Array && TryList(e, t, out value, fault);
            case StoredKind.Dictionary:
                if (e.ValueKind == JsonValueKind.Null) return true;
                return e.ValueKind == JsonValueKind.Object && TryDictionary(e, t, out value, fault);
            case StoredKind.Vector2:
            case StoredKind.Vector3:
            case StoredKind.Quaternion:
                return TryVector(e, t.Kind, current, out value, fault);
            case StoredKind.Record:
                if (e.ValueKind == JsonValueKind.Null) return !t.IsValueType;
                if (e.ValueKind != JsonValueKind.Object) return false;
                object target = current ?? t.Create();
                if (!Fill(e, t, target, fault)) return false;
                value = target;
                return true;
            default:
                return false;
        }
    }

    static bool TryList(JsonElement e, StoredType t, out object? value, ValueFault? fault)
    {
        value = null;
        int count = e.GetArrayLength();
        StoredType element = t.Element!;
        IList list = t.NewList(count);
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // One bad item spoils the whole list: a list with holes would be a new, wrong value.
            if (!TryConvert(item, element, null, out object? v, fault)) return fault?.Within(i) ?? false;
            if (t.Kind == StoredKind.Array) list[i] = v; else list.Add(v);
            i++;
        }
        value = list;
        return true;
    }

    static bool TryDictionary(JsonElement e, StoredType t, out object? value, ValueFault? fault)
    {
        value = null;
        var dict = t.NewDictionary();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (!TryConvert(p.Value, t.Element!, null, out object? v, fault)) return fault?.Within(p.Name) ?? false;
            dict[p.Name] = v;
        }
        value = dict;
        return true;
    }

    static bool TryVector(JsonElement e, StoredKind kind, object? current, out object? value, ValueFault? fault)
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
            if (index < 0 || index >= size) continue;
            if (!TryFloat(p.Value, out float f))
            {
                fault?.Found(p.Value, StoredType.For(typeof(float)));
                return fault?.Within(p.Name) ?? false;
            }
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

    internal static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
