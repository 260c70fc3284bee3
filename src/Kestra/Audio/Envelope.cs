namespace Kestra.Audio;

/// <summary>
/// Loudness over a note: rise over <paramref name="Attack"/> seconds, fall to <paramref name="Sustain"/>
/// (0..1) over <paramref name="Decay"/>, hold, and fade out over the note's last <paramref name="Release"/>
/// seconds. The release sits inside the note so notes stay on the beat.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short fades at both ends only, so the tone does not click.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);

    public static readonly Envelope Soft = new(0.02f, 0.1f, 0.7f, 0.08f);

    /// <summary>A plucked or struck note that dies away.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.25f, 0f, 0.02f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/> seconds.</summary>
    public float GainAt(float t, float duration)
    {
        if (t < 0 || t >= duration) return 0;
        float a = Math.Max(0, Attack), d = Math.Max(0, Decay), r = Math.Max(0, Release);
        float s = Math.Clamp(Sustain, 0, 1);
        float g;
        if (t < a) g = t / a;
        else if (t < a + d) g = 1f + (s - 1f) * ((t - a) / d);
        else g = s;
        float left = duration - t;
        if (left < r) g *= left / r;
        return g;
    }
}
