namespace EndToEnd;

/// <summary>
/// A test that drives headless Chromium: skipped, saying which packages to install, where the browser or
/// its driver is not found. Both are looked up on the PATH, or named by SHEEPHERD_CHROMIUM and
/// SHEEPHERD_CHROMEDRIVER.
/// </summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public const string Missing = "the browser tests need Debian's chromium and chromium-driver (apt-get install -y chromium chromium-driver)";

    public ChromiumFactAttribute()
    {
        if (Browser == null || Driver == null) Skip = Missing;
    }

    public static string? Browser => Find("SHEEPHERD_CHROMIUM", "chromium");

    public static string? Driver => Find("SHEEPHERD_CHROMEDRIVER", "chromedriver");

    static string? Find(string setting, string name)
    {
        string? named = Environment.GetEnvironmentVariable(setting);
        if (!string.IsNullOrEmpty(named)) return File.Exists(named) ? named : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
