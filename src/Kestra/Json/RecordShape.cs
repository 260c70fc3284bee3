/*
 * Works out by reflection which members of a type are stored, and in what order. The constructor
 * lists the inheritance chain, collects the fields of all its types and then their properties, and
 * lets Add drop unsupported types and resolve repeated names. The result is kept both as an
 * ordered array and as a lookup by name, which RecordReader uses to match JSON keys.
 */
using System.Reflection;
using Kestra.Platform;

namespace Kestra.Json;

/// <summary>
/// The stored members of a record type: public instance fields, then public read/write properties,
/// base class first, each group in declaration order.
/// </summary>
internal sealed class RecordShape
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    readonly Dictionary<string, RecordMember> _byName;

    public RecordShape(StoredType owner)
    {
        var chain = new List<Type>();
        // Inserting at the front puts the base first: for C derived from B derived from A the
        // chain is A, B, C.
        for (Type? t = owner.Clr; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Insert(0, t);

        var members = new List<RecordMember>();
        var skipped = new List<string>();
        foreach (Type t in chain)
        {
            // Reflection promises no order, so the metadata token supplies the declaration order.
            foreach (FieldInfo f in t.GetFields(Declared).OrderBy(f => f.MetadataToken))
            {
                if (f.IsDefined(typeof(NotStoredAttribute), true)) continue;
                Add(members, skipped, new RecordMember(f), f.FieldType);
            }
        }
        foreach (Type t in chain)
        {
            foreach (PropertyInfo p in t.GetProperties(Declared).OrderBy(p => p.MetadataToken))
            {
                // Indexers need arguments and have no single value to store. An init accessor
                // counts as a public setter.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
                if (p.IsDefined(typeof(NotStoredAttribute), true)) continue;
                Add(members, skipped, new RecordMember(p), p.PropertyType);
            }
        }

        Members = members.ToArray();
        _byName = new Dictionary<string, RecordMember>(StringComparer.Ordinal);
        foreach (var m in Members) _byName[m.Name] = m;

        if (skipped.Count > 0)
            Log.Warning("JsonRecord: " + owner.Clr.Name + " has members of types that cannot be stored, left out: " + string.Join(", ", skipped));
    }

    public RecordMember[] Members { get; }

    /// <summary>
    /// Matching is case-sensitive, so key hp does not find Hp. On false the member is null despite
    /// its type.
    /// </summary>
    public bool TryGet(string name, out RecordMember member) => _byName.TryGetValue(name, out member!);

    /// <summary>
    /// An overriding property also replaces its base entry, taking the later position: a, b
    /// followed by a new a gives b, a.
    /// </summary>
    static void Add(List<RecordMember> members, List<string> skipped, RecordMember m, Type declared)
    {
        if (m.Type.Kind == StoredKind.Unsupported)
        {
            skipped.Add(m.Name + " (" + declared.Name + ")");
            return;
        }
        // A member hidden with 'new' in a derived class replaces the base one.
        members.RemoveAll(x => x.Name == m.Name);
        members.Add(m);
    }
}
