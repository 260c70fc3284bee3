using Microsoft.AspNetCore.Identity;

namespace ConfigServer.AdminConsole;

/// <summary>Making console accounts from the command line; there is no built-in account or password.</summary>
public static class Accounts
{
    public const int MinPasswordLength = 12;
    public const int MaxNameLength = 64;

    /// <summary>Adds (or resets) the account in the server's database, seeding it first if it is new. Answers the exit code.</summary>
    /// <exception cref="InvalidOperationException">The database cannot be opened.</exception>
    public static int Create(ConfigServerOptions options, string name, ConsoleRole role, string? password, TextWriter output, TextWriter errors)
    {
        if (name.Length == 0 || name.Length > MaxNameLength || name.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            errors.WriteLine("An account name is 1 to " + MaxNameLength + " characters without spaces");
            return 2;
        }
        if (password == null || password.Length < MinPasswordLength)
        {
            errors.WriteLine("The password (from " + Program.PasswordVariable + " or the first line of standard input) must have at least " + MinPasswordLength + " characters");
            return 2;
        }
        using var database = ServerDatabase.Open(options);
        database.Console.Set(name, new PasswordHasher<string>().HashPassword(name, password), role);
        output.WriteLine("Console account " + name + " (" + (role == ConsoleRole.Admin ? "administrator" : "read only") + ") saved in " + database.Shown);
        return 0;
    }
}
