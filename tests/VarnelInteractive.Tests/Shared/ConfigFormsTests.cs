/*
 * Pins the fields, their order and the addresses of the configuration requests. TitleOn fills the
 * kit settings and copies them into the shared identity, and the ConfigForms builders called
 * without arguments then read that state, so a test holds the returned scope for as long as it
 * builds forms. Names and Value take a form apart, while Encode gives the text as it is sent. The
 * tests that pass everything in as arguments need no scope.
 */
using Kestra.Net;
using Kestra.Platform;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Shared;

public class ConfigFormsTests
{
    static string[] Names(FormFields f) => f.Select(x => x.Name).ToArray();

    /// <summary>
    /// Assert.Single fails on a missing name and on a repeated one, so reading a value also proves
    /// that the field occurs exactly once.
    /// </summary>
    static string Value(FormFields f, string name) => Assert.Single(f, x => x.Name == name).Value;

    /// <summary>The kit settings as a title ships them, then the identity copied the way start-up copies it.</summary>
    static KitScope TitleOn(Platforms platform)
    {
        var kit = new KitScope(withWorld: false);
        kit.Settings(s =>
        {
            s.ProjectID = 101;
            // Chosen so that escaping shows in the encoded form: & becomes %26, = becomes %3D and
            // ñ becomes its two UTF-8 bytes, %C3%B1.
            s.UserSignature = "sig&=ñ";
            s.Platform = platform;
            s.Brand = Brands.Quellan;
            s.Category = ProjectCategory.Casual;
        });
        // Has to follow Settings, because it copies what they hold at that moment; the house ad
        // forms send the copied platform.
        ORVSettings.OverrideSharedData();
        AppInfo.Version = "2.4.1";
        return kit;
    }

    [Fact]
    public void Each_request_sends_its_fields_in_protocol_order_with_names_as_text()
    {
        using var kit = TitleOn(Platforms.Apple);

        var project = ConfigForms.Project();
        Assert.Equal(["ProjectId", "Signature", "Version", "Platform"], Names(project));
        Assert.Equal("ProjectId=101&Signature=sig%26%3D%C3%B1&Version=2.4.1&Platform=Apple", project.Encode());
        Assert.Equal(["ProjectId", "Signature", "Platform"], Names(ConfigForms.Placements()));
        var network = ConfigForms.NetworkData();
        Assert.Equal(["ProjectId", "Signature", "Platform", "Brand"], Names(network));
        Assert.Equal("Quellan", Value(network, "Brand"));
        var titles = ConfigForms.CrossPromoProjects();
        Assert.Equal(["ProjectId", "Signature", "Platform", "Brand", "Category"], Names(titles));
        Assert.Equal(("101", "Casual"), (Value(titles, "ProjectId"), Value(titles, "Category")));
    }

    /// <summary>
    /// Only the KestraStore row tells the two sources apart: the kit keeps KestraStore while the
    /// shared identity holds Google. A form that read the wrong one would still pass the other
    /// rows.
    /// </summary>
    [Theory]
    // kit platform, requests 1-3 send, requests 4-5 send
    [InlineData(Platforms.KestraStore, "KestraStore", "Google")]
    [InlineData(Platforms.Google, "Google", "Google")]
    [InlineData(Platforms.Amazon, "Amazon", "Amazon")]
    public void Kit_requests_send_the_kit_platform_and_house_ad_requests_the_shared_one(Platforms kitPlatform, string kitRequests, string houseAdRequests)
    {
        using var kit = TitleOn(kitPlatform);

        Assert.Equal(kitRequests, Value(ConfigForms.Project(), "Platform"));
        Assert.Equal(kitRequests, Value(ConfigForms.Placements(), "Platform"));
        Assert.Equal(kitRequests, Value(ConfigForms.NetworkData(), "Platform"));
        Assert.Equal(houseAdRequests, Value(ConfigForms.CrossPromoProjects(), "Platform"));
        Assert.Equal(houseAdRequests, Value(ConfigForms.CrossPromoFiles([5]), "Platform"));
    }

    /// <summary>
    /// The number in the name is the position in the list, counted from 1, and the value is the
    /// title: 12, 7, 30 become ProjectId1 to ProjectId3 unsorted, and Count is 3. An empty list
    /// leaves out the numbered fields but still sends Count=0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 7, 30 }, "ProjectId1=12&ProjectId2=7&ProjectId3=30&Signature=s&Platform=Google&Count=3")]
    [InlineData(new int[0], "Signature=s&Platform=Google&Count=0")]
    public void Creative_list_request_numbers_one_field_per_title_in_list_order(int[] titles, string body)
    {
        Assert.Equal(body, ConfigForms.CrossPromoFiles(titles, "s", Platforms.Google).Encode());
    }

    /// <summary>
    /// The first two rows differ in the closing slash of the base; either way exactly one slash
    /// stands before the path.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", ConfigRequestKind.Project, "http://127.0.0.1:5080/orv/fetchproject.php")]
    [InlineData("http://127.0.0.1:5080/", ConfigRequestKind.Placements, "http://127.0.0.1:5080/orv/fetchadplacements.php")]
    [InlineData("https://cfg.example", ConfigRequestKind.NetworkData, "https://cfg.example/varnelads/scripts/fetchnetworkdata.php")]
    [InlineData("https://cfg.example", ConfigRequestKind.CrossPromoProjects, "https://cfg.example/varnelads/scripts/fetchcpproject.php")]
    [InlineData("https://cfg.example", ConfigRequestKind.CrossPromoFiles, "https://cfg.example/varnelads/scripts/fetchcpadurl.php")]
    public void Request_address_is_the_base_followed_by_the_request_path(string baseAddress, ConfigRequestKind kind, string url)
    {
        Assert.Equal(url, ConfigProtocol.Url(baseAddress, ConfigProtocol.PathOf(kind)));
    }

    [Fact]
    public void Creative_address_joins_the_link_unescaped()
    {
        // The space and the slash in the link come through as they are, and the closing slash of
        // the base is not doubled.
        Assert.Equal("http://h/varnelads/ads/102/icon 1.png", ConfigProtocol.CreativeUrl("http://h/", "102/icon 1.png"));
    }
}
