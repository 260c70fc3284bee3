using System.Numerics;
using SheepHerd.Templates;
using VarnelInteractive.Orvane.GamePlay;

namespace SheepHerd.Levels;

/// <summary>
/// The ten levels. As the index rises hazards come more often and the level lasts longer. Up to level 5 the
/// flock grows and grazes beside the drop points of one side, the two sides in turn, only its nearest sheep
/// in a rock's reach; from level 6 it grazes in small squares right on the drop points, where the dynamite
/// lands too, so that no sheep is out of the hazards' reach. The README explains the curve.
/// </summary>
public static class LevelTable
{
    /// <summary>A level's settings and flock layout.</summary>
    public readonly record struct Entry(float SpawnTime, int LevelTime, FlockTemplates.Group[] Groups)
    {
        public int Sheep
        {
            get
            {
                int n = 0;
                foreach (var g in Groups) n += g.Count;
                return n;
            }
        }
    }

    // One group grazing at (x, z) beside the drop points of one side, so that its sheep nearest to them are
    // in a rock's reach and the rest are not.
    static FlockTemplates.Group One(float x, float z, int count, int columns) => new(new Vector3(x, 0f, z), count, columns);

    // A square of four (two abreast, two rows) round the drop point at (x, z): every sheep of it is within
    // reach of a rock falling there, so one rock can take the whole square.
    static FlockTemplates.Group Square(float x, float z, int count) => new(new Vector3(x, 0f, z), count, 2);

    // A rock blocks the next turn until it is cleared away, about 5.23 s after it appears, so an interval
    // just below 5.23 (or half, a third of it ...) loses turns and can bring fewer hazards than a longer
    // one. The intervals sit just above those fractions, and the hazards a minute rise level by level.
    public static readonly Entry[] Entries =
    {
        new(7.0f, 60, new[] { One(-4.5f, 1.75f, 6, 3) }),
        new(6.5f, 65, new[] { One(5.25f, 1f, 8, 4) }),
        new(6.0f, 70, new[] { One(-4.5f, 1.75f, 9, 3) }),
        new(5.5f, 75, new[] { One(5.25f, 1f, 10, 5) }),
        new(2.8f, 80, new[] { One(-4.5f, 0.25f, 12, 4) }),
        new(2.66f, 85, new[] { One(5.25f, 1.75f, 13, 5) }),
        // From here on the levels are meant to be lost by a player who does nothing. Rocks fall straight
        // down on the drop points and the dynamite lands near the fence, so a sheep grazing anywhere else
        // is never hit: the flock grazes in squares on the drop points, every sheep within reach.
        new(0.9f, 135, new[] { Square(-6f, 2.5f, 4), Square(6f, 2.5f, 4) }),
        new(0.76f, 150, new[] { Square(-6f, 2.5f, 4), Square(-6f, -0.5f, 4), Square(-3f, 5f, 2) }),
        new(0.66f, 165, new[] { Square(-6f, 2.5f, 4), Square(-6f, -0.5f, 4), Square(6f, 2.5f, 4) }),
        new(0.53f, 240, new[] { Square(-6f, -0.5f, 4), Square(-6f, 2.5f, 4), Square(6f, -0.5f, 4), Square(6f, 2.5f, 4), Square(-3f, 5f, 2) }),
    };

    /// <summary>The table as the gameplay controller holds it, each level with its own flock template.</summary>
    public static LevelsData[] Build()
    {
        var levels = new LevelsData[Entries.Length];
        for (int i = 0; i < Entries.Length; i++)
        {
            var e = Entries[i];
            levels[i] = new LevelsData
            {
                SpawnTime = e.SpawnTime,
                LevelTime = e.LevelTime,
                NumberOfSheeps = e.Sheep,
                sheepGroup = FlockTemplates.Flock("Flock " + i, e.Groups),
            };
        }
        return levels;
    }
}
