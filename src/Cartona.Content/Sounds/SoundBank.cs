using Cartona.Engine.Audio;

namespace Cartona.Content.Sounds;

/// <summary>Names of the synthesized clips.</summary>
public static class SoundNames
{
    public const string ButtonClick = "ButtonClick";
    public const string TruckEngine = "TruckEngine";
    public const string Upgrade = "Upgrade";
    public const string Win = "Win";
    public const string Fail = "Fail";
    public const string Whoosh = "Whoosh";
    public const string ClockTick = "ClockTick";
    public const string Grunt1 = "Grunt1";
    public const string Grunt2 = "Grunt2";
    public const string Grunt3 = "Grunt3";
    public const string Grunt4 = "Grunt4";
    public const string PlaceItem = "PlaceItem";
    public const string RotateItem = "RotateItem";
    public const string DeleteItem = "DeleteItem";
    public const string WrongPlace = "WrongPlace";
    public const string LevelComplete = "LevelComplete";
    public const string Landing1 = "Landing1";
    public const string Landing2 = "Landing2";
    public const string Landing3 = "Landing3";
    public const string Pop = "Pop";

    /// <summary>The worker's lifting grunts, in the order they cycle.</summary>
    public static readonly string[] Grunts = [Grunt1, Grunt2, Grunt3, Grunt4];

    /// <summary>Items landing in the truck, played in turn.</summary>
    public static readonly string[] Landings = [Landing1, Landing2, Landing3];
}

