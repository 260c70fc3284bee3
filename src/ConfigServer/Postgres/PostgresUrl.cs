using Npgsql;

namespace ConfigServer.Postgres;

/// <summary>
/// Reads a database address of the form postgres://user:password@host:port/database?option=value
/// (user, password, port and options may be left out) into the driver's connection settings.
/// </summary>
public static class PostgresUrl
{
    public static bool IsPostgres(string? database) =>
        database != null && (database.StartsWith("postgres://", StringComparison.Ordinal) || database.StartsWith("postgresql://", StringComparison.Ordinal));

    /// <exception cref="InvalidOperationException">The address is not a PostgreSQL address the driver can use.</exception>
    public static NpgsqlConnectionStringBuilder Parse(string url)
    {
        if (!IsPostgres(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
            throw new InvalidOperationException("A PostgreSQL database is given as postgres://user@host:port/database");
        var b = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host.Trim('[', ']'),
            Port = uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')) is { Length: > 0 } db ? db : "postgres",
        };
        if (uri.UserInfo.Length > 0)
        {
            string[] parts = uri.UserInfo.Split(':', 2);
            b.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length == 2) b.Password = Uri.UnescapeDataString(parts[1]);
        }
        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=', 2);
            try
            {
                b[Uri.UnescapeDataString(kv[0])] = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
            }
            catch (ArgumentException e)
            {
                throw new InvalidOperationException("The database address has an unknown option \"" + Uri.UnescapeDataString(kv[0]) + "\": " + e.Message, e);
            }
        }
        return b;
    }

    /// <summary>The address without its password, for log lines.</summary>
    public static string Shown(NpgsqlConnectionStringBuilder b) => "postgres://" + (b.Username is { Length: > 0 } u ? u + "@" : "") + b.Host + ":" + b.Port + "/" + b.Database;
}
