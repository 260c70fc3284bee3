using Kestra.Core;
using Kestra.Time;

namespace SheepHerd.Levels;

/// <summary>Makes the warning marker throb, so the eye finds it the moment it appears.</summary>
public sealed class MarkerPulse : Component
{
    public float Rate = 3f;
    public float Amount = 0.12f;
    double _start;

    protected override void OnEnabled() => _start = GameTime.SinceStart;

    protected override void OnLateFrame()
    {
        float t = (float)(GameTime.SinceStart - _start);
        float s = 1f + Amount * MathF.Sin(t * Rate * MathF.Tau);
        Transform.LocalScale = new System.Numerics.Vector3(s, 1f, s);
    }
}
