/*
 * Pins down how JsonRecord turns text into records, in three groups. The forgiving read keeps a
 * member's default when its value does not fit; the strict read refuses such a value and names the
 * path to it; and text that is broken JSON, including half surrogate pairs, is refused by both.
 * Most cases read into Everything, whose initialisers differ from the values in the text, so a
 * kept default can be told from a converted value.
 */
using System.Text.Json;
using Kestra.Json;
using Kestra.Platform;

namespace Kestra.Tests.Json;

public class JsonRecordReadTests
{
    /// <summary>
    /// Log is static, so this setting outlives the test class.
    /// </summary>
    public JsonRecordReadTests() { Log.ToConsole = false; }

    /// <summary>Reads the text into a fresh record and answers one member as compact JSON.</summary>
    static string ReadMember(string json, string member)
    {
        // The record is written out again so that members of any type can be compared as text.
        // Expected values therefore follow the writer's form: no spaces, enums by name, and
        // dictionary keys sorted, so z, y comes back as y, z.
        var record = JsonRecord.Read<Everything>(json);
        using var doc = JsonDocument.Parse(JsonRecord.Write(record, indented: false));
        return doc.RootElement.GetProperty(member).GetRawText();
    }

    /// <summary>
    /// Expected values that do not appear in the text are the initialisers of Everything, such as 7
    /// for Count and [1,2] for Scores. A list, dictionary or vector with one bad element is kept
    /// whole as it was, while a nested record is merged key by key: {"B": 9} leaves A at 1. Null is
    /// taken only where the member can hold it, so the struct Spot keeps its value.
    /// </summary>
    [Theory]
    // absent, unknown and differently-cased keys leave the initialiser's value
    [InlineData("{}", "Count", "7")]
    [InlineData("{\"Nope\": [1, {\"a\": 2}], \"Count\": 3}", "Count", "3")]
    [InlineData("{\"count\": 3}", "Count", "7")]
    // a wrong type keeps the default of that member only
    [InlineData("{\"Count\": \"3\", \"Name\": \"x\"}", "Count", "7")]
    [InlineData("{\"Count\": \"3\", \"Name\": \"x\"}", "Name", "\"x\"")]
    [InlineData("{\"Flag\": 0}", "Flag", "true")]
    [InlineData("{\"Name\": 5}", "Name", "\"flock\"")]
    [InlineData("{\"Name\": null}", "Name", "null")]
    // whole numbers from other writers, but no silent truncation or overflow
    [InlineData("{\"Count\": 3.0}", "Count", "3")]
    [InlineData("{\"Count\": 1e2}", "Count", "100")]
    [InlineData("{\"Count\": 3.5}", "Count", "7")]
    [InlineData("{\"Count\": 2147483648}", "Count", "7")]
    [InlineData("{\"Big\": 9223372036854775807}", "Big", "9223372036854775807")]
    [InlineData("{\"Speed\": 1e39}", "Speed", "2.5")]
    // enums by exact name or by number
    [InlineData("{\"Mood\": \"Calm\"}", "Mood", "\"Calm\"")]
    [InlineData("{\"Mood\": 2}", "Mood", "\"Panicked\"")]
    [InlineData("{\"Mood\": \"calm\"}", "Mood", "\"Restless\"")]
    [InlineData("{\"Mood\": \"1\"}", "Mood", "\"Restless\"")]
    // a list with one bad item keeps the old list rather than a list with holes
    [InlineData("{\"Scores\": [5, \"x\", 6]}", "Scores", "[1,2]")]
    [InlineData("{\"Scores\": []}", "Scores", "[]")]
    [InlineData("{\"Tags\": [\"a\", \"b\"]}", "Tags", "[\"a\",\"b\"]")]
    [InlineData("{\"Counts\": {\"z\": 1, \"y\": 2}}", "Counts", "{\"y\":2,\"z\":1}")]
    [InlineData("{\"Counts\": {\"z\": true}}", "Counts", "{}")]
    [InlineData("{\"Maybe\": 4}", "Maybe", "4")]
    [InlineData("{\"Maybe\": null}", "Maybe", "null")]
    // nested records and vectors keep the values of keys missing inside them
    [InlineData("{\"Nested\": {\"B\": 9}}", "Nested", "{\"A\":1,\"B\":9}")]
    [InlineData("{\"Nested\": null}", "Nested", "null")]
    [InlineData("{\"Nested\": 3}", "Nested", "{\"A\":1,\"B\":2}")]
    [InlineData("{\"Spot\": {\"Y\": -1}}", "Spot", "{\"X\":4,\"Y\":-1}")]
    [InlineData("{\"Spot\": null}", "Spot", "{\"X\":4,\"Y\":5}")]
    [InlineData("{\"Pos\": {\"y\": 7, \"w\": 1}}", "Pos", "{\"x\":1,\"y\":7,\"z\":3}")]
    [InlineData("{\"Pos\": {\"y\": \"7\"}}", "Pos", "{\"x\":1,\"y\":2,\"z\":3}")]
    [InlineData("{\"Items\": [{\"A\": 5}, {}]}", "Items", "[{\"A\":5,\"B\":2},{\"A\":1,\"B\":2}]")]
    public void Reads_what_it_can_and_keeps_defaults_for_the_rest(string json, string member, string expected)
    {
        Assert.Equal(expected, ReadMember(json, member));
    }

