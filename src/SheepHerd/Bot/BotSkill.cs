namespace SheepHerd.Bot;

/// <summary>
/// What a bot strength can do, one row per strength.
/// </summary>
/// <param name="Moves">Whether it plays the level at all (the idle bot does not).</param>
/// <param name="Reaction">Game seconds from a hazard appearing to the bot acting on it.</param>
/// <param name="AimNoise">Radius, in units, of the random error on every spot it heads for.</param>
/// <param name="Plans">
/// Whether it weighs several ways to push the sheep (away from other rings, blasts and the fence) and
/// goes for the ring with the most sheep on it; without, it pushes straight away from the first ring noticed.
/// </param>
/// <param name="EscapeMargin">Seconds of slack it keeps when leaving a ring before the rock lands.</param>
/// <param name="MenuDelay">Real seconds it looks at a dialogue before pressing its button.</param>
public readonly record struct BotSkill(bool Moves, float Reaction, float AimNoise, bool Plans, float EscapeMargin, float MenuDelay)
{
    public static BotSkill Of(BotStrength strength) => strength switch
    {
        BotStrength.Idle => new(false, 0f, 0f, false, 0f, 1f),
        BotStrength.Novice => new(true, 0.9f, 1.2f, false, 0.25f, 1.5f),
        _ => new(true, 0.2f, 0.15f, true, 0.5f, 0.6f),
    };
}
