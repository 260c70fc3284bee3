using System.Numerics;
using Kestra.Time;
using Packages.Steering;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>The one steering primitive the game adds to the platform's.</summary>
public static class SteeringExtensions
{
    /// <summary>
    /// velocity += <paramref name="linearAcceleration"/> × frame time, written back with no speed cap
    /// (the flee from the herder may outrun the flock's cruising speed). Planar agents keep their
    /// vertical speed, as with every steer.
    /// </summary>
    public static void NeerSteer(this Steerer steerer, Vector3 linearAcceleration)
    {
        var body = steerer.Body;
        if (body == null) return;
        body.Velocity += linearAcceleration * GameTime.Delta;
    }
}
