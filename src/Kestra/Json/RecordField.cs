namespace Kestra.Json;

/// <summary>One public field or read/write property of a record as the record generator found it, in declaration order.</summary>
public sealed class RecordField
{
    /// <param name="name">The member's name, which is its key.</param>
    /// <param name="type">The member's declared type.</param>
    /// <param name="get">Reads the member from a record (a boxed one, for structs); null where the type cannot be boxed.</param>
    /// <param name="set">Sets the member on a record (in the box, for structs); null for a readonly field.</param>
    public RecordField(string name, Type type, Func<object, object?>? get, Action<object, object?>? set)
    {
        Name = name;
        Type = type;
        Get = get;
        Set = set;
    }

    public string Name { get; }
    public Type Type { get; }
    public Func<object, object?>? Get { get; }
    public Action<object, object?>? Set { get; }
}
