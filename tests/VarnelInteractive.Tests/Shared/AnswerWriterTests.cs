/*
 * Holds two JSON writers to the same text: ConfigAnswerWriter on the server side and the engine's
 * JsonHelper and JsonRecord. One test finds the protocol's record classes by reflection, fills two
 * rows of each with Filled and compares the lists, so a new record is covered without being added
 * here. The other checks the shapes built by hand: project, empty list, cross-promo titles and
 * region. A field type that Filled does not know fails the test and asks for a value.
 */
using System.Reflection;
using Kestra.Json;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Tests.Shared;

/// <summary>
/// The server writes its answers with the protocol's own writer, the game reads them with the engine's
/// record reader: the writer must give, character for character, what the engine's writer gives.
/// </summary>
public class AnswerWriterTests
{
    // Escapes, controls, C1, line separator, non-ASCII, a pair and both lone halves of one.
    const string Awkward = "q\"b\\n\nr\rt\tb\bf\f\u0001\u001f\u007f\u0085\u2028<&>'+ é 😀 \ud800 x \udc00";

    static readonly Assembly Wire = typeof(ConfigProtocol).Assembly;

    // Every record of the protocol: a class with public instance fields.
    public static TheoryData<string> Records() => new(Wire.GetExportedTypes()
        .Where(t => t.IsClass && !t.IsAbstract && t.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0)
        .Select(t => t.FullName!));

    /// <summary>
    /// Two rows are written, one with its fields unset and one with extreme values, so null
    /// handling, escaping and the separator between rows are compared together.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void A_list_of_any_wire_record_is_written_as_the_engine_writes_it(string typeName)
    {
        Type type = Wire.GetType(typeName, throwOnError: true)!;
        Array rows = Array.CreateInstance(type, 2);
        rows.SetValue(Filled(type, awkward: false), 0);
        rows.SetValue(Filled(type, awkward: true), 1);

        // The type is known only at run time, so the generic method is closed by reflection. The
        // brackets wrap the array as the single argument; passed bare, an array of records would
        // be taken as the argument list itself.
        var wire = (string)typeof(ConfigAnswerWriter).GetMethod(nameof(ConfigAnswerWriter.WriteList))!.MakeGenericMethod(type).Invoke(null, [rows])!;
        // ToJson has overloads, so the one with two parameters is picked by count. Single throws
        // if a second such overload appears.
        var engine = (string)typeof(JsonHelper).GetMethods().Single(m => m.Name == nameof(JsonHelper.ToJson) && m.GetParameters().Length == 2)
            .MakeGenericMethod(type).Invoke(null, [rows, false])!;
        Assert.Equal(engine, wire);
    }

    [Fact]
    public void The_answer_shapes_are_the_engine_writers_text()
    {
        var record = new ORVVariables { TestAds = true, ShowAds = false, ShowCrossPromo = true, EnableLog = true, CampaignType = 3, CampaignOverride = -2, FullScreenAdInterval = 90 };
        Assert.Equal(JsonRecord.Write(record, indented: false), ConfigAnswerWriter.WriteProject(record));
        // A null interval is left out altogether, not written as null, so this text is spelled out
        // in full.
        record.FullScreenAdInterval = null;
        Assert.Equal("{\"TestAds\":true,\"ShowAds\":false,\"ShowCrossPromo\":true,\"EnableLog\":true,\"CampaignType\":3,\"CampaignOverride\":-2}",
            ConfigAnswerWriter.WriteProject(record));

        Assert.Equal(JsonHelper.ToJson(Array.Empty<CrossPromoURL>()), ConfigAnswerWriter.WriteList(Array.Empty<CrossPromoURL>()));

        PromoText[] texts = [new PromoText { Project = 103, PromoMessage = Awkward }, new PromoText { Project = 102 }];
        // The answer is two JSON documents joined by one line feed: titles under the key Id, then
        // texts under Project. The second text has no message, which covers a null string.
        Assert.Equal(JsonHelper.ToJson([new Title { Id = 102 }, new Title { Id = 103 }]) + "\n" + JsonHelper.ToJson(texts),
            ConfigAnswerWriter.WriteCrossPromoProjects([102, 103], texts));

        Assert.Equal(JsonRecord.Write(new Region { is_request_in_eea_or_unknown = true }, indented: false), ConfigAnswerWriter.WriteRegion(true));
        Assert.Equal(JsonRecord.Write(new Region(), indented: false), ConfigAnswerWriter.WriteRegion(false));
    }

    // A record with its fields at the edges of their types; unset (null, zero, false) when not awkward.
    static object Filled(Type type, bool awkward)
    {
        object record = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Unset values are written over the field initialisers too. A nullable int is a value
            // type, yet it must get null and not zero, hence the extra check.
            if (!awkward) { f.SetValue(record, f.FieldType.IsValueType && Nullable.GetUnderlyingType(f.FieldType) == null ? Activator.CreateInstance(f.FieldType) : null); continue; }
            // An unhandled field type throws with the record and field name, so a new kind of
            // field cannot pass untested.
            object value = f.FieldType switch
            {
                _ when f.FieldType == typeof(string) => Awkward,
                _ when f.FieldType == typeof(int) || f.FieldType == typeof(int?) => int.MinValue,
                _ when f.FieldType == typeof(bool) => true,
                _ when f.FieldType == typeof(string[]) => new[] { Awkward, "" },
                _ => throw new InvalidOperationException(type.Name + "." + f.Name + " is a " + f.FieldType.Name + ": give this test a value of it"),
            };
            f.SetValue(record, value);
        }
        return record;
    }

    /// <summary>
    /// Gives the engine writer an object with the key Id, the name the titles line uses; PromoText
    /// names the same number Project.
    /// </summary>
    [StoredRecord]
    internal sealed class Title
    {
        public int Id;
    }

    /// <summary>
    /// The field name is the JSON key, so it has to match the text of WriteRegion exactly.
    /// </summary>
    [StoredRecord]
    internal sealed class Region
    {
        public bool is_request_in_eea_or_unknown;
    }
}
