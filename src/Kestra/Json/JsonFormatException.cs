namespace Kestra.Json;

/// <summary>The text is not JSON, or its top level is not an object.</summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string message) : base(message) { }

    public JsonFormatException(string message, Exception inner) : base(message, inner) { }
}
