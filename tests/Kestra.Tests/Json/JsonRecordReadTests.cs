/*
 * Checks how JsonRecord turns text into records: which values it accepts, what a member keeps when
 * its value is unusable, and how malformed text is reported. The single-member cases go through
 * ReadMember, which reads into a fresh Everything and writes the result out again, so they depend
 * on the writer as well as the reader. Their defaults are the field initialisers of Everything and
 * its nested types, so changing those breaks cases here. The other tests call Read, TryRead and
 * Overwrite directly to compare results, error messages and object identity.
 */
using System.Text.Json;
using Kestra.Json;
using Kestra.Platform;

namespace Kestra.Tests.Json;

public class JsonRecordReadTests
{
    public JsonRecordReadTests() { Log.ToConsole = false; }

    /// <summary>Reads the text into a fresh record and answers one member as compact JSON.</summary>
    static string ReadMember(string json, string member)
    {
        // Writing the record again lets one string comparison serve numbers, lists, dictionaries
        // and nested records alike; the compact form matches the expected literals, and GetRawText
        // keeps the digits and quotes as written.
        var record = JsonRecord.Read<Everything>(json);
        using var doc = JsonDocument.Parse(JsonRecord.Write(record, indented: false));
        return doc.RootElement.GetProperty(member).GetRawText();
    }

    /// <summary>
    /// Each row gives the input, the member to look at and that member's text after rewriting.
    /// 2147483648 is int.MaxValue + 1 and 1e39 is beyond float.MaxValue (about 3.4e38), so both
    /// leave the initialiser's 7 and 2.5. Expected text follows the writer's form: the number 2 for
    /// Mood comes back as the name "Panicked", and Counts given as z, y comes back as y, z.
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
        // The message thrown by Read is kept so that TryRead can be held to the same wording
        // below; the overloads that overwrite or take a runtime type must refuse the same text.
        var e = Assert.Throws<JsonFormatException>(() => JsonRecord.Read<Everything>(text));
        Assert.Contains(fragment, e.Message);
        Assert.Throws<JsonFormatException>(() => JsonRecord.Overwrite(text, new Everything()));
        Assert.Throws<JsonFormatException>(() => JsonRecord.Read(text, typeof(Everything)));

        Assert.False(JsonRecord.TryRead<Everything>(text, out var value, out string error));
        Assert.Null(value);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void TryRead_gives_the_record_and_no_error_on_good_text()
    {
        // The text starts with a byte order mark, which must be skipped rather than reported as a
        // syntax error. On success the error is an empty string, not null.
        Assert.True(JsonRecord.TryRead<Everything>("\uFEFF{\"Count\": 2}", out var value, out string error));
        Assert.Equal(2, value!.Count);
        Assert.Equal("", error);
    }

    [Fact]
    public void Overwrite_changes_only_the_keys_present_and_fills_nested_records_in_place()
    {
        // 30 and 40 differ from Inner's initialisers 1 and 2, so if Overwrite built a new Inner
        // the untouched B would show 2 instead of 40, and the identity check would fail as well.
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
        object? boxed = JsonRecord.Read("{\"Count\": 5}", typeof(Everything));
        Assert.Equal(5, Assert.IsType<Everything>(boxed).Count);

        // Spot has no initialisers, so the missing Y stays at zero, the struct's default.
        Spot spot = JsonRecord.Read<Spot>("{\"X\": 3}");
        Assert.Equal((3, 0), (spot.X, spot.Y));
    }

    [Fact]
    public void Types_that_are_not_records_are_refused_at_the_top_level()
    {
        Assert.Throws<ArgumentException>(() => JsonRecord.Write(new List<int>()));
        Assert.Throws<ArgumentException>(() => JsonRecord.Read("{}", typeof(string)));
    }
}
