using Kestra.Platform;

namespace Kestra.Json;

/// <summary>
/// The stored members of a record type: public instance fields, then public read/write properties,
/// base class first, each group in declaration order (as the record generator listed them).
/// </summary>
internal sealed class RecordShape
{
    readonly Dictionary<string, RecordMember> _byName;

    public RecordShape(StoredType owner)
    {
        var members = new List<RecordMember>();
        var skipped = new List<string>();
        foreach (RecordField f in owner.Fields) Add(members, skipped, f);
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

    static void Add(List<RecordMember> members, List<string> skipped, RecordField f)
    {
        var m = new RecordMember(f);
        if (m.Type.Kind == StoredKind.Unsupported || f.Get == null)
        {
            skipped.Add(m.Name + " (" + f.Type.Name + ")");
            return;
        }
        // A member hidden with 'new' in a derived class replaces the base one.
        members.RemoveAll(x => x.Name == m.Name);
        members.Add(m);
    }
}