/// <summary>
/// Every sound of the game, synthesized on first use or ahead of it on a worker thread (about a tenth of a
/// second of work in all, which the start of the game does not wait for). The same
/// sample rate always yields the same samples. Jingles use major arpeggios with bell-like FM tones;
/// one-shots fade in and out over a few milliseconds so none clicks; the engine and clock clips loop
/// seamlessly.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _volumes = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _ordered = new();

    private SoundBank(int sampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }

    /// <summary>Every clip in a fixed order.</summary>
    public IReadOnlyList<AudioClip> Clips => _ordered;

    /// <summary>The clip of a name; an unknown name is an error that lists the known ones.</summary>
    public AudioClip this[string name] => _clips.TryGetValue(name, out var c) ? c
        : throw new KeyNotFoundException($"No sound \"{name}\". Known sounds: {string.Join(", ", _clips.Keys)}.");

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>The volume the clip was balanced for, 0 to 1.</summary>
    public float Volume(string name) => _volumes.TryGetValue(name, out var v) ? v : 1f;

    public AudioClip[] Grunts => Array.ConvertAll(SoundNames.Grunts, n => this[n]);
    public AudioClip[] Landings => Array.ConvertAll(SoundNames.Landings, n => this[n]);

    public static SoundBank Create(int sampleRate = 22050)
    {
        if (sampleRate is < 8000 or > 96000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sound banks are made at 8000 to 96000 Hz.");
        var bank = new SoundBank(sampleRate);
        bank.Add(SoundNames.ButtonClick, 0.6f, () => Click(sampleRate));
        bank.Add(SoundNames.TruckEngine, 0.45f, () => Engine(sampleRate));
        bank.Add(SoundNames.Upgrade, 0.7f, () => Upgrade(sampleRate));
        bank.Add(SoundNames.Win, 0.8f, () => Win(sampleRate));
        bank.Add(SoundNames.Fail, 0.7f, () => Fail(sampleRate));
        bank.Add(SoundNames.Whoosh, 0.6f, () => Whoosh(sampleRate));
        bank.Add(SoundNames.ClockTick, 0.5f, () => Clock(sampleRate));
        bank.Add(SoundNames.Grunt1, 0.5f, () => Grunt(sampleRate, 1, pitch: 150f, drop: 0.78f, f1: 640f, f2: 1190f, length: 0.30f));
        bank.Add(SoundNames.Grunt2, 0.5f, () => Grunt(sampleRate, 2, pitch: 170f, drop: 0.85f, f1: 520f, f2: 920f, length: 0.24f));
        bank.Add(SoundNames.Grunt3, 0.5f, () => Grunt(sampleRate, 3, pitch: 135f, drop: 0.72f, f1: 560f, f2: 1500f, length: 0.36f));
        bank.Add(SoundNames.Grunt4, 0.5f, () => Grunt(sampleRate, 4, pitch: 160f, drop: 0.9f, f1: 700f, f2: 1250f, length: 0.2f));
        bank.Add(SoundNames.PlaceItem, 0.7f, () => Place(sampleRate));
        bank.Add(SoundNames.RotateItem, 0.5f, () => Rotate(sampleRate));
        bank.Add(SoundNames.DeleteItem, 0.6f, () => Delete(sampleRate));
        bank.Add(SoundNames.WrongPlace, 0.55f, () => Wrong(sampleRate));
        bank.Add(SoundNames.LevelComplete, 0.8f, () => LevelComplete(sampleRate));
        bank.Add(SoundNames.Landing1, 0.3f, () => Landing(sampleRate, 1, 95f, 0.26f));
        bank.Add(SoundNames.Landing2, 0.3f, () => Landing(sampleRate, 2, 80f, 0.32f));
        bank.Add(SoundNames.Landing3, 0.3f, () => Landing(sampleRate, 3, 110f, 0.22f));
        bank.Add(SoundNames.Pop, 0.5f, () => Pop(sampleRate));
        return bank;
    }

    /// <summary>
    /// Synthesizes every clip on a worker thread, in the bank's order; a clip played before its turn is made
    /// at once on the thread that plays it. Returns the work, for callers that wait for it.
    /// </summary>
    public Task PrepareInBackground() => Task.Run(() =>
    {
        foreach (var clip in _ordered) clip.Prepare();
    });

    private void Add(string name, float volume, Func<float[]> make)
    {
        var clip = new AudioClip(name, make, SampleRate);
        _clips[name] = clip;
        _volumes[name] = volume;
        _ordered.Add(clip);
    }

    // ------------------------------------------------------------ notes

    private const float G4 = 392.00f, B4 = 493.88f, C5 = 523.25f, D5 = 587.33f, E5 = 659.26f, G5 = 783.99f,
        B5 = 987.77f, C6 = 1046.50f, D6 = 1174.66f, E6 = 1318.51f, G6 = 1567.98f;

    private static readonly (float, float)[] Bell = [(1f, 1f), (2f, 0.35f), (3f, 0.12f), (4.2f, 0.06f)];
    private static readonly (float, float)[] Mellow = [(1f, 1f), (2f, 0.25f), (3f, 0.08f)];
    private static readonly (float, float)[] Brass = [(1f, 1f), (2f, 0.55f), (3f, 0.4f), (4f, 0.25f), (5f, 0.15f), (6f, 0.08f)];
    private static readonly (float, float)[] Hollow = [(1f, 1f), (3f, 0.3f), (5f, 0.12f)];

    private static void Note(Synth s, float at, float freq, float length, float amp, float decay = 0.25f) =>
        s.Tone(at, length, freq, freq, amp, new Synth.Envelope(0.004f, decay, 0.04f), Bell, fmRatio: 3.5f, fmIndex: 0.6f);

    // ------------------------------------------------------------ clips

    private static float[] Click(int rate)
    {
        var s = new Synth(rate, 0.06f, 11);
        s.Tone(0f, 0.05f, 1500f, 900f, 0.8f, new Synth.Envelope(0.001f, 0.012f, 0.01f), Mellow);
        s.Noise(0f, 0.012f, 0.25f, new Synth.Envelope(0.0005f, 0.003f, 0.004f), 4000f, 3000f, 1.2f);
        return Finish(s, 0.8f);
    }

    private static float[] Upgrade(int rate)
    {
        var s = new Synth(rate, 0.75f, 12);
        float[] notes = [C5, E5, G5, C6, E6];
        for (int i = 0; i < notes.Length; i++) Note(s, i * 0.07f, notes[i], 0.45f - i * 0.03f, 0.5f, 0.15f);
        // A rising sparkle over the arpeggio.
        s.Tone(0.05f, 0.5f, G5 * 2f, G6 * 2f, 0.08f, new Synth.Envelope(0.05f, 0.2f, 0.2f));
        return Finish(s, 0.85f);
    }

    private static float[] Win(int rate)
    {
        var s = new Synth(rate, 1.5f, 13);
        Note(s, 0.00f, C5, 0.3f, 0.5f, 0.18f);
        Note(s, 0.12f, E5, 0.3f, 0.5f, 0.18f);
        Note(s, 0.24f, G5, 0.3f, 0.5f, 0.18f);
        // The resolving chord rings on.
        foreach (var f in new[] { C5, E5, G5, C6 }) Note(s, 0.40f, f, 1.05f, 0.32f, 0.5f);
        s.Tone(0.40f, 0.9f, C6 * 2f, C6 * 2f, 0.05f, new Synth.Envelope(0.02f, 0.3f, 0.3f), vibratoHz: 6f, vibratoDepth: 0.004f);
        return Finish(s, 0.85f);
    }

    private static float[] Fail(int rate)
    {
        var s = new Synth(rate, 1.45f, 14);
        // Three falling steps and a long sagging last note, as a muted horn would play it.
        float[] notes = [G4, G4 * 0.944f, G4 * 0.891f];
        for (int i = 0; i < 3; i++)
            s.Tone(i * 0.26f, 0.26f, notes[i], notes[i] * 0.98f, 0.4f, new Synth.Envelope(0.03f, 0.5f, 0.06f, 0.5f), Brass);
        s.Tone(0.78f, 0.65f, G4 * 0.841f, G4 * 0.80f, 0.45f, new Synth.Envelope(0.03f, 0.6f, 0.25f, 0.4f), Brass,
            vibratoHz: 5f, vibratoDepth: 0.012f);
        s.LowPass(1400f);
        return Finish(s, 0.8f);
    }

    private static float[] Whoosh(int rate)
    {
        var s = new Synth(rate, 0.9f, 15);
        s.Noise(0f, 0.9f, 1f, new Synth.Envelope(0.45f, 0f, 0.4f), 250f, 2600f, 1.4f);
        s.Noise(0.05f, 0.8f, 0.5f, new Synth.Envelope(0.4f, 0f, 0.35f), 600f, 4200f, 2f);
        return Finish(s, 0.75f);
    }

    /// <summary>One second, looping: a tick on the beat and a softer, lower tock half-way.</summary>
    private static float[] Clock(int rate)
    {
        var s = new Synth(rate, 1f, 16);
        void Knock(float at, float freq, float amp)
        {
            s.Tone(at, 0.06f, freq, freq * 0.96f, amp, new Synth.Envelope(0.0008f, 0.012f, 0.01f), Hollow);
            s.Noise(at, 0.01f, amp * 0.3f, new Synth.Envelope(0.0003f, 0.002f, 0.004f), 5000f, 5000f, 1.5f);
        }
        Knock(0.002f, 2400f, 0.8f);
        Knock(0.502f, 1800f, 0.6f);
        s.Normalize(0.8f);
        return s.Samples; // silent at both ends: loops without a seam
    }

    private static float[] Engine(int rate)
    {
        // Two seconds plus a quarter for the loop cross-fade; tonal parts are whole cycles per loop.
        var s = new Synth(rate, 2.25f, 17);
        var steady = new Synth.Envelope(0f, 0f, 0f);
        float idle = 31f;
        s.Tone(0f, 2.25f, idle, idle, 0.5f, steady, [(1f, 1f), (2f, 0.7f), (3f, 0.45f), (4f, 0.3f), (6f, 0.15f), (8f, 0.08f)],
            fmRatio: 0.5f, fmIndex: 0.8f);
        s.Noise(0f, 2.25f, 0.9f, steady, 140f, 140f, 0.7f);
        s.Noise(0f, 2.25f, 0.25f, steady, 900f, 900f, 1.5f);
        // A slow chug so it sounds alive rather than like a hum.
        var x = s.Samples;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)rate;
            x[i] *= 0.82f + 0.12f * MathF.Sin(2f * MathF.PI * 4f * t) + 0.06f * MathF.Sin(2f * MathF.PI * 1.5f * t);
        }
        s.LowPass(1800f);
        s.Normalize(0.7f);
        return s.Loop(0.25f);
    }

    private static float[] Grunt(int rate, uint seed, float pitch, float drop, float f1, float f2, float length)
    {
        var s = new Synth(rate, length + 0.05f, 100 + seed);
        s.Voice(0f, length, pitch, pitch * drop, f1, f2, 1f, new Synth.Envelope(0.025f, length * 0.6f, length * 0.35f, 0.3f));
        // A breathy onset, as when lifting with effort.
        s.Noise(0f, 0.06f, 0.12f, new Synth.Envelope(0.01f, 0.03f, 0.02f), 1800f, 1200f, 1f);
        s.LowPass(3200f);
        return Finish(s, 0.75f);
    }

    private static float[] Place(int rate)
    {
        var s = new Synth(rate, 0.3f, 18);
        s.Tone(0f, 0.25f, 190f, 120f, 0.8f, new Synth.Envelope(0.002f, 0.06f, 0.05f), Mellow);
        s.Noise(0f, 0.05f, 0.35f, new Synth.Envelope(0.001f, 0.012f, 0.02f), 700f, 400f, 0.9f);
        Note(s, 0.04f, G5, 0.2f, 0.12f, 0.06f); // a friendly pop on top of the thump
        return Finish(s, 0.8f);
    }

    private static float[] Rotate(int rate)
    {
        var s = new Synth(rate, 0.2f, 19);
        s.Noise(0f, 0.16f, 0.35f, new Synth.Envelope(0.06f, 0f, 0.08f), 1200f, 3200f, 2.5f);
        s.Tone(0.02f, 0.12f, 620f, 930f, 0.45f, new Synth.Envelope(0.004f, 0.05f, 0.04f), Mellow, fmRatio: 2f, fmIndex: 0.4f);
        return Finish(s, 0.7f);
    }

    private static float[] Delete(int rate)
    {
        var s = new Synth(rate, 0.28f, 20);
        s.Tone(0f, 0.22f, 760f, 240f, 0.6f, new Synth.Envelope(0.003f, 0.08f, 0.05f), Mellow);
        s.Noise(0f, 0.12f, 0.3f, new Synth.Envelope(0.005f, 0.04f, 0.05f), 2500f, 600f, 1.2f);
        return Finish(s, 0.75f);
    }

    private static float[] Wrong(int rate)
    {
        var s = new Synth(rate, 0.42f, 21);
        // Two low, soft "bonks" that fall a little: clearly a no, never a buzz.
        (float, float)[] bonk = [(1f, 1f), (2f, 0.3f), (3f, 0.18f), (5f, 0.05f)];
        s.Tone(0f, 0.17f, 233f, 220f, 0.55f, new Synth.Envelope(0.003f, 0.07f, 0.04f, 0.12f), bonk, fmRatio: 1f, fmIndex: 0.5f);
        s.Tone(0.19f, 0.23f, 196f, 180f, 0.55f, new Synth.Envelope(0.003f, 0.09f, 0.06f, 0.12f), bonk, fmRatio: 1f, fmIndex: 0.5f);
        s.LowPass(1200f);
        return Finish(s, 0.75f);
    }

    private static float[] LevelComplete(int rate)
    {
        var s = new Synth(rate, 2.1f, 22);
        float[] up = [G4, B4, D5, G5, B5, D6];
        for (int i = 0; i < up.Length; i++) Note(s, i * 0.09f, up[i], 0.4f, 0.42f, 0.16f);
        foreach (var f in new[] { G4, D5, G5, B5 }) Note(s, 0.6f, f, 1.45f, 0.3f, 0.6f);
        // Sparkles falling over the chord.
        float[] sparkle = [G6, D6 * 2f, B5 * 2f, G6];
        for (int i = 0; i < sparkle.Length; i++) Note(s, 0.7f + i * 0.11f, sparkle[i], 0.3f, 0.07f, 0.08f);
        return Finish(s, 0.85f);
    }

    private static float[] Landing(int rate, uint seed, float pitch, float length)
    {
        var s = new Synth(rate, length + 0.03f, 200 + seed);
        s.Tone(0f, length, pitch * 1.6f, pitch, 0.9f, new Synth.Envelope(0.002f, length * 0.3f, length * 0.3f), Mellow);
        s.Noise(0f, length * 0.6f, 0.6f, new Synth.Envelope(0.001f, 0.03f, 0.04f), 500f, 220f, 0.8f);
        s.Tone(0.005f, 0.08f, 340f + seed * 25f, 300f, 0.2f, new Synth.Envelope(0.001f, 0.02f, 0.03f), Hollow); // the box's knock
        s.LowPass(2400f);
        return Finish(s, 0.85f);
    }

    private static float[] Pop(int rate)
    {
        var s = new Synth(rate, 0.12f, 23);
        s.Tone(0f, 0.1f, 500f, 1100f, 0.7f, new Synth.Envelope(0.002f, 0.03f, 0.03f), Mellow);
        return Finish(s, 0.7f);
    }

    private static float[] Finish(Synth s, float peak)
    {
        s.Normalize(peak);
        s.FadeEdges();
        return s.Samples;
    }
}
