/*
 * Turns a record into JSON text by reflection over its public fields. Write creates one
 * StringBuilder and passes it down: WriteRecord walks the cached fields of the type, and
 * WriteValue picks the form of each value and goes back into WriteRecord or WriteList for nested
 * ones. A record must therefore not refer back to itself, because the recursion ends at plain
 * values.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace VarnelInteractive.Shared;

/// <summary>
/// Compact JSON text of the protocol's records, character for character what the game's record
/// writer gives for them: public instance fields in declaration order, numbers in invariant form,
/// null as null, lists as arrays, strings with the same escapes (control characters and lone
/// surrogates as lower-case \u escapes). Only the member types the records use are known.
/// </summary>
internal static class WireJson
{
    /// <summary>
    /// Threads that meet a new type together may both run Fields; they get the same order, so it
    /// does not matter whose array is kept.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsOf = new();

    public static string Write(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var sb = new StringBuilder(256);
        WriteRecord(sb, record);
        return sb.ToString();
    }

    static void WriteValue(StringBuilder sb, object? value)
    {
        // A boxed int? arrives here as an int or as null, so an optional field needs no case of
        // its own. Other structs, such as long or an enum, stop at the ValueType case instead of
        // being written as records.
        switch (value)
        {
            case null: sb.Append("null"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: AppendQuoted(sb, s); break;
            case IList list: WriteList(sb, list); break;
            case ValueType: throw new NotSupportedException("a wire record holds a " + value.GetType().Name + ", which the protocol does not carry");
            default: WriteRecord(sb, value); break;
        }
    }

    static void WriteRecord(StringBuilder sb, object record)
    {
        FieldInfo[] fields = FieldsOf.GetOrAdd(record.GetType(), Fields);
        sb.Append('{');
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append(',');
            AppendQuoted(sb, fields[i].Name);
            sb.Append(':');
            WriteValue(sb, fields[i].GetValue(record));
        }
        sb.Append('}');
    }

    static void WriteList(StringBuilder sb, IList list)
    {
        sb.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            WriteValue(sb, list[i]);
        }
        sb.Append(']');
    }

    static FieldInfo[] Fields(Type type)
    {
        // Inserting at the front puts base-class fields first, and DeclaredOnly keeps inherited
        // fields from appearing twice. Reflection promises no field order, hence the sort by
        // metadata token.
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        return chain
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            .ToArray();
    }

    static void AppendQuoted(StringBuilder sb, string s)
    {
        sb.Append('"');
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
            bool lone = char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                        && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(s[i - 1]));
            // Plain characters are only counted and copied together later. For a"b the quote
            // flushes a run of 1 (a), then its escape is added, and the b is flushed after the
            // loop.
            if (esc == null && c >= ' ' && !lone) { run++; continue; }
            sb.Append(s, i - run, run);
            run = 0;
            if (esc != null) sb.Append(esc);
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        sb.Append(s, s.Length - run, run);
        sb.Append('"');
    }
}
