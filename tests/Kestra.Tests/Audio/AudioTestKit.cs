/*
 * Builds the clips and sources that the audio tests play, and can make the mixdown believe for a
 * while that a device is there.
 */
using Kestra.Audio;
using Kestra.Core;

namespace Kestra.Tests.Audio;

static class AudioTestKit
{
    public static AudioClip Constant(float amplitude, float seconds = 1f, int rate = 22050, int channels = 1, string name = "dc")
    {
        // The cast drops a partial frame before the channels are multiplied in, so the array holds
        // whole frames: 0.5 s at 22050 Hz in stereo gives 11025 * 2 = 22050 values.
        var data = new float[(int)(seconds * rate) * channels];
        Array.Fill(data, amplitude);
        return new AudioClip(name, rate, channels, data);
    }

    public static AudioSource Source(AudioClip? clip, string name = "Speaker")
    {
        var src = new SceneObject(name).Add<AudioSource>();
        src.Clip = clip;
        return src;
    }

    /// <summary>Marks the device as present for one test and puts the flag back afterwards.</summary>
    public sealed class Device : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this keeps the value from before
        /// the flag is set.
        /// </summary>
        readonly bool _was = AudioMixdown.DeviceActive;
        public Device() { AudioMixdown.DeviceActive = true; }
        public void Dispose() => AudioMixdown.DeviceActive = _was;
    }
}
