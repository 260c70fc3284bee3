namespace Kestra.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: sources routed to it sound at its volume times its parents'
/// volumes. The volume is exposed as a mixer parameter named <see cref="VolumeParameter"/>.
/// </summary>
public sealed class MixerGroup
{
    float _volume = 1f;

    internal MixerGroup(AudioMixer mixer, string name, string volumeParameter, MixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixer Mixer { get; }
    public string VolumeParameter { get; }

    /// <summary>Null for the mixer's master group.</summary>
    public MixerGroup? Parent { get; }

    /// <summary>Linear gain 0..1 (read by the audio thread; a float write is atomic).</summary>
    public float Volume
    {
        get => Volatile.Read(ref _volume);
        set => Volatile.Write(ref _volume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume);
    }

    /// <summary>This group's volume times its parents'.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g != null; g = g.Parent) v *= g.Volume;
            return v;
        }
    }

    public override string ToString() => Mixer.Name + "/" + Name;
}
