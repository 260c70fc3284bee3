/*
 * Covers how JsonHelper carries arrays: wrapped in an object under the key "Data", in both
 * directions. A missing or null key reads as an empty array, while text that is not such an object
 * throws.
 */
using Kestra.Json;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Shared;

public class JsonHelperTests
{
    [Fact]
    public void Empty_array_travels_as_data_key_with_empty_array()
    {
        string text = JsonHelper.ToJson(Array.Empty<AdPlacementsServer>());
        Assert.Equal("{\"Data\":[]}", text);
        Assert.Empty(JsonHelper.FromJson<AdPlacementsServer>(text));
    }

    [Fact]
    public void Server_style_array_is_read_element_by_element()
    {
        // The second element has an additional Extra field, and its other values must still be
        // read correctly.
        const string answer = "{\"Data\":[{\"Placement\":\"MainMenu\",\"PlacementType\":\"Both\",\"Use\":1}," +
                              "{\"Placement\":\"PauseScreen\",\"PlacementType\":\"Network\",\"Use\":0,\"Extra\":5}]}";
        var items = JsonHelper.FromJson<AdPlacementsServer>(answer);
        Assert.Equal(2, items.Length);
        Assert.Equal(("MainMenu", "Both", 1), (items[0].Placement, items[0].PlacementType, items[0].Use));
        Assert.Equal(("PauseScreen", "Network", 0), (items[1].Placement, items[1].PlacementType, items[1].Use));

        // Pretty and compact forms read back to the same values.
        var back = JsonHelper.FromJson<AdPlacementsServer>(JsonHelper.ToJson(items, true));
        Assert.Equal(items.Select(i => i.Placement), back.Select(i => i.Placement));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Data\":null}")]
    public void Missing_data_gives_an_empty_array(string text) => Assert.Empty(JsonHelper.FromJson<int>(text));

    /// <summary>
    /// The bare array is valid JSON but lacks the wrapper object, and the plain sentence is not
    /// JSON at all. Both must raise exactly JsonFormatException, so a caller can handle them alike.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("Invalid signature")]
    public void Text_that_is_no_wrapper_is_a_format_error(string text) =>
        Assert.Throws<JsonFormatException>(() => JsonHelper.FromJson<int>(text));
}
