/*
 * Serialises one object graph by walking it alongside its StoredType description, which decides
 * how each value is cast and written. Write makes a writer for the call and enters WriteRecord;
 * WriteValue then picks the form for each member, and containers call back into WriteValue for
 * their contents. All output goes to one shared StringBuilder, so the order of calls is the order
 * of the text. The depth passed down sets the indent and also feeds the nesting check in
 * WriteRecord.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Kestra.Platform;

namespace Kestra.Json;

/// <summary>
/// Writes records as JSON text. Output depends only on the values: fixed member order, sorted
/// dictionary keys, invariant number formats, "\n" line ends and a two-space indent, so that
/// the save file's digest is stable across machines and cultures.
/// </summary>
internal sealed class RecordWriter
{
    // Deep enough for any real record; a reference cycle hits it instead of overflowing the stack.
    const int MaxDepth = 64;

    readonly StringBuilder _sb = new(256);
    readonly bool _indented;

    RecordWriter(bool indented) { _indented = indented; }

    /// <summary>
    /// The root goes straight to WriteRecord, skipping the null and kind checks in WriteValue, so
    /// the caller must pass a non-null record and the StoredType that matches it.
    /// </summary>
    public static string Write(object record, StoredType type, bool indented)
    {
        var w = new RecordWriter(indented);
        w.WriteRecord(type, record, 0);
        return w._sb.ToString();
    }

    /// <summary>
    /// Casts unbox exactly, so the boxed value must be of the very type that t describes; null is
    /// accepted only by the cases that test for it. The name serves only the warning about
    /// non-finite numbers.
    /// </summary>
    void WriteValue(StoredType t, object? v, int depth, string name)
    {
        switch (t.Kind)
        {
            case StoredKind.Int: AppendNumber((int)v!); break;
            case StoredKind.Long: AppendNumber((long)v!); break;
            case StoredKind.Float: WriteFloat((float)v!, name); break;
            case StoredKind.Double: WriteDouble((double)v!, name); break;
            case StoredKind.Bool: _sb.Append((bool)v! ? "true" : "false"); break;
            case StoredKind.String:
                if (v == null) _sb.Append("null"); else AppendQuoted((string)v);
                break;
            case StoredKind.Enum: WriteEnum(t, v!); break;
            case StoredKind.Nullable:
                // A boxed nullable is either null or the plain inner value, so it can go on as the
                // element type at the same depth.
                if (v == null) _sb.Append("null"); else WriteValue(t.Element!, v, depth, name);
                break;
            case StoredKind.List:
            case StoredKind.Array:
                if (v == null) _sb.Append("null"); else WriteList(t.Element!, (IList)v, depth, name);
                break;
            case StoredKind.Dictionary:
                if (v == null) _sb.Append("null"); else WriteDictionary(t.Element!, (IDictionary)v, depth);
                break;
            case StoredKind.Vector2:
            {
                var q = (Vector2)v!;
                WriteComponents(depth, name, q.X, q.Y);
                break;
            }
            case StoredKind.Vector3:
            {
                var q = (Vector3)v!;
                WriteComponents(depth, name, q.X, q.Y, q.Z);
                break;
            }
            case StoredKind.Quaternion:
            {
                var q = (Quaternion)v!;
                WriteComponents(depth, name, q.X, q.Y, q.Z, q.W);
                break;
            }
            case StoredKind.Record:
                if (v == null) _sb.Append("null"); else WriteRecord(t, v, depth);
                break;
            default:
                _sb.Append("null");
                break;
        }
    }

    void WriteRecord(StoredType t, object record, int depth)
    {
        // Lists and dictionaries add a level too, but only records are checked. That is enough,
        // because a type can contain itself only by way of a record. Records nested through lists
        // sit at depths 0, 2, 4 and so on, so the one at depth 64 throws.
        if (depth >= MaxDepth)
            throw new InvalidOperationException("JsonRecord: records nest deeper than " + MaxDepth + " levels (a reference cycle in " + t.Clr.Name + "?)");
        RecordMember[] members = t.Shape.Members;
        if (members.Length == 0) { _sb.Append("{}"); return; }
        _sb.Append('{');
        for (int i = 0; i < members.Length; i++)
        {
            if (i > 0) _sb.Append(',');
            NewLine(depth + 1);
            AppendQuoted(members[i].Name);
            _sb.Append(_indented ? ": " : ":");
            WriteValue(members[i].Type, members[i].Get(record), depth + 1, members[i].Name);
        }
        NewLine(depth);
        _sb.Append('}');
    }

    /// <summary>
    /// Takes lists and arrays alike through IList. Items inherit the member's name, so a warning
    /// names the list and not the index.
    /// </summary>
    void WriteList(StoredType element, IList list, int depth, string name)
    {
        if (list.Count == 0) { _sb.Append("[]"); return; }
        _sb.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) _sb.Append(',');
            NewLine(depth + 1);
            WriteValue(element, list[i], depth + 1, name);
        }
        NewLine(depth);
        _sb.Append(']');
    }

    void WriteDictionary(StoredType element, IDictionary dict, int depth)
    {
        if (dict.Count == 0) { _sb.Append("{}"); return; }
        var keys = new string[dict.Count];
        // Copying into a string array works because StoredType gives the Dictionary kind only to
        // string-keyed dictionaries.
        dict.Keys.CopyTo(keys, 0);
        // Ordinal order compares char codes, so "B" comes before "a" under any culture.
        Array.Sort(keys, StringComparer.Ordinal);
        _sb.Append('{');
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) _sb.Append(',');
            NewLine(depth + 1);
            AppendQuoted(keys[i]);
            _sb.Append(_indented ? ": " : ":");
            WriteValue(element, dict[keys[i]], depth + 1, keys[i]);
        }
        NewLine(depth);
        _sb.Append('}');
    }

    /// <summary>
    /// Takes two to four components, matched by position to the key names; more than four would run
    /// past the keys.
    /// </summary>
    void WriteComponents(int depth, string name, params ReadOnlySpan<float> c)
    {
        ReadOnlySpan<string> keys = ["x", "y", "z", "w"];
        _sb.Append('{');
        for (int i = 0; i < c.Length; i++)
        {
            if (i > 0) _sb.Append(',');
            NewLine(depth + 1);
            _sb.Append('"').Append(keys[i]).Append('"').Append(_indented ? ": " : ":");
            WriteFloat(c[i], name);
        }
        NewLine(depth);
        _sb.Append('}');
    }

    /// <summary>
    /// With only 1 and 2 defined, the value 3 is written as a bare 3, without quotes.
    /// </summary>
    void WriteEnum(StoredType t, object v)
    {
        // Undefined values (flag combinations, casts) have no single name: write the number.
        string? name = Enum.IsDefined(t.Clr, v) ? Enum.GetName(t.Clr, v) : null;
        if (name != null) AppendQuoted(name);
        else _sb.Append(((IFormattable)Convert.ChangeType(v, Enum.GetUnderlyingType(t.Clr), CultureInfo.InvariantCulture)).ToString(null, CultureInfo.InvariantCulture));
    }

    void WriteFloat(float f, string name)
    {
        // "R" gives text that parses back to the same value. Floats keep their own path because
        // widening 0.1f to double would print 0.10000000149011612.
        if (float.IsFinite(f)) AppendNumber(f, "R");
        else NonFinite(name);
    }

    void WriteDouble(double d, string name)
    {
        if (double.IsFinite(d)) AppendNumber(d, "R");
        else NonFinite(name);
    }

    void NonFinite(string name)
    {
        // JSON has no NaN or Infinity; a 0 keeps the text readable by any parser.
        Log.Warning("JsonRecord: '" + name + "' is not a finite number, written as 0");
        _sb.Append('0');
    }

    void AppendNumber<T>(T value, string? format = null) where T : ISpanFormattable
    {
        Span<char> buf = stackalloc char[40];
        // TryFormat returns false when the text does not fit the stack buffer; the string path
        // then writes it in full.
        if (value.TryFormat(buf, out int n, format, CultureInfo.InvariantCulture)) _sb.Append(buf[..n]);
        else _sb.Append(value.ToString(format, CultureInfo.InvariantCulture));
    }

    void NewLine(int depth)
    {
        if (!_indented) return;
        _sb.Append('\n').Append(' ', depth * 2);
    }

    void AppendQuoted(string s)
    {
        _sb.Append('"');
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            string? esc = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };
            // A surrogate is lone unless its other half is right beside it: a high one needs a low
            // one after it, a low one a high one before it.
            bool lone = char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                        && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(s[i - 1]));
            if (esc == null && c >= ' ' && !lone) { run++; continue; }
            // Plain characters are only counted, then copied in one go when an escape or the end
            // comes. For a"b, the quote at index 1 flushes one char from index 0, and the last
            // append copies b from index 2.
            _sb.Append(s, i - run, run);
            run = 0;
            if (esc != null) _sb.Append(esc);
            // Control characters and lone surrogates (which UTF-8 cannot carry) as \u escapes.
            else _sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        _sb.Append(s, s.Length - run, run);
        _sb.Append('"');
    }
}
