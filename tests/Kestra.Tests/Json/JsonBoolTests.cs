/*
 * Writes a record of bools and reads it over one that holds the opposite values, so a bool the
 * reader skipped would show up as a mismatch.
 */
using Kestra.Json;

namespace Kestra.Tests.Json;

public class JsonBoolTests
{
    [StoredRecord]
    public class Switches
    {
        public bool On;
        public bool Off;
        public List<bool> Each = new();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bools_come_back_as_written_into_a_record_holding_the_opposite(bool value)
    {
        var written = new Switches { On = value, Off = !value, Each = { value, !value } };
        string text = JsonRecord.Write(written);
        // For true, the list starts as [false, true] and must end as exactly [true, false]:
        // replaced, not appended to.
        var back = new Switches { On = !value, Off = value, Each = { !value, value } };

        JsonRecord.Overwrite(text, back);

        Assert.Equal((value, !value), (back.On, back.Off));
        Assert.Equal(new[] { value, !value }, back.Each);
        Assert.Contains("\"On\": " + (value ? "true" : "false"), text);
    }
}
