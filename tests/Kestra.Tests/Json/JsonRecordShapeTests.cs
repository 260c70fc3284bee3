using Kestra.Json;
using Kestra.Platform;

namespace Kestra.Tests.Json;

[StoredRecord]
public class Animal
{
    public int Legs = 4;
    public string? Name = "animal";
    public int Age { get; set; } = 1;
}

/// <summary>A derived record: base members first, a field hidden with 'new', a readonly field, a property of its own.</summary>
[StoredRecord]
public class Ram : Animal
{
    public int Horns = 2;
    public new string? Name = "ram";
    public readonly int Born = 2020;
    public int Wool { get; set; } = 3;
}

/// <summary>Its only parameterless constructor is private and sets what a missing key keeps.</summary>
[StoredRecord]
public sealed class Tally
{
    public int Counted;
    public string Counter;

    Tally()
    {
        Counted = 42;
        Counter = "dog";
    }
}

/// <summary>A struct with a property: both are set inside the record being filled.</summary>
[StoredRecord]
public struct Pen
{
    public int Sheep;
    public int Gate { get; set; }
    public Mood[] Moods;
}

[StoredRecord]
public sealed partial class Crate<T>
{
    public T? Item;
    public List<T>? Items;
    public Dictionary<string, Inner>? ByName;
}

[StoredRecord]
public class WithClock
{
    public int Before = 1;
    public DateTime When = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public int After = 2;
}

/// <summary>
/// What the build-time description of records must keep from the reflection it replaced: the member order
/// through base classes, members hidden with 'new', readonly fields, a constructor the record keeps private,
/// structs filled in place, generic records, and members of types that cannot be stored.
/// </summary>
public class JsonRecordShapeTests
{
    public JsonRecordShapeTests()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
    }

    [Fact]
    public void A_derived_record_writes_base_fields_first_then_properties_and_a_hiding_field_replaces_the_hidden_one()
    {
        const string expected = "{\"Legs\":4,\"Horns\":2,\"Name\":\"ram\",\"Born\":2020,\"Age\":1,\"Wool\":3}";
        Assert.Equal(expected, JsonRecord.Write(new Ram(), indented: false));

        var read = JsonRecord.Read<Ram>("{\"Legs\":3,\"Name\":\"tup\",\"Born\":1999,\"Age\":5,\"Wool\":0}");
        Assert.Equal((3, "tup", "animal", 5, 0), (read.Legs, read.Name, ((Animal)read).Name, read.Age, read.Wool));
        // A readonly field is written out but never taken from text.
        Assert.Equal(2020, read.Born);
    }

    [Fact]
    public void A_record_made_by_its_private_constructor_keeps_what_that_constructor_set()
    {
        var tally = (Tally)JsonRecord.Read("{\"Counted\":7}", typeof(Tally))!;
        Assert.Equal((7, "dog"), (tally.Counted, tally.Counter));
    }

    [Fact]
    public void A_struct_record_is_filled_field_property_and_array_alike()
    {
        var pen = JsonRecord.Read<Pen>("{\"Sheep\":3,\"Gate\":2,\"Moods\":[\"Panicked\",1]}");
        Assert.Equal((3, 2), (pen.Sheep, pen.Gate));
        Assert.Equal(new[] { Mood.Panicked, Mood.Restless }, pen.Moods);
        Assert.Equal("{\"Sheep\":3,\"Moods\":[\"Panicked\",\"Restless\"],\"Gate\":2}", JsonRecord.Write(pen, indented: false));
    }

    public static TheoryData<Func<string, object>, string, string> GenericCases => new()
    {
        { t => JsonRecord.Read<Crate<Mood>>(t), "{\"Item\":\"Calm\",\"Items\":[\"Panicked\"],\"ByName\":{\"a\":{\"A\":5}}}",
          "{\"Item\":\"Calm\",\"Items\":[\"Panicked\"],\"ByName\":{\"a\":{\"A\":5,\"B\":2}}}" },
        { t => JsonRecord.Read<Crate<Spot>>(t), "{\"Item\":{\"X\":1},\"Items\":[{\"Y\":2}]}",
          "{\"Item\":{\"X\":1,\"Y\":0},\"Items\":[{\"X\":0,\"Y\":2}],\"ByName\":null}" },
        { t => JsonRecord.Read<Crate<string>>(t), "{\"Item\":\"x\"}", "{\"Item\":\"x\",\"Items\":null,\"ByName\":null}" },
    };

    [Theory]
    [MemberData(nameof(GenericCases))]
    public void A_generic_record_reads_and_writes_for_each_type_argument(Func<string, object> read, string text, string written)
    {
        Assert.Equal(written, JsonRecord.Write(read(text), indented: false));
    }

    [Fact]
    public void A_member_of_a_type_that_cannot_be_stored_is_left_out_with_a_warning()
    {
        Assert.Equal("{\"Before\":1,\"After\":2}", JsonRecord.Write(new WithClock(), indented: false));
        Assert.True(Log.Contains("WithClock has members of types that cannot be stored, left out: When (DateTime)"));
    }

    [Fact]
    public void A_type_that_is_no_record_is_refused_at_the_top_level()
    {
        var e = Assert.Throws<ArgumentException>(() => JsonRecord.Read("{}", typeof(Uri)));
        Assert.Contains("Uri is not one", e.Message, StringComparison.Ordinal);
    }
}
