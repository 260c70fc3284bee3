namespace ConfigServer.AdminConsole;

/// <summary>The console's accounts: a name, a slow salted hash of the password, a role.</summary>
public interface IAccountStore
{
    /// <summary>Adds the account, or gives an existing one the new password and role.</summary>
    void Set(string name, string passwordHash, ConsoleRole role);

    /// <summary>The stored hash and role, or null when there is no such account.</summary>
    (string PasswordHash, ConsoleRole Role)? Find(string name);

    int Count();
}

public enum ConsoleRole
{
    /// <summary>May look and change.</summary>
    Admin,
    /// <summary>May look only.</summary>
    Viewer,
}
