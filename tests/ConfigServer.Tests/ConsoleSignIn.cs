using System.Text.RegularExpressions;
using ConfigServer.AdminConsole;

namespace ConfigServer.Tests;

/// <summary>
/// An HTTP client signed in to a server's console as a browser would be: the login form's token read
/// from the page, the session kept in the client's cookies. The account is made in the server's data
/// folder first, as the --create-viewer command makes it.
/// </summary>
public static class ConsoleSignIn
{
    public const string Name = "dash-viewer";
    public const string Password = "a long enough password";

    /// <param name="baseAddress">The server (or the balancer in front of its replicas).</param>
    /// <param name="dataFolder">Its data folder, which holds the console's keys.</param>
    /// <param name="database">Its --database, when it is not the data folder's SQLite file.</param>
    public static HttpClient Viewer(string baseAddress, string dataFolder, string? database = null)
    {
        // A second call finds the account there already, which is fine.
        Accounts.Create(new ConfigServerOptions { DataFolder = dataFolder, Database = database }, Name, ConsoleRole.Viewer, Password, TextWriter.Null, TextWriter.Null);
        var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        string page = http.GetStringAsync(baseAddress + "/console/login").GetAwaiter().GetResult();
        var token = Regex.Match(page, "__RequestVerificationToken\"[^>]*value=\"([^\"]+)\"");
        if (!token.Success) throw new InvalidOperationException("no form token on the login page");
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["Name"] = Name,
            ["Password"] = Password,
            ["__RequestVerificationToken"] = token.Groups[1].Value,
        });
        using var answer = http.PostAsync(baseAddress + "/console/login", form).GetAwaiter().GetResult();
        if ((int)answer.StatusCode != 302) throw new InvalidOperationException("sign-in answered " + (int)answer.StatusCode);
        return http;
    }
}
