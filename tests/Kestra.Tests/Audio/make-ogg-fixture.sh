#!/usr/bin/env bash
# Regenerates OggFixture.cs: a quarter second of 22050 Hz stereo (440 Hz left, 660 Hz right),
# encoded at the lowest quality. Needs python3 and oggenc (Debian package vorbis-tools).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
python3 - "$tmp/tone.wav" <<'PY'
import math, struct, sys, wave
rate = 22050
n = int(rate * 0.25)
w = wave.open(sys.argv[1], 'wb')
w.setnchannels(2); w.setsampwidth(2); w.setframerate(rate)
w.writeframes(b''.join(struct.pack('<hh',
    int(16000 * math.sin(2 * math.pi * 440 * i / rate)),
    int(16000 * math.sin(2 * math.pi * 660 * i / rate))) for i in range(n)))
w.close()
PY
oggenc -Q -q 0 --serial 1 -o "$tmp/tone.ogg" "$tmp/tone.wav"
b64="$(base64 -w0 "$tmp/tone.ogg")"
cat > "$here/OggFixture.cs" <<CS
namespace Kestra.Tests.Audio;

/// <summary>Made by make-ogg-fixture.sh: 0.25 s of 22050 Hz stereo, 440 Hz left and 660 Hz right, Ogg Vorbis.</summary>
static class OggFixture
{
    public const int SampleRate = 22050;
    public const float Seconds = 0.25f;
    public const float LeftHz = 440f;
    public const float RightHz = 660f;

    public static byte[] Bytes => System.Convert.FromBase64String(Base64);

    const string Base64 = "$b64";
}
CS
echo "wrote $here/OggFixture.cs"
