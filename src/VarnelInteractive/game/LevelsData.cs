using Kestra.Core;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>One entry of the level table, indexed by the saved level.</summary>
public sealed class LevelsData
{
    /// <summary>Seconds of game time between hazard spawns, and before the first one after "GO".</summary>
    public float SpawnTime;

    /// <summary>Seconds the level lasts.</summary>
    public int LevelTime;

    /// <summary>Sheep count shown when the level starts; the flock template holds as many.</summary>
    public int NumberOfSheeps;

    /// <summary>The level's whole flock, created once at "GO" where the template places it.</summary>
    public ObjectTemplate? sheepGroup;
}
