using Kestra.Json;

namespace VarnelInteractive.Shared;

/// <summary>
/// The JSON reader and writer handle one record at the top level, so a list travels wrapped in an
/// object with the single key "Data": {"Data":[...]}.
/// </summary>
public static partial class JsonHelper
{
    /// <summary>The array inside a wrapper text; empty when the key is missing.</summary>
    /// <exception cref="JsonFormatException">The text is not a JSON object.</exception>
    public static T[] FromJson<T>(string json)
    {
        var wrapper = JsonRecord.Read<Wrapper<T>>(json);
        return wrapper.Data ?? Array.Empty<T>();
    }

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint)
    {
        var wrapper = new Wrapper<T> { Data = array };
        return JsonRecord.Write(wrapper, prettyPrint);
    }

    [StoredRecord]
    public sealed partial class Wrapper<T>
    {
        public T[]? Data;
    }
}
