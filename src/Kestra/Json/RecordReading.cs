namespace Kestra.Json;

/// <summary>What a read does with a value it cannot convert to its member's type.</summary>
public enum RecordReading
{
    /// <summary>The member keeps its value and the read goes on: for our own files, which an older build may have written.</summary>
    Forgiving,

    /// <summary>The whole text is refused (<see cref="JsonFormatException"/> naming the member): for text from outside, where a value the game cannot use means the text is not what it claims.</summary>
    Strict,
}
