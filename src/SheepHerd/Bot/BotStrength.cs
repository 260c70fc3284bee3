namespace SheepHerd.Bot;

/// <summary>How well the herding bot plays (<c>--bot idle|novice|good</c>).</summary>
public enum BotStrength
{
    /// <summary>Never touches the controls in a level; only works the menus.</summary>
    Idle,

    /// <summary>Slow to notice a hazard, rough aim, pushes the flock straight off the ring.</summary>
    Novice,

    /// <summary>Quick, precise, and picks a way off the ring that leads nowhere dangerous.</summary>
    Good,
}
