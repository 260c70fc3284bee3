namespace Kestra.Json;

/// <summary>
/// Reads and writes plain records as JSON, field by field. Keys are the public instance field
/// names, then the public read/write property names, in declaration order; members marked
/// <see cref="NotStoredAttribute"/> are left out. Supported member types: int, long, float,
/// double, bool, string, enums (as member names), nullables of those, List&lt;T&gt;, T[],
/// Dictionary&lt;string,T&gt;, Vector2/Vector3/Quaternion (objects with x, y, z, w) and nested
/// records (classes with a parameterless constructor, structs). The members are known from build time:
/// a top-level record carries <see cref="StoredRecordAttribute"/> (see <see cref="RecordCatalog"/>).
/// </summary>
/// <remarks>
/// Missing keys keep the value the constructor gave and unknown keys are ignored. Text that is not
/// JSON, holds a string that cannot be decoded (a lone surrogate escape) or whose top level is not
/// an object throws <see cref="JsonFormatException"/>. A value that cannot be converted to its
/// member's type keeps that member's value in a <see cref="RecordReading.Forgiving"/> read (the
/// default) and throws in a <see cref="RecordReading.Strict"/> one.
/// </remarks>
public static class JsonRecord
{
    /// <summary>
    /// The JSON text of a record. The same values always give the same text, whatever the
    /// culture: floats in shortest round-trip form, dictionary keys sorted, two-space indent.
    /// </summary>
    public static string Write(object record, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(record);
        return RecordWriter.Write(record, RecordType(record.GetType()), indented);
    }

    /// <summary>A new record filled from the text.</summary>
    public static T Read<T>(string text) where T : new() => Read<T>(text, RecordReading.Forgiving);

    /// <summary>A new record filled from the text, read as <paramref name="reading"/> says.</summary>
    public static T Read<T>(string text, RecordReading reading) where T : new()
    {
        StoredType type = RecordType(typeof(T));
        object target = new T();
        Fill(text, type, target, reading);
        return (T)target;
    }

    /// <summary>Non-generic <see cref="Read{T}(string)"/>, for records whose type is known only at run time.</summary>
    public static object? Read(string text, Type type) => Read(text, type, RecordReading.Forgiving);

    /// <summary>Non-generic <see cref="Read{T}(string, RecordReading)"/>.</summary>
    public static object? Read(string text, Type type, RecordReading reading)
    {
        ArgumentNullException.ThrowIfNull(type);
        StoredType stored = RecordType(type);
        object target = stored.Create();
        Fill(text, stored, target, reading);
        return target;
    }

    /// <summary>Like <see cref="Read{T}(string)"/>, answering false and the reason instead of throwing on bad text.</summary>
    public static bool TryRead<T>(string text, out T? value, out string error) where T : new()
        => TryRead(text, RecordReading.Forgiving, out value, out error);

    /// <summary>Like <see cref="Read{T}(string, RecordReading)"/>, answering false and the reason instead of throwing on bad text.</summary>
    public static bool TryRead<T>(string text, RecordReading reading, out T? value, out string error) where T : new()
    {
        try
        {
            value = Read<T>(text, reading);
            error = "";
            return true;
        }
        catch (JsonFormatException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Sets only the members present in the text; everything else keeps its value. Nested records
    /// are filled in place; the read is forgiving. (A struct passed here is boxed, so the caller's copy
    /// does not change.)
    /// </summary>
    public static void Overwrite(string text, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Fill(text, RecordType(record.GetType()), record, RecordReading.Forgiving);
    }

    static void Fill(string text, StoredType type, object target, RecordReading reading)
    {
        using var doc = RecordReader.Parse(text);
        var fault = reading == RecordReading.Strict ? new ValueFault() : null;
        if (!RecordReader.Fill(doc.RootElement, type, target, fault)) throw new JsonFormatException(fault!.Message);
    }

    /// <summary>
    /// Works out, ahead of the first read or write, what is known about these record types and every
    /// record, list and dictionary they hold: a program calls it on a worker as it starts, for the
    /// records its start reads, so that the main thread finds them ready. Anything that is not a
    /// record is passed over.
    /// </summary>
    public static void Prepare(params Type[] recordTypes)
    {
        ArgumentNullException.ThrowIfNull(recordTypes);
        var seen = new HashSet<Type>();
        var pending = new Stack<StoredType>();
        foreach (var t in recordTypes)
            if (t != null) pending.Push(StoredType.For(t));
        while (pending.Count > 0)
        {
            var stored = pending.Pop();
            if (!seen.Add(stored.Clr)) continue;
            if (stored.Element != null) pending.Push(stored.Element);
            if (stored.Kind != StoredKind.Record) continue;
            foreach (var member in stored.Shape.Members) pending.Push(member.Type);
        }
    }

    /// <summary>
    /// The stored members of a record with their declared types and current values, in the order they are
    /// written: for tools that show a record, without reflection over it.
    /// </summary>
    public static IEnumerable<(string Name, Type Type, object? Value)> Members(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        foreach (RecordMember m in RecordType(record.GetType()).Shape.Members)
            yield return (m.Name, m.Type.Clr, m.Get(record));
    }

    static StoredType RecordType(Type type)
    {
        StoredType stored = StoredType.For(type);
        if (stored.Kind != StoredKind.Record)
            throw new ArgumentException("JsonRecord handles one record (a class or struct) at the top level; " + type.Name + " is not one. Wrap lists in a record.");
        return stored;
    }
}
