namespace Kestra.Json;

/// <summary>
/// Marks a record that <see cref="JsonRecord"/> reads or writes at the top level; the records, lists and
/// dictionaries it holds come along. The record generator describes these types at build time, so no
/// member is looked up by reflection at run time. On an assembly, it names a record of another assembly
/// (one that knows nothing of the engine) that this assembly reads or writes.
/// </summary>
/// <remarks>A generic record must be declared partial: it describes itself for each type argument.</remarks>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Assembly, AllowMultiple = true, Inherited = false)]
public sealed class StoredRecordAttribute : Attribute
{
    public StoredRecordAttribute() { }

    public StoredRecordAttribute(Type record) { Record = record; }

    /// <summary>The record this assembly names for another one, or null on a record type itself.</summary>
    public Type? Record { get; }
}
