using Microsoft.Extensions.Logging;

namespace ConfigServer;

/// <summary>
/// The configuration server on its own: <c>--urls http://127.0.0.1:5080 --data DIR</c>, optionally
/// <c>--region InEEA|NotInEEA|Unknown|Failing</c>, <c>--seed FILE</c>, <c>--ads DIR</c>,
/// <c>--database postgres://user@host:port/db</c> (replicas sharing one database; default the SQLite
/// file in the data folder) and <c>--replica NAME</c> (the name its metrics carry).
/// <c>--child</c> runs it for the program that started it (see <see cref="ChildServer"/>): on loopback at
/// a free port unless <c>--urls</c> says otherwise, until its standard input closes; <c>--start-profile FILE</c>
/// records what its start compiles there, and compiles it ahead on the next start.
/// <c>hash-signature</c> reads a signature from standard input and prints the salt and hash for a seed file.
/// <c>--create-admin NAME</c> (or <c>--create-viewer NAME</c>, read only) adds a console account to the
/// data folder's database and exits; the password comes from the environment variable
/// <see cref="PasswordVariable"/> or else the first line of standard input.
/// </summary>
public static class Program
{
    public const string PasswordVariable = "CONFIGSERVER_ACCOUNT_PASSWORD";


    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "hash-signature") return HashSignature();
        string? url = null;
        string data = "data";
        bool child = false;
        string? startProfile = null;
        string? seed = null, ads = null, account = null, database = null, replica = null;
        var role = AdminConsole.ConsoleRole.Admin;
        RegionAnswer? region = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--urls" when value != null: url = value; i++; break;
                case "--data" when value != null: data = value; i++; break;
                case "--seed" when value != null: seed = value; i++; break;
                case "--ads" when value != null: ads = value; i++; break;
                case "--database" when value != null: database = value; i++; break;
                case "--replica" when value != null: replica = value; i++; break;
                case ChildServer.Flag: child = true; break;
                case "--start-profile" when value != null: startProfile = value; i++; break;
                case "--create-admin" when value != null: account = value; role = AdminConsole.ConsoleRole.Admin; i++; break;
                case "--create-viewer" when value != null: account = value; role = AdminConsole.ConsoleRole.Viewer; i++; break;
                case "--region" when value != null && Enum.TryParse(value, ignoreCase: true, out RegionAnswer answer) && Enum.IsDefined(answer): region = answer; i++; break;
                default:
                    Console.Error.WriteLine("Unknown or incomplete option \"" + args[i] + "\". Options: --urls URL --data DIR [--child [--start-profile FILE]] [--region InEEA|NotInEEA|Unknown|Failing] [--seed FILE] [--ads DIR] [--database postgres://USER@HOST:PORT/DB] [--replica NAME] [--create-admin NAME | --create-viewer NAME]; or hash-signature");
                    return 2;
            }
        }
        if (account != null)
        {
            var options = new ConfigServerOptions { DataFolder = data, SeedFile = seed, Database = database };
            try
            {
                return AdminConsole.Accounts.Create(options, account, role,
                    Environment.GetEnvironmentVariable(PasswordVariable) ?? Console.In.ReadLine(), Console.Out, Console.Error);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
        }
        if (child)
        {
            ChildServer.UseStartProfile(startProfile);
            return await ChildServer.RunAsync(new ConfigServerOptions
            {
                DataFolder = data,
                SeedFile = seed,
                AdsFolder = ads,
                Database = database,
                ReplicaName = replica,
                Url = url ?? "http://127.0.0.1:0",
                Region = region,
                // The parent keeps Ctrl+C and SIGTERM, and its console.
                HandlesStopSignals = false,
            });
        }
        ConfigServerHost host;
        try
        {
            host = await ConfigServerHost.StartAsync(new ConfigServerOptions
            {
                DataFolder = data,
                SeedFile = seed,
                AdsFolder = ads,
                Database = database,
                ReplicaName = replica,
                Url = url ?? "http://127.0.0.1:5080",
                Region = region,
                Logging = log => log.AddSimpleConsole(c => c.SingleLine = true).SetMinimumLevel(LogLevel.Information),
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        await host.WaitForShutdownAsync();
        await host.StopAsync();
        return 0;
    }

    static int HashSignature()
    {
        string? signature = Console.In.ReadLine();
        if (string.IsNullOrEmpty(signature))
        {
            Console.Error.WriteLine("hash-signature reads the signature from standard input");
            return 2;
        }
        var (salt, hash) = SignatureHash.Create(signature);
        // The salt is random, so the same signature prints different lines each run; keep both
        // from one run together. Its 16 bytes become 32 hex digits, the hash's 32 become 64.
        Console.WriteLine("\"SignatureSalt\": \"" + Convert.ToHexString(salt) + "\",");
        Console.WriteLine("\"SignatureHash\": \"" + Convert.ToHexString(hash) + "\"");
        return 0;
    }
}
