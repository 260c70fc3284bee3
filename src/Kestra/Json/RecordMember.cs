namespace Kestra.Json;

/// <summary>One stored field or property of a record.</summary>
internal sealed class RecordMember
{
    readonly RecordField _field;

    public RecordMember(RecordField field)
    {
        _field = field;
        Name = field.Name;
        Type = StoredType.For(field.Type);
        // A readonly field is written out but never assigned from text.
        CanSet = field.Set != null;
    }

    public string Name { get; }
    public StoredType Type { get; }
    public bool CanSet { get; }

    public object? Get(object target) => _field.Get!(target);

    public void Set(object target, object? value) => _field.Set!(target, value);
}
