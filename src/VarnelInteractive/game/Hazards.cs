namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>
/// The spawner's hazards, one row each, and the round they come in: two rocks, then a dynamite.
/// <see cref="SpawnManager.count"/> counts the turns of the round so far.
/// </summary>
internal static class Hazards
{
    /// <summary>What one turn drew, in the order it drew it; each hazard uses its own part.</summary>
    internal readonly record struct Draw(int Point, int Rock, int ThrowPoint, int Force, int Bomb);

    internal sealed record Row(string Name, Action<SpawnManager, Draw> Drop);

    public static readonly Row Rock = new("rock", static (s, d) => s.DropRock(d));
    public static readonly Row Dynamite = new("dynamite", static (s, d) => s.ThrowDynamite(d));

    public static readonly Row[] Round = { Rock, Rock, Dynamite };

    /// <summary>The hazard of the turn <paramref name="count"/> counts to (1 is the round's first); beyond the round, its last.</summary>
    public static Row Turn(int count) => Round[Math.Clamp(count, 1, Round.Length) - 1];
}
