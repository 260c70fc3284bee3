namespace Kestra.Json;

/// <summary>How a CLR type travels in a record's JSON text.</summary>
internal enum StoredKind
{
    Unsupported,
    Int,
    Long,
    Float,
    Double,
    Bool,
    String,
    Enum,
    Nullable,
    List,
    Array,
    Dictionary,
    Vector2,
    Vector3,
    Quaternion,
    Record,
}
