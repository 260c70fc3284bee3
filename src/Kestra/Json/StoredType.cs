using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;

namespace Kestra.Json;

/// <summary>
/// What the reader and writer know about one CLR type, worked out once and cached:
/// records are read and written many times a session (save file, server answers).
/// </summary>
internal sealed class StoredType
{
    static readonly ConcurrentDictionary<Type, StoredType> Cache = new();

    public readonly Type Clr;
    public readonly StoredKind Kind;

    /// <summary>Item type of a list or array, value type of a dictionary, inner type of a nullable.</summary>
    public readonly StoredType? Element;

    readonly Dictionary<string, object>? _enumByName;
    readonly RecordCatalog.Record? _record;
    readonly Func<int, IList>? _makeList;
    readonly Func<IDictionary>? _makeDictionary;
    RecordShape? _shape;
    readonly object _shapeGate = new();

    public static StoredType For(Type type) => Cache.GetOrAdd(type, static t => new StoredType(t));

    StoredType(Type type)
    {
        Clr = type;
        Kind = Classify(type, out Element, out _record);
        if (Kind == StoredKind.Enum)
        {
            _enumByName = new Dictionary<string, object>(StringComparer.Ordinal);
            if (RecordCatalog.TryEnum(type, out var table))
            {
                for (int i = 0; i < table.Names.Length; i++) _enumByName[table.Names[i]] = table.Values[i];
            }
            else
            {
                // An enumeration the generator did not see (a generic record's type argument): its names still work where they are kept.
                foreach (string name in Enum.GetNames(type))
                    _enumByName[name] = Enum.Parse(type, name);
            }
        }
        // A list, array or dictionary is made by code written for it at build time; without that, it cannot be stored.
        if (Kind is StoredKind.List or StoredKind.Array && !RecordCatalog.TryList(type, out _makeList)) Kind = StoredKind.Unsupported;
        if (Kind == StoredKind.Dictionary && !RecordCatalog.TryDictionary(type, out _makeDictionary)) Kind = StoredKind.Unsupported;
    }

    /// <summary>The members the generator found, as declared (a record only).</summary>
    internal RecordField[] Fields => _record!.Fields;

    /// <summary>An empty list or array of this type for <paramref name="count"/> items.</summary>
    public IList NewList(int count) => _makeList!(count);

    /// <summary>An empty dictionary of this type.</summary>
    public IDictionary NewDictionary() => _makeDictionary!();

    /// <summary>
    /// Members of a record type; built on first use so that self-referencing records work, and once
    /// (a worker may prepare it while the main thread reads, see <see cref="JsonRecord.Prepare"/>).
    /// </summary>
    public RecordShape Shape => Volatile.Read(ref _shape) ?? BuildShape();

    RecordShape BuildShape()
    {
        lock (_shapeGate) return _shape ??= new RecordShape(this);
    }

    public bool IsValueType => Clr.IsValueType;

    public bool TryEnumFromName(string name, out object? value)
    {
        if (_enumByName != null && _enumByName.TryGetValue(name, out var v)) { value = v; return true; }
        value = null;
        return false;
    }

    /// <summary>Creates an empty record the way its constructor and field initialisers make it.</summary>
    public object Create() => _record!.Create();

    static StoredKind Classify(Type t, out StoredType? element, out RecordCatalog.Record? record)
    {
        element = null;
        record = null;
        if (t == typeof(int)) return StoredKind.Int;
        if (t == typeof(long)) return StoredKind.Long;
        if (t == typeof(float)) return StoredKind.Float;
        if (t == typeof(double)) return StoredKind.Double;
        if (t == typeof(bool)) return StoredKind.Bool;
        if (t == typeof(string)) return StoredKind.String;
        if (t.IsEnum) return StoredKind.Enum;
        if (t == typeof(Vector2)) return StoredKind.Vector2;
        if (t == typeof(Vector3)) return StoredKind.Vector3;
        if (t == typeof(Quaternion)) return StoredKind.Quaternion;

        if (Nullable.GetUnderlyingType(t) is { } inner)
            return WithElement(For(inner), StoredKind.Nullable, out element);
        if (t.IsArray)
            return t.GetArrayRank() == 1 ? WithElement(For(t.GetElementType()!), StoredKind.Array, out element) : StoredKind.Unsupported;
        if (t.IsGenericType)
        {
            Type def = t.GetGenericTypeDefinition();
            Type[] args = t.GetGenericArguments();
            if (def == typeof(List<>)) return WithElement(For(args[0]), StoredKind.List, out element);
            if (def == typeof(Dictionary<,>) && args[0] == typeof(string))
                return WithElement(For(args[1]), StoredKind.Dictionary, out element);
        }
        return IsRecordType(t, out record) ? StoredKind.Record : StoredKind.Unsupported;
    }

    static StoredKind WithElement(StoredType inner, StoredKind kind, out StoredType? element)
    {
        element = inner;
        return inner.Kind == StoredKind.Unsupported ? StoredKind.Unsupported : kind;
    }

    static bool IsRecordType(Type t, out RecordCatalog.Record? record)
    {
        record = null;
        if (t.IsPointer || t.IsByRef || t.IsByRefLike || t.IsInterface || t.IsAbstract || t.ContainsGenericParameters)
            return false;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        // Framework types (DateTime, Guid, collections we do not know) have no meaningful public fields.
        string ns = t.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal))
            return false;
        // The generator took every class with a parameterless constructor and every struct it was shown.
        return RecordCatalog.TryRecord(t, out record);
    }
}
