using Kestra.Platform;

namespace ConfigServer.Tests;

/// <summary>The server's log lines escape and cut outside values exactly as the game's log does.</summary>
public class LogValueTests
{
    public static TheoryData<string?> Values => new()
    {
        null,
        "",
        "/orv/fetchproject.php",
        "a\r\nb\tc\u0000\u001b\u007f\u0085\u009f\u2028\u2029",
        "pair 😀, lone \ud800 and \udc00, reversed \udc00\ud800",
        new string('x', 200),
        new string('x', 201),
        // The cut falls inside a surrogate pair and inside a letter with its accent: both go whole.
        new string('x', 199) + "😀tail",
        new string('x', 198) + "e\u0301\u0301tail",
        new string('\n', 300),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void An_outside_value_reads_as_in_the_games_log(string? value) =>
        Assert.Equal(LogText.Outside(value), LogValue.Outside(value));
}
