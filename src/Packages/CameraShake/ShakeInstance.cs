using System.Numerics;

namespace Packages.CameraShake;

/// <summary>
/// One shake: its strength rises linearly from 0 to <see cref="Magnitude"/> over the fade-in, then falls
/// back to 0 over the fade-out, and it wiggles along noise whose rate grows with <see cref="Roughness"/>.
/// The camera adds <see cref="PositionOffset"/> (units) and <see cref="RotationOffset"/> (degrees, euler).
/// </summary>
public sealed class ShakeInstance
{
    /// <summary>Noise cycles a second at roughness 1.</summary>
    public const float NoiseRate = 20f;

    uint _seedX, _seedY, _seedZ;
    float _elapsedIn, _elapsedOut;

    internal ShakeInstance() { }

    public float Magnitude { get; private set; }
    public float Roughness { get; private set; }
    public float FadeInDuration { get; private set; }
    public float FadeOutDuration { get; private set; }
    public Vector3 PositionInfluence { get; private set; }
    public Vector3 RotationInfluence { get; private set; }
    public ShakeState State { get; private set; } = ShakeState.Finished;

    /// <summary>0..1: how much of the full magnitude applies now.</summary>
    public float Strength { get; private set; }

    public Vector3 PositionOffset { get; private set; }
    public Vector3 RotationOffset { get; private set; }

    public bool IsFinished => State == ShakeState.Finished;

    internal void Begin(float magnitude, float roughness, float fadeIn, float fadeOut, Vector3 posInfluence, Vector3 rotInfluence, uint seed)
    {
        Magnitude = Sanitize(magnitude);
        Roughness = Sanitize(roughness);
        FadeInDuration = Sanitize(fadeIn);
        FadeOutDuration = Sanitize(fadeOut);
        PositionInfluence = posInfluence;
        RotationInfluence = rotInfluence;
        _seedX = seed;
        _seedY = unchecked(seed * 747796405u + 2891336453u);
        _seedZ = unchecked(_seedY * 747796405u + 2891336453u);
        _elapsedIn = 0;
        _elapsedOut = 0;
        Strength = FadeInDuration > 0 ? 0f : 1f;
        State = FadeInDuration > 0 ? ShakeState.FadingIn : ShakeState.FadingOut;
        PositionOffset = Vector3.Zero;
        RotationOffset = Vector3.Zero;
    }

    // Negative or NaN arguments from callers would otherwise leave a shake that never ends.
    static float Sanitize(float v) => float.IsFinite(v) && v > 0 ? v : 0f;

    /// <summary>Advances by <paramref name="dt"/> seconds and recomputes the offsets.</summary>
    internal void Advance(float dt)
    {
        if (State == ShakeState.Finished) return;
        if (dt < 0) dt = 0;
        if (State == ShakeState.FadingIn)
        {
            _elapsedIn += dt;
            if (_elapsedIn >= FadeInDuration)
            {
                // The time past the peak already counts towards the fade-out.
                dt = _elapsedIn - FadeInDuration;
                State = ShakeState.FadingOut;
                Strength = 1f;
            }
            else
            {
                Strength = _elapsedIn / FadeInDuration;
                dt = 0;
            }
        }
        if (State == ShakeState.FadingOut)
        {
            _elapsedOut += dt;
            if (_elapsedOut >= FadeOutDuration)
            {
                Finish();
                return;
            }
            Strength = 1f - _elapsedOut / FadeOutDuration;
        }

        float p = (_elapsedIn + _elapsedOut) * Roughness * NoiseRate;
        var noise = new Vector3(ShakeNoise.Sample(p, _seedX), ShakeNoise.Sample(p, _seedY), ShakeNoise.Sample(p, _seedZ));
        float amount = Magnitude * Strength;
        PositionOffset = noise * amount * PositionInfluence;
        // A different stretch of the same noise drives the rotation, so the two do not move in lockstep.
        var noiseR = new Vector3(ShakeNoise.Sample(p + 31.7f, _seedX), ShakeNoise.Sample(p + 31.7f, _seedY), ShakeNoise.Sample(p + 31.7f, _seedZ));
        RotationOffset = noiseR * amount * RotationInfluence;
    }

    /// <summary>Ends the shake at once; the camera returns to its rest pose.</summary>
    public void Finish()
    {
        State = ShakeState.Finished;
        Strength = 0;
        PositionOffset = Vector3.Zero;
        RotationOffset = Vector3.Zero;
    }
}
