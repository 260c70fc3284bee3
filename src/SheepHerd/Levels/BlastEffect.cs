using System.Numerics;
using Kestra.Audio;
using Kestra.Core;
using Kestra.Time;
using Packages.CameraShake;
using VarnelInteractive.Orvane;

namespace SheepHerd.Levels;

/// <summary>
/// The dynamite's blast, switched on when it explodes: the fireball swells fast and then slowly,
/// the camera jolts and a boom plays on the effects channel.
/// </summary>
public sealed class BlastEffect : Component
{
    static readonly AudioClip Boom = AudioClip.InBackground("Boom", () => ToneSynth.Mix("Boom",
        ToneSynth.Noise(0.9f, 0.9f, new Envelope(0.005f, 0.5f, 0.15f, 0.3f), seed: 7),
        ToneSynth.Sweep(Waveform.Sine, 120f, 35f, 0.8f, 0.8f, new Envelope(0.005f, 0.4f, 0.3f, 0.3f))));

    public float GrowTime = 0.18f;

    /// <summary>Starts making the boom (half a megabyte of samples) on a worker, so the first blast does not stall a frame.</summary>
    public static void Prepare() => _ = Boom.Name;
    double _start;

    protected override void OnEnabled()
    {
        _start = GameTime.SinceStart;
        Transform.LocalScale = new Vector3(0.3f);
        CameraShaker.Instance?.ShakeOnce(3f, 0.5f, 0.05f, 0.6f);
        var source = Get<AudioSource>() ?? Add<AudioSource>();
        source.Clip = Boom;
        source.Volume = 0.9f;
        var sfx = ORV_SFXController.Instance?.SFXAudioSource;
        if (sfx != null) source.Group = sfx.Group;
        source.Play();
    }

    protected override void OnLateFrame()
    {
        float t = (float)(GameTime.SinceStart - _start);
        float s = t < GrowTime ? 0.3f + 0.7f * (t / GrowTime) : 1f + 0.15f * MathF.Min(1f, (t - GrowTime) / 0.8f);
        Transform.LocalScale = new Vector3(s);
    }
}
