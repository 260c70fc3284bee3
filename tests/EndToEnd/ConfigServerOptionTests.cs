using ConfigServer;
using SheepHerd;

namespace EndToEnd;

public class ConfigServerOptionTests
{
    [Theory]
    // arguments, embedded, offline, url, region
    [InlineData("", true, false, null, RegionAnswer.NotInEEA)]
    [InlineData("--region InEEA", true, false, null, RegionAnswer.InEEA)]
    [InlineData("--offline", false, true, null, RegionAnswer.NotInEEA)]
    [InlineData("--config-server http://10.0.0.5:5080/", false, false, "http://10.0.0.5:5080", RegionAnswer.NotInEEA)]
    [InlineData("--ad-profile p.json --config-server https://config.example", false, false, "https://config.example", RegionAnswer.NotInEEA)]
    public void The_run_talks_to_the_server_the_options_choose(string args, bool embedded, bool offline, string? url, RegionAnswer region)
    {
        var o = ConfigServerOption.Parse(Split(args), out string? error);
        Assert.True(o != null, error);
        Assert.Equal((embedded, offline, url, region), (o.Embedded, o.Offline, o.Url, o.Region));
    }

    [Theory]
    [InlineData("--config-server", "--config-server needs")]
    [InlineData("--config-server --offline", "--config-server needs")]
    [InlineData("--config-server file:///etc/passwd", "--config-server needs")]
    [InlineData("--config-server http://host:1/?x=1", "--config-server needs")]
    [InlineData("--offline --config-server http://127.0.0.1:5080", "--offline and --config-server exclude each other")]
    [InlineData("--region inEEA", "--region needs one of InEEA, NotInEEA, Unknown, Failing")]
    [InlineData("--region 0", "--region needs one of")]
    [InlineData("--offline --region InEEA", "--region sets the embedded server's answer")]
    public void Malformed_or_contradicting_options_are_refused(string args, string error)
    {
        Assert.Null(ConfigServerOption.Parse(Split(args), out string? why));
        Assert.StartsWith(error, why);
    }

    static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
