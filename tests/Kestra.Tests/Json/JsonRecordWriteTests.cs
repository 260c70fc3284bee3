/*
 * Checks the text JsonRecord produces and that reading it restores the same values. Exact-text
 * tests pin member order, indentation and independence from culture, while round-trip tests read
 * the text back and compare values, down to the bits for floating point. Cultures.Under runs some
 * of them with a decimal comma and a Unicode minus, so that any formatting by the current culture
 * shows up. The remaining tests cover values with no plain JSON form: non-finite numbers,
 * undefined enum values and reference cycles.
 */
using System.Numerics;
using System.Text.Json;
using Kestra.Json;
using Kestra.Platform;

namespace Kestra.Tests.Json;

public class JsonRecordWriteTests
{
    public JsonRecordWriteTests()
    {
        Log.ToConsole = false;
        // xUnit builds a new instance for each test case, so this drops earlier captured messages
        // and Log.Contains can't match a warning left by a previous case.
        Log.ClearCapture();
    }

    [Fact]
    public void Writes_fields_in_declaration_order_then_properties_skipping_static_and_not_stored()
    {
        // Ordered declares the property Speed before the field Mid, yet Speed comes last here
        // because fields are written first. Shared, Hidden and the getter-only property are
        // absent.
        const string expected = "{\n  \"Zeta\": 1,\n  \"Alpha\": \"a\",\n  \"Mid\": -0.25,\n  \"On\": true,\n  \"Empty\": [],\n  \"Speed\": 1.5\n}";
        Assert.Equal(expected, JsonRecord.Write(new Ordered()));
        Assert.Equal("{\"Zeta\":1,\"Alpha\":\"a\",\"Mid\":-0.25,\"On\":true,\"Empty\":[],\"Speed\":1.5}", JsonRecord.Write(new Ordered(), indented: false));
    }

    [Fact]
    public void Same_values_give_same_text_whatever_the_culture_or_insertion_order()
    {
        // Both records hold equal values but fill Counts in opposite orders, so equal text shows
        // that the keys are sorted. The order is by character code: "B" (66) comes before "a" (97)
        // and "b" (98).
        var a = new Everything { Speed = -1234.5f, Precise = -0.001, Count = -3, Big = -5_000_000_000 };
        a.Counts["b"] = 2;
        a.Counts["a"] = 1;
        a.Counts["B"] = 3;
        var b = new Everything { Speed = -1234.5f, Precise = -0.001, Count = -3, Big = -5_000_000_000 };
        b.Counts["B"] = 3;
        b.Counts["a"] = 1;
        b.Counts["b"] = 2;

        string invariant = JsonRecord.Write(a);
        string comma = Cultures.Under(Cultures.DecimalComma(), () => JsonRecord.Write(b));

        Assert.Equal(invariant, comma);
        Assert.Contains("\"Speed\": -1234.5", invariant);
        Assert.Contains("\"Count\": -3", invariant);
        Assert.Contains("\"Counts\": {\n    \"B\": 3,\n    \"a\": 1,\n    \"b\": 2\n  }", invariant);
    }

    [Fact]
    public void Every_supported_kind_survives_a_round_trip()
    {
        // The members set here differ from Everything's initialisers, so one that Read failed to
        // restore would keep its default and make the second text differ from the first.
        var source = new Everything
        {
            Count = int.MinValue,
            Big = long.MaxValue,
            Flag = false,
            Name = "quote \" slash \\ tab \t newline \n bell \u0007 é 🐑",
            Mood = Mood.Panicked,
            Maybe = 12,
            Scores = new() { 3, -4 },
            Tags = new[] { "x", "" },
            Counts = new() { ["k"] = 8 },
            Stick = new Vector2(-1, 0.5f),
            Pos = new Vector3(0.1f, 0.2f, 0.3f),
            Turn = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
            Nested = null,
            Spot = new Spot { X = -1, Y = 9 },
            Items = new() { new Inner { A = 10, B = 20 }, new Inner() },
        };

        string text = JsonRecord.Write(source);
        var back = JsonRecord.Read<Everything>(text);

        Assert.Equal(text, JsonRecord.Write(back));
        Assert.Equal(source.Name, back.Name);
        Assert.Equal(Mood.Panicked, back.Mood);
        Assert.Null(back.Nested);
        Assert.Equal(source.Turn, back.Turn);
        Assert.Equal(20, back.Items[0].B);
        using var doc = JsonDocument.Parse(text); // any standard parser accepts it
        Assert.Equal("Panicked", doc.RootElement.GetProperty("Mood").GetString());
        Assert.Equal(0.3f, doc.RootElement.GetProperty("Pos").GetProperty("z").GetSingle());
    }

    /// <summary>
    /// Edge cases for shortest-digits formatting: the smallest and largest magnitudes, negative
    /// zero, and 16777216, which is 2^24, where floats stop holding every whole number.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, -0f, 1e-10f, 16777216f, 123456.79f,
    };

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double can't hold; the literal is already rounded to
    /// 9007199254740992 when compiled, and that is the value that must return.
    /// </summary>
    public static TheoryData<double> Doubles => new()
    {
        0.1 + 0.2, 1.0 / 3.0, double.Epsilon, double.MaxValue, -0.0, Math.PI * 1e-300, 9007199254740993.0,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_come_back_bit_exact(float value)
    {
        string text = Cultures.Under(Cultures.DecimalComma(), () => JsonRecord.Write(new Everything { Speed = value }));
        float back = Cultures.Under(Cultures.DecimalComma(), () => JsonRecord.Read<Everything>(text).Speed);
        // Comparing bits tells -0 from 0, which an ordinary float comparison treats as equal.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Theory]
    [MemberData(nameof(Doubles))]
    public void Doubles_come_back_bit_exact(double value)
    {
        string text = Cultures.Under(Cultures.DecimalComma(), () => JsonRecord.Write(new Everything { Precise = value }));
        double back = Cultures.Under(Cultures.DecimalComma(), () => JsonRecord.Read<Everything>(text).Precise);
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_numbers_are_written_as_zero_with_a_warning(float value)
    {
        // The value is placed both in a plain field and inside a vector, as both places must fall
        // back to zero. Parsing with JsonDocument also proves the output is valid, since JSON has
        // no literal for NaN or infinity.
        string text = JsonRecord.Write(new Everything { Speed = value, Pos = new Vector3(value, 1, 1) });

        using var doc = JsonDocument.Parse(text);
        Assert.Equal(0f, doc.RootElement.GetProperty("Speed").GetSingle());
        Assert.Equal(0f, doc.RootElement.GetProperty("Pos").GetProperty("x").GetSingle());
        Assert.True(Log.Contains("'Speed' is not a finite number"));
    }

    [Fact]
    public void Undefined_enum_values_are_written_as_numbers_and_read_back()
    {
        // 42 has no name in Mood, so it is written as a bare number, which the reader accepts for
        // enums; the value survives even though no member defines it.
        string text = JsonRecord.Write(new Everything { Mood = (Mood)42 });

        Assert.Contains("\"Mood\": 42", text);
        Assert.Equal((Mood)42, JsonRecord.Read<Everything>(text).Mood);
    }

    [Fact]
    public void A_reference_cycle_fails_clearly_instead_of_overflowing_the_stack()
    {
        var node = new Node();
        // A node that is its own Next is the shortest cycle. Unbounded recursion would end the
        // whole test process, because .NET can't catch a stack overflow, so the writer has to
        // throw first.
        node.Next = node;

        var e = Assert.Throws<InvalidOperationException>(() => JsonRecord.Write(node));
        Assert.Contains("cycle", e.Message);
    }
}
