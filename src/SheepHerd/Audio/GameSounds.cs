using Kestra.Audio;

namespace SheepHerd.Audio;

/// <summary>
/// Every sound of the game, synthesised in code the first time it is asked for and shared after that.
/// The two music loops are whole bars long, so they loop without a seam.
/// </summary>
public static class GameSounds
{
    // The envelopes come first: the workers below read them.
    static readonly Envelope Mellow = new(0.03f, 0.2f, 0.6f, 0.12f);
    static readonly Envelope Bass = new(0.01f, 0.3f, 0.4f, 0.05f);
    static readonly Envelope Tick = new(0.001f, 0.04f, 0f, 0.01f);

    // Made on worker threads from the first use of this class (the program touches it before the window
    // opens), so the synthesis runs beside start-up instead of in front of the first frame.
    static readonly AudioClip Splash = AudioClip.InBackground("SplashSting", MakeSplash);
    static readonly AudioClip Menu = AudioClip.InBackground("MenusMusic", MakeMenuMusic);
    static readonly AudioClip Game = AudioClip.InBackground("GamePlayMusic", MakeGamePlayMusic);
    static readonly AudioClip Complete = AudioClip.InBackground("LevelComplete", MakeLevelComplete);
    static readonly AudioClip Failed = AudioClip.InBackground("LevelFailed", MakeLevelFailed);
    static readonly AudioClip Button = AudioClip.InBackground("ButtonPress", MakeButtonPress);
    static readonly AudioClip Beep = AudioClip.InBackground("CountDown", MakeCountDown);
    static readonly AudioClip Chime = AudioClip.InBackground("VirtualItemPurchase", MakePurchase);

    /// <summary>Starts making every sound (nothing more: the clips are made by then or on their way).</summary>
    public static void Prepare() { }

    public static AudioClip SplashSting => Splash;
    public static AudioClip MenuMusic => Menu;
    public static AudioClip GamePlayMusic => Game;
    public static AudioClip LevelComplete => Complete;
    public static AudioClip LevelFailed => Failed;
    public static AudioClip ButtonPress => Button;
    public static AudioClip CountDownBeep => Beep;
    public static AudioClip PurchaseChime => Chime;

    static AudioClip MakeSplash()
    {
        var arpeggio = new NoteLine("C5:0.5 E5:0.5 G5:0.5 C6:2.5", 150, Waveform.Triangle, Mellow, 0.45f);
        var sparkle = new NoteLine("R:1.5 G6:0.5 C7:2", 150, Waveform.Sine, Envelope.Pluck, 0.2f);
        var bed = new NoteLine("C3:4", 150, Waveform.Sine, Mellow, 0.3f);
        return ToneSynth.Mix("SplashSting", ToneSynth.DefaultSampleRate, arpeggio, sparkle, bed);
    }

    // A gentle pastoral tune: C, G, F, C, eight beats each, 100 beats a minute.
    static AudioClip MakeMenuMusic()
    {
        const float tempo = 100;
        var melody = new NoteLine("E5 G5 A5 G5 E5:2 D5 C5  D5 E5 G5 E5 D5:3 R  C5 E5 G5 C6 B5:2 A5 G5  A5 G5 E5 D5 C5:3 R",
            tempo, Waveform.Triangle, Mellow, 0.32f);
        var bass = new NoteLine("C3 G3 E3 G3 C3 G3 E3 G3  G2 D3 B2 D3 G2 D3 B2 D3  F2 C3 A2 C3 F2 C3 A2 C3  C3 G3 E3 G3 C3:4",
            tempo, Waveform.Sine, Bass, 0.34f);
        var pad = new NoteLine("E4:8 D4:8 C4:8 E4:8", tempo, Waveform.Sine, new Envelope(0.6f, 0.5f, 0.6f, 0.6f), 0.1f);
        return ToneSynth.Mix("MenusMusic", ToneSynth.DefaultSampleRate, melody, bass, pad);
    }

    // Busier and in A minor, 132 beats a minute, with an off-beat tick.
    static AudioClip MakeGamePlayMusic()
    {
        const float tempo = 132;
        const string phraseA = "A4:0.5 C5:0.5 E5 D5:0.5 C5:0.5 A4 G4:0.5 A4:0.5 C5 D5:2 ";
        const string phraseB = "E5:0.5 G5:0.5 A5 G5:0.5 E5:0.5 D5 C5:0.5 D5:0.5 E5 A4:2 ";
        const string ending = "C5:0.5 D5:0.5 E5 G5 E5 D5:0.5 C5:0.5 A4:3";
        var lead = new NoteLine(phraseA + phraseB + phraseA + ending, tempo, Waveform.Square, Mellow, 0.16f);
        var bass = new NoteLine("A2 E3 A2 E3 A2 E3 A2 E3  F2 C3 F2 C3 G2 D3 G2 D3  A2 E3 A2 E3 A2 E3 A2 E3  F2 C3 G2 D3 A2 E3 A2:2",
            tempo, Waveform.Triangle, Bass, 0.4f);
        var ticks = new NoteLine(string.Concat(Enumerable.Repeat("R:0.5 C4:0.5 ", 32)), tempo, Waveform.Noise, Tick, 0.12f);
        return ToneSynth.Mix("GamePlayMusic", ToneSynth.DefaultSampleRate, lead, bass, ticks);
    }

    static AudioClip MakeLevelComplete() =>
        ToneSynth.Mix("LevelComplete", ToneSynth.DefaultSampleRate,
            new NoteLine("C5:0.5 E5:0.5 G5:0.5 C6:0.5 G5:0.5 C6:2", 180, Waveform.Square, Mellow, 0.25f),
            new NoteLine("C3:2 G2:1 C3:2", 180, Waveform.Triangle, Bass, 0.35f));

    static AudioClip MakeLevelFailed() =>
        ToneSynth.Sequence("LevelFailed", "G4 F#4 F4 E4:3", 110, Waveform.Sawtooth, Mellow, 0.22f);

    static AudioClip MakeButtonPress() =>
        ToneSynth.Sweep(Waveform.Sine, 700, 1100, 0.07f, 0.4f, Tick, name: "ButtonPress");

    static AudioClip MakeCountDown() =>
        ToneSynth.Tone(Waveform.Sine, 1000, 0.14f, 0.45f, new Envelope(0.003f, 0.05f, 0.6f, 0.03f), name: "CountDown");

    static AudioClip MakePurchase() =>
        ToneSynth.Mix("VirtualItemPurchase", ToneSynth.DefaultSampleRate,
            new NoteLine("B5:0.5 E6:2", 200, Waveform.Triangle, Envelope.Pluck, 0.4f),
            new NoteLine("E5:2.5", 200, Waveform.Sine, Envelope.Pluck, 0.25f));
}
