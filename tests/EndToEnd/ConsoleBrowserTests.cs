using ConfigServer;
using ConfigServer.AdminConsole;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace EndToEnd;

/// <summary>
/// The studio console in a real browser (headless Chromium through its driver) against a server
/// started here, and the game asking that server afterwards. Without the browser the tests say
/// which packages to install and pass as skipped.
/// </summary>
public sealed class ConsoleBrowserTests : IDisposable
{
    const string AdminPassword = "admin-password-0123";
    const string ViewerPassword = "viewer-password-0123";

    readonly string _dir = GameProcess.TempFolder("console");
    readonly ConfigServerHost _server;
    readonly ChromeDriver? _browser;

    public ConsoleBrowserTests()
    {
        var options = new ConfigServerOptions { DataFolder = Path.Combine(_dir, "server"), AdsFolder = CopyShippedAds() };
        Assert.Equal(0, Accounts.Create(options, "ana", ConsoleRole.Admin, AdminPassword, TextWriter.Null, TextWriter.Null));
        Assert.Equal(0, Accounts.Create(options, "vic", ConsoleRole.Viewer, ViewerPassword, TextWriter.Null, TextWriter.Null));
        _server = ConfigServerHost.Start(options);
        string? browser = ChromiumFactAttribute.Browser, driver = ChromiumFactAttribute.Driver;
        // Without them the tests are skipped by their attribute; the fixture builds no browser.
        if (browser == null || driver == null) return;
        var chrome = new ChromeOptions { BinaryLocation = browser };
        // A fresh profile, and none of the browser's own traffic: the machine may have no network at all.
        chrome.AddArguments("--headless=new", "--window-size=1280,1400", "--disable-gpu", "--disable-dev-shm-usage",
            "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--disable-quic",
            "--user-data-dir=" + Path.Combine(_dir, "browser-profile"));
        // Chromium's sandbox cannot start as root (CI runs as root); anyone else keeps it.
        if (Environment.UserName == "root") chrome.AddArgument("--no-sandbox");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(driver)!, Path.GetFileName(driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        _browser = new ChromeDriver(service, chrome, TimeSpan.FromSeconds(60));
    }

    string CopyShippedAds()
    {
        string ads = Path.Combine(_dir, "ads");
        foreach (string file in Directory.GetFiles(ConfigServerOptions.ShippedAdsFolder, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(ads, Path.GetRelativePath(ConfigServerOptions.ShippedAdsFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return ads;
    }

    public void Dispose()
    {
        _browser?.Quit();
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    ChromeDriver Browser => _browser!;

    void Open(string path) => Browser.Navigate().GoToUrl(_server.BaseAddress + path);

    void LogIn(string name, string password)
    {
        Open("/console/login");
        Browser.FindElement(By.Id("Name")).SendKeys(name);
        Browser.FindElement(By.Id("Password")).SendKeys(password);
        Send(Browser.FindElement(By.Id("SignIn")));
    }

    void Screenshot(string page) => Browser.GetScreenshot().SaveAsFile(Path.Combine(ScreenshotFolder, page + ".png"));

    static string ScreenshotFolder
    {
        get
        {
            string folder = Path.Combine(AppContext.BaseDirectory, "console-screenshots");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Clicks a button that sends its form and waits until the next page has replaced this one.</summary>
    static void Send(IWebElement button)
    {
        button.Click();
        for (int i = 0; i < 200; i++)
        {
            try
            {
                _ = button.Enabled;
            }
            catch (WebDriverException)
            {
                // Stale, or (mid-navigation) "does not belong to the document": the old page is gone.
                return;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("the page did not change after the click");
    }

    IWebElement Sequence(string placement, int adtype) => Browser.FindElement(By.Id("seq-" + placement + "-" + adtype));

    string[] Networks(string placement, int adtype) =>
        Sequence(placement, adtype).FindElements(By.CssSelector("td.network")).Select(e => e.Text).ToArray();

    [ChromiumFact]
    public void An_administrator_moves_a_new_network_to_the_top_and_the_next_game_shows_it()
    {
        LogIn("ana", AdminPassword);
        Assert.True(Browser.PageSource.Contains("Signed in as ana", StringComparison.Ordinal), Browser.PageSource);
        Screenshot("titles");
        Send(Browser.FindElement(By.Id("title-101-Google")));
        Screenshot("title");

        // Add InMobi to the end-of-level sequence, then press "up" until it leads.
        Sequence("GamePlayInterstitial", 2).FindElement(By.XPath(".//select[@name='network']/option[.='INMOBIINTERSTITIAL']")).Click();
        Send(Sequence("GamePlayInterstitial", 2).FindElement(By.CssSelector("button[value=add]")));
        for (int at = 3; at > 0; at--)
            Send(Sequence("GamePlayInterstitial", 2).FindElement(By.CssSelector("button[value='up-" + at + "']")));
        Assert.Equal(["INMOBIINTERSTITIAL", "VUNGLEVIDEOINTERSTITIAL", "ADCOLONYVIDEOINTERSTITIAL", "KESTRAADSVIDEOINTERSTITIAL"],
            Networks("GamePlayInterstitial", 2));

        Open("/console/audit");
        Screenshot("audit");
        Assert.Contains("network sequence", Browser.FindElement(By.Id("audit")).Text);
        Assert.Contains("ana", Browser.FindElement(By.Id("audit")).Text);

        string data = Path.Combine(_dir, "game");
        File.WriteAllText(Path.Combine(_dir, "run.script"), FlowScripts.WinAndLeave(16));
        var run = GameProcess.Run(GameProcess.GameDll, ["--headless", "--strict", "--seed", "3", "--data-dir", data,
            "--script", Path.Combine(_dir, "run.script"), "--ad-profile", GameProcess.FullFillProfile(_dir), "--config-server", _server.BaseAddress],
            TimeSpan.FromMinutes(3));
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.True(run.ExitCode == 0, log + run.Errors);
        Assert.Contains("Lumora: (INTERSTITIAL) Showing INMOBIINTERSTITIAL at GamePlayInterstitial", log);
    }

    [ChromiumFact]
    public void Refusals_and_escaping()
    {

        // A wrong password: the login page again, with the reason, and no session.
        LogIn("ana", "not-the-password");
        Assert.Equal("Wrong name or password.", Browser.FindElement(By.Id("error")).Text);
        Screenshot("login");
        Open("/console");
        Assert.Contains("/console/login", Browser.Url);

        LogIn("ana", AdminPassword);

        // A form without its antiforgery token is refused before it reaches the page.
        Open("/console/title/101/Google");
        Browser.ExecuteScript("document.querySelector('#record input[name=__RequestVerificationToken]').remove()");
        Browser.FindElement(By.Id("FullScreenAdInterval")).SendKeys("45");
        Send(Browser.FindElement(By.Id("SaveRecord")));
        Assert.Contains("HTTP ERROR 400", Browser.PageSource);
        Open("/console/title/101/Google");
        Assert.Equal("", Browser.FindElement(By.Id("FullScreenAdInterval")).GetAttribute("value"));

        // An upload that is not a picture, whatever its name says.
        Open("/console/promo/102");
        string fake = Path.Combine(_dir, "icon.png");
        File.WriteAllText(fake, "<html>not a picture</html>");
        Browser.FindElement(By.Id("File")).SendKeys(fake);
        Send(Browser.FindElement(By.Id("Upload")));
        Assert.Equal("Not saved: The file is not a PNG or GIF picture", Browser.FindElement(By.Id("error")).Text);
        Assert.Equal(3, Directory.GetFiles(Path.Combine(_dir, "ads", "102")).Length);

        // A real picture is stored under a name the server makes and shown as a thumbnail.
        Open("/console/promo/102");
        Browser.FindElement(By.Id("File")).SendKeys(Path.Combine(_dir, "ads", "102", "icon.png"));
        Send(Browser.FindElement(By.Id("Upload")));
        Assert.StartsWith("Creative 102/icon-", Browser.FindElement(By.Id("message")).Text);
        Assert.Equal(4, Directory.GetFiles(Path.Combine(_dir, "ads", "102")).Length);

        // A script in a sentence is saved as text and shown as text.
        const string Hostile = "<script>document.title='owned'</script><b>Herd</b>";
        Browser.FindElement(By.Id("NewSentence")).SendKeys(Hostile);
        Send(Browser.FindElement(By.Id("SaveSentences")));
        Screenshot("promo");
        Assert.Contains(Hostile, Browser.FindElements(By.CssSelector("td.sentence")).Select(e => e.Text));
        Assert.DoesNotContain("owned", Browser.Title);
        Assert.Empty(Browser.FindElements(By.CssSelector("td.sentence b")));
        Assert.Contains("&lt;script&gt;document.title", Browser.PageSource);

        // A read-only account sees the forms switched off; a change sent anyway is refused and nothing moves.
        Send(Browser.FindElement(By.Id("Logout")));
        LogIn("vic", ViewerPassword);
        Open("/console/title/101/Google");
        Assert.False(Browser.FindElement(By.Id("SaveRecord")).Enabled);
        Browser.ExecuteScript("document.querySelectorAll('fieldset').forEach(f => f.disabled = false)");
        Send(Sequence("GamePlayInterstitial", 2).FindElement(By.CssSelector("button[value='down-0']")));
        Assert.Contains("Refused: the account vic may look but not change.", Browser.PageSource);
        Open("/console/title/101/Google");
        Assert.Equal(["VUNGLEVIDEOINTERSTITIAL", "ADCOLONYVIDEOINTERSTITIAL", "KESTRAADSVIDEOINTERSTITIAL"], Networks("GamePlayInterstitial", 2));
    }
}