    /// <summary>
    /// These texts fail as a whole, so there is no member whose default could be kept. The
    /// fragments check that the message gives a line for broken syntax and the kind of value found
    /// when the syntax is fine but the top level is not an object.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("sheep", "line 1")]
    [InlineData("{\"Count\": 1,}", "line 1")]
    [InlineData("{\n  \"Count\": 1\n", "line")]
    [InlineData("{\"Count\": NaN}", "line 1")]
    [InlineData("[{\"Count\": 1}]", "top level must be an object, found an array")]
    [InlineData("42", "found a number")]
    [InlineData("null", "found null")]
    public void Text_that_is_not_a_json_object_is_a_format_error(string text, string fragment)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonRecord.Read<Everything>(text));
        Assert.Contains(fragment, e.Message);
        // Each entry point must refuse the same text, and TryRead must hand back the very message
        // that Read throws.
        Assert.Throws<JsonFormatException>(() => JsonRecord.Overwrite(text, new Everything()));
        Assert.Throws<JsonFormatException>(() => JsonRecord.Read(text, typeof(Everything)));

        Assert.False(JsonRecord.TryRead<Everything>(text, out var value, out string error));
        Assert.Null(value);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void TryRead_gives_the_record_and_no_error_on_good_text()
    {
        // A leading byte order mark is skipped. On success the error is an empty string, not null.
        Assert.True(JsonRecord.TryRead<Everything>("\uFEFF{\"Count\": 2}", out var value, out string error));
        Assert.Equal(2, value!.Count);
        Assert.Equal("", error);
    }

    [Fact]
    public void Overwrite_changes_only_the_keys_present_and_fills_nested_records_in_place()
    {
        // The values differ from the initialisers of Inner, so B staying at 40 shows that the
        // existing object was filled. A freshly made one would have B = 2.
        var nested = new Inner { A = 30, B = 40 };
        var record = new Everything { Count = 1, Name = "kept", Nested = nested };

        JsonRecord.Overwrite("{\"Count\": 2, \"Nested\": {\"A\": 31}}", record);

        Assert.Equal(2, record.Count);
        Assert.Equal("kept", record.Name);
        Assert.Same(nested, record.Nested);
        Assert.Equal((31, 40), (nested.A, nested.B));
    }

    [Fact]
    public void Reads_by_runtime_type_and_top_level_structs()
    {
        // Asking by Type gives an object, and IsType checks its exact class before the value is
        // read.
        object? boxed = JsonRecord.Read("{\"Count\": 5}", typeof(Everything));
        Assert.Equal(5, Assert.IsType<Everything>(boxed).Count);

        Spot spot = JsonRecord.Read<Spot>("{\"X\": 3}");
        // Spot has no initialisers, so the missing Y is 0.
        Assert.Equal((3, 0), (spot.X, spot.Y));
    }

    [Fact]
    public void Types_that_are_not_records_are_refused_at_the_top_level()
    {
        // A list is fine as a member but not as the whole text; the top level must be a type
        // marked as a stored record.
        Assert.Throws<ArgumentException>(() => JsonRecord.Write(new List<int>()));
        Assert.Throws<ArgumentException>(() => JsonRecord.Read("{}", typeof(string)));
    }
}

