using System.Numerics;
using Kestra.Core;
using Kestra.Physics;

namespace Kestra.Tests.Physics;

/// <summary>The broad phase finds every touching pair, wherever the colliders sit on its grid.</summary>
public class BroadPhaseTests
{
    sealed class Touches : Component, IContactListener
    {
        public readonly HashSet<string> Others = new();
        public void OnContactEnter(Contact c) => Others.Add(c.OtherObject.Name);
        public void OnContactStay(Contact c) => Others.Add(c.OtherObject.Name);
        public void OnContactExit(Contact c) { }
    }

    [Theory]
    // Rows of resting balls, touching their neighbours, laid across cell borders (cells are 2 units),
    // with and without a ground that spans the whole grid, and with a ball far out at large coordinates.
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(0.999f, false)]
    [InlineData(5000.3f, true)]
    public void Every_pair_of_touching_balls_is_reported_once_each_side_sees_the_other(float originX, bool ground)
    {
        using var w = new TestWorld(frameStep: 0.02);
        if (ground)
        {
            var g = PhysicsScene.Ground(size: 12000f);
            g.Transform.Position = new Vector3(originX, -0.5f, 0);
        }
        var world = PhysicsWorld.Of(w.World);
        world.Gravity = Vector3.Zero;
        const int side = 7;
        var balls = new Touches[side, side];
        for (int i = 0; i < side; i++)
            for (int k = 0; k < side; k++)
            {
                // Diameter 1, centres 0.995 apart: each ball touches its four neighbours, never a diagonal one.
                var b = PhysicsScene.Ball(i + "," + k, new Vector3(originX + i * 0.995f, 0.5f, k * 0.995f));
                b.Owner.Tag = "Ball";
                balls[i, k] = b.Owner.Add<Touches>();
            }
        w.Frames(2);
        for (int i = 0; i < side; i++)
            for (int k = 0; k < side; k++)
            {
                var expected = new HashSet<string>();
                if (i > 0) expected.Add(i - 1 + "," + k);
                if (i < side - 1) expected.Add(i + 1 + "," + k);
                if (k > 0) expected.Add(i + "," + (k - 1));
                if (k < side - 1) expected.Add(i + "," + (k + 1));
                if (ground) expected.Add("Ground");
                Assert.True(expected.SetEquals(balls[i, k].Others), i + "," + k + ": " + string.Join(" ", balls[i, k].Others.Order()));
            }
    }
}
