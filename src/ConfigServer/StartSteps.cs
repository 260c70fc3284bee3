namespace ConfigServer;

/// <summary>
/// The points of a server's start at which a cancelled start stops. Each database step of the start is
/// one transaction, committed whole or not at all, so a start stopped at any of these points, or killed
/// anywhere, leaves a database the next start finds sound.
/// </summary>
internal sealed class StartSteps(CancellationToken cancel, Action<string>? reached = null)
{
    public const string Database = "database";
    /// <summary>Inside the seed's transaction, the schema and rows written, before the commit.</summary>
    public const string Seed = "seed";
    public const string Console = "console";
    public const string Analytics = "analytics";
    /// <summary>Inside the analytics titles' transaction, before the commit.</summary>
    public const string Titles = "titles";
    public const string Region = "region";
    public const string Listen = "listen";
    /// <summary>Listening, before the address is told.</summary>
    public const string Address = "address";

    /// <summary>In the order a start on a new data folder reaches them.</summary>
    public static readonly IReadOnlyList<string> All = [Database, Seed, Console, Analytics, Titles, Region, Listen, Address];

    public static readonly StartSteps None = new(CancellationToken.None);

    public CancellationToken Cancel => cancel;

    /// <exception cref="OperationCanceledException">The start was cancelled.</exception>
    public void Reach(string step)
    {
        reached?.Invoke(step);
        cancel.ThrowIfCancellationRequested();
    }
}
