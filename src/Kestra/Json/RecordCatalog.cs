using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kestra.Json;

/// <summary>
/// What the record generator wrote down at build time about the record types and the lists, arrays,
/// dictionaries and enumerations they hold: how to make each and how to reach each member. Each assembly
/// adds its own as it loads (a generic record, as each of its type arguments is first used), so the
/// reader and writer need no reflection over members and work natively compiled.
/// </summary>
public static class RecordCatalog
{
    internal sealed record Record(Func<object> Create, RecordField[] Fields);

    static readonly ConcurrentDictionary<Type, Record> Records = new();
    static readonly ConcurrentDictionary<Type, Func<int, IList>> Lists = new();
    static readonly ConcurrentDictionary<Type, Func<IDictionary>> Dictionaries = new();
    static readonly ConcurrentDictionary<Type, (string[] Names, object[] Values)> Enums = new();

    /// <summary>A record type: how its constructor makes an empty one, and its members as declared, base class first.</summary>
    public static void Add(Type type, Func<object> create, params RecordField[] fields)
    {
        ArgumentNullException.ThrowIfNull(type);
        Records.TryAdd(type, new Record(create, fields));
    }

    /// <summary>List&lt;T&gt; as a member type.</summary>
    public static void AddList<T>() => Lists.TryAdd(typeof(List<T>), static n => new List<T>(n));

    /// <summary>T[] as a member type.</summary>
    public static void AddArray<T>() => Lists.TryAdd(typeof(T[]), static n => new T[n]);

    /// <summary>Dictionary&lt;string, T&gt; as a member type.</summary>
    public static void AddDictionary<T>() => Dictionaries.TryAdd(typeof(Dictionary<string, T>), static () => new Dictionary<string, T>());

    /// <summary>An enumeration as a member type: its names and values, kept for native builds.</summary>
    public static void AddEnum<T>() where T : struct, Enum
    {
        if (Enums.ContainsKey(typeof(T))) return;
        T[] values = Enum.GetValues<T>();
        var boxed = new object[values.Length];
        for (int i = 0; i < values.Length; i++) boxed[i] = values[i];
        Enums.TryAdd(typeof(T), (Enum.GetNames<T>(), boxed));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2059", Justification = "Only a generic record has a static constructor to run here, and a generic record is made (so kept, constructor and all) by the code that reads or writes it.")]
    internal static bool TryRecord(Type type, [NotNullWhen(true)] out Record? record)
    {
        if (Records.TryGetValue(type, out record)) return true;
        // Not added yet: an assembly's records come with its module initializer, a generic record's with its
        // static constructor, and neither need have run when only the type has been named so far. (The lists
        // and enumerations a record holds are added with it.)
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        if (type.IsGenericType) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        return Records.TryGetValue(type, out record);
    }

    internal static bool TryList(Type type, [NotNullWhen(true)] out Func<int, IList>? make) => Lists.TryGetValue(type, out make);

    internal static bool TryDictionary(Type type, [NotNullWhen(true)] out Func<IDictionary>? make) => Dictionaries.TryGetValue(type, out make);

    internal static bool TryEnum(Type type, out (string[] Names, object[] Values) table) => Enums.TryGetValue(type, out table);
}