/// <summary>
/// Strict reading turns each value that the forgiving read would skip into an error. The message
/// gives the path, what was expected and what was found.
/// </summary>
public class JsonRecordStrictReadTests
{
    public JsonRecordStrictReadTests() { Log.ToConsole = false; }

    /// <summary>
    /// The echo rule is the subtle part. The string with a line break has only 18 decoded
    /// characters, but it is not printable, so just its length is given. The one of 41 characters
    /// is plain text and is left out for being too long.
    /// </summary>
    [Theory]
    [InlineData("{\"Flag\": \"false\"}", "Flag: expected true or false, found the string \"false\"")]
    [InlineData("{\"Name\": 5}", "Name: expected a string or null, found 5")]
    [InlineData("{\"Count\": 3.5}", "Count: expected a whole number from -2147483648 to 2147483647, found 3.5")]
    [InlineData("{\"Count\": 2147483648}", "Count: expected a whole number from -2147483648 to 2147483647, found 2147483648")]
    [InlineData("{\"Count\": null}", "Count: expected a whole number from -2147483648 to 2147483647, found null")]
    [InlineData("{\"Speed\": 1e39}", "Speed: expected a number within the range of a 32-bit float, found 1e39")]
    [InlineData("{\"Mood\": \"calm\"}", "Mood: expected a name of Mood or its number, found the string \"calm\"")]
    [InlineData("{\"Maybe\": true}", "Maybe: expected a whole number from -2147483648 to 2147483647 or null, found true")]
    [InlineData("{\"Scores\": {}}", "Scores: expected an array or null, found an object")]
    [InlineData("{\"Nested\": 3}", "Nested: expected an object or null, found 3")]
    [InlineData("{\"Spot\": null}", "Spot: expected an object, found null")]
    // the path leads to the innermost value, through records, lists, dictionaries and vectors
    [InlineData("{\"Scores\": [5, 6, \"x\"]}", "Scores[2]: expected a whole number from -2147483648 to 2147483647, found the string \"x\"")]
    [InlineData("{\"Items\": [{\"A\": 5}, {\"B\": [1]}]}", "Items[1].B: expected a whole number from -2147483648 to 2147483647, found an array")]
    [InlineData("{\"Counts\": {\"y\": 1, \"z\": false}}", "Counts.z: expected a whole number from -2147483648 to 2147483647, found false")]
    [InlineData("{\"Pos\": {\"x\": 1, \"y\": \"7\"}}", "Pos.y: expected a number within the range of a 32-bit float, found the string \"7\"")]
    // what is echoed is short and printable; the rest is only measured
    [InlineData("{\"Flag\": \"no\\r\\n[error] forged\"}", "Flag: expected true or false, found a string of 18 characters")]
    [InlineData("{\"Flag\": \"0123456789012345678901234567890123456789x\"}", "Flag: expected true or false, found a string of 41 characters")]
    public void A_strict_read_refuses_a_value_it_cannot_convert_and_says_where(string json, string fault)
    {
        string expected = "Invalid value at " + fault;
        Assert.Equal(expected, Assert.Throws<JsonFormatException>(() => JsonRecord.Read<Everything>(json, RecordReading.Strict)).Message);
        Assert.Equal(expected, Assert.Throws<JsonFormatException>(() => JsonRecord.Read(json, typeof(Everything), RecordReading.Strict)).Message);
        // After a refusal no half-filled record is handed out: the value is null.
        Assert.False(JsonRecord.TryRead<Everything>(json, RecordReading.Strict, out var value, out string error));
        Assert.Null(value);
        Assert.Equal(expected, error);
        // Our own files are still read forgivingly.
        Assert.True(JsonRecord.TryRead<Everything>(json, out _, out _));
    }

