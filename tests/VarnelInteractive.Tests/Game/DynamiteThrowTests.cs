/*
 * Spawns a dynamite from a single throw point in a level without sheep or herder, and checks after
 * half a second that it has travelled towards the middle of the field.
 */
using System.Numerics;
using Kestra.Core;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Tests.Game;

public class DynamiteThrowTests
{
    [Theory]
    [InlineData(-6f, -6f)]
    [InlineData(7f, 2f)]
    public void A_thrown_dynamite_flies_from_its_throw_point_towards_the_field(float x, float z)
    {
        var at = new Vector3(x, 1.2f, z);
        using var f = new LevelFixture(new LevelSetup { Sheep = Array.Empty<Vector3>(), WithHerder = false, StartCounter = false, ThrowPoints = new[] { at } });
        f.Start();
        f.Spawner.count = 2; // the next turn is the third: a dynamite
        f.Spawner.Spawn();
        var stick = SceneObject.FindFirst<DynamiteSpawn>()!.Owner;
        var towardsMiddle = Vector3.Normalize(new Vector3(-x, 0, -z));

        f.Seconds(0.5);

        var flown = stick.Transform.Position - at;
        // Height is dropped so that falling does not count as flight. From (-6, -6) the wanted
        // direction is about (0.71, 0, 0.71), and a dot product above 0.95 allows roughly 18
        // degrees of deviation.
        flown.Y = 0;
        Assert.True(flown.Length() > 1f, "the stick only dropped: " + flown);
        Assert.True(Vector3.Dot(Vector3.Normalize(flown), towardsMiddle) > 0.95f, "it flew off towards " + flown);
    }
}
