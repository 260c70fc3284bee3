/*
 * Checks where the cache folder is placed and when StartupProfile.Begin declines to use one. Begin
 * answers null both for a headless run and for a folder that cannot be created, so neither case
 * reaches the caller as an exception.
 */
using Kestra.Platform;
using Kestra.Tests.Storage;

namespace Kestra.Tests.Host;

public class StartupProfileTests
{
    public static TheoryData<string?, string> CacheHomes => new()
    {
        { "/var/cache/player", "/var/cache/player" },
        // A relative or empty setting is not a place: the user's own cache folder is used.
        { "relative/cache", DefaultBase() },
        { "", DefaultBase() },
        { null, DefaultBase() },
    };

    /// <summary>
    /// Linux needs its own branch because .NET maps LocalApplicationData there to the data folder,
    /// not to ~/.cache.
    /// </summary>
    static string DefaultBase() => OperatingSystem.IsLinux()
        ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
        : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);

    [Theory]
    [MemberData(nameof(CacheHomes))]
    public void The_cache_folder_follows_the_platform_convention_under_company_and_product(string? xdgCacheHome, string expectedBase)
    {
        Assert.Equal(Path.Combine(expectedBase, AppInfo.CompanyName, AppInfo.ProductName), AppInfo.DefaultCacheFolder(xdgCacheHome));
    }

    [Fact]
    public void A_headless_run_leaves_the_cache_alone()
    {
        using var temp = new TempFolder();
        string folder = temp.File("cache");
        Assert.Null(StartupProfile.Begin(new HostOptions { Headless = true }, folder));
        // Null alone would not show that the disk was untouched, so the folder's absence is
        // checked too.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_cache_that_cannot_be_made_costs_the_window_run_nothing_but_time()
    {
        using var temp = new TempFolder();
        // A file where the folder should be.
        string blocked = temp.File("cache");
        File.WriteAllText(blocked, "not a folder");
        // The path runs through an ordinary file, so creating the directory must fail whatever
        // rights the user has. The file's content is compared afterwards to show that it was not
        // replaced.
        Assert.Null(StartupProfile.Begin(new HostOptions(), Path.Combine(blocked, "inner")));
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }
}