    [Fact]
    public void A_strict_read_takes_everything_a_forgiving_one_converts()
    {
        // Strictness concerns values that cannot be converted, not missing or unknown keys. The
        // text holds an unknown key, a "count" in the wrong case and an extra "q" in a quaternion,
        // each with a value of the wrong kind for a number, and none is an error.
        const string json = "{\"Count\": 3.0, \"Big\": 1e3, \"Speed\": 0.5, \"Flag\": false, \"Name\": null, \"Mood\": 2, \"Maybe\": null," +
                            " \"Scores\": [], \"Tags\": null, \"Counts\": {\"a\": 1}, \"Stick\": {\"y\": 4}, \"Turn\": {\"w\": 0.5, \"q\": \"ignored\"}," +
                            " \"Nested\": {\"B\": 9}, \"Spot\": {}, \"Items\": [{}], \"Unknown\": {\"Count\": \"x\"}, \"count\": \"x\"}";
        var strict = JsonRecord.Read<Everything>(json, RecordReading.Strict);
        Assert.Equal(JsonRecord.Write(JsonRecord.Read<Everything>(json)), JsonRecord.Write(strict));
        // Comparing the two reads alone would pass if both ignored the text, so a few converted
        // values are checked directly.
        Assert.Equal((3, 1000L, Mood.Panicked, 9), (strict.Count, strict.Big, strict.Mood, strict.Nested!.B));
    }
}

public class JsonLoneSurrogateTests
{
    public JsonLoneSurrogateTests() { Log.ToConsole = false; }

    [Theory]
    [InlineData("{\"Name\": \"\\ud800\"}", "line 1, position 11: the escape \\ud800 is half")]
    [InlineData("{\"Name\": \"a\\udc00\"}", "line 1, position 12: the escape \\udc00 is half")]
    [InlineData("{\"Name\": \"\\udc11\\ud83d\"}", "position 11: the escape \\udc11")]
    [InlineData("{\"Name\": \"\\ud83dx\"}", "the escape \\ud83d")]
    [InlineData("{\"Name\": \"\\ud83d\\u0041\"}", "the escape \\ud83d")]
    [InlineData("{\"Name\": \"\\ud83d\\ud83d\\udc11\"}", "position 11: the escape \\ud83d")]
    // anywhere in the text: a key, a key the record does not have, a value nobody reads
    [InlineData("{\"\\uDFFF\": 1}", "position 3: the escape \\uDFFF")]
    [InlineData("{\n  \"Other\": [\"ok\", \"\\\\\\uDBFF\"]\n}", "line 2, position 22: the escape \\uDBFF")]
    public void A_string_that_cannot_be_decoded_makes_the_text_broken_json(string text, string fragment)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonRecord.Read<Everything>(text));
        Assert.StartsWith("Invalid JSON", e.Message);
        Assert.Contains(fragment, e.Message);
        Assert.Throws<JsonFormatException>(() => JsonRecord.Read<Everything>(text, RecordReading.Strict));
        Assert.Throws<JsonFormatException>(() => JsonRecord.Overwrite(text, new Everything()));
        Assert.False(JsonRecord.TryRead<Everything>(text, out _, out string error));
        Assert.Equal(e.Message, error);
        // Parse alone gives the same message, so the check belongs to parsing and not to the
        // conversion of a member. That is why unread keys and values are covered. Dispose only
        // matters if Parse wrongly succeeds.
        Assert.Equal(e.Message, Assert.Throws<JsonFormatException>(() => JsonText.Parse(text).Dispose()).Message);
    }

    [Fact]
    public void A_raw_half_character_is_refused_too()
    {
        // Never from a file or the network (their bytes are decoded with replacements), but from a caller's string.
        string text = "{\"Name\": \"" + '\ud800' + "\"}";
        // There is no escape to point at here, so the message carries no position.
        Assert.Equal("Invalid JSON: the text is not valid UTF-16", Assert.Throws<JsonFormatException>(() => JsonRecord.Read<Everything>(text)).Message);
    }

    [Theory]
    [InlineData("{\"Name\": \"\\ud83d\\udc11\"}", "\U0001F411")]
    [InlineData("{\"Name\": \"\\uD83D\\uDC11!\"}", "\U0001F411!")]
    [InlineData("{\"Name\": \"\\\\ud800\"}", "\\ud800")]
    [InlineData("{\"Name\": \"\\\\\\\\\\u00e9\\ud800\\udc00\"}", "\\\\\u00e9\U00010000")]
    public void Whole_characters_and_escaped_backslashes_read_as_they_are(string text, string name)
    {
        Assert.Equal(name, JsonRecord.Read<Everything>(text, RecordReading.Strict).Name);
    }
}
