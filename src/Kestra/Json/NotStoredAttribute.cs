namespace Kestra.Json;

/// <summary>Leaves a public field or property out of the JSON text of its record.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class NotStoredAttribute : Attribute
{
}
