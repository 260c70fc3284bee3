/*
 * Playback states of an AudioSource; the default value, zero, is Stopped.
 */
namespace Kestra.Audio;

internal enum PlaybackState
{
    Stopped,
    Playing,
    Paused,
}
