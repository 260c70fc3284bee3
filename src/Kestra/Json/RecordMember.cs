/*
 * Gives a field or a property of a record one common Get and Set, and carries the JSON key and the
 * StoredType that steers its conversion.
 */
using System.Reflection;

namespace Kestra.Json;

/// <summary>One stored field or property of a record.</summary>
internal sealed class RecordMember
{
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    public RecordMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = StoredType.For(field.FieldType);
        // A readonly field is written out but never assigned from text.
        CanSet = !field.IsInitOnly;
    }

    public RecordMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = StoredType.For(property.PropertyType);
        CanSet = true;
    }

    public string Name { get; }
    public StoredType Type { get; }
    public bool CanSet { get; }

    /// <summary>
    /// A struct value comes back as a boxed copy, so a change made to it reaches the record only
    /// through Set.
    /// </summary>
    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>
    /// For a struct record the target must be its box, which is changed in place.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
