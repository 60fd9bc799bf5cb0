namespace Cartona.Content.Sounds;

/// <summary>
/// Small deterministic synthesis kit for the game's sounds: enveloped tones with optional FM and
/// harmonics, filtered noise, a resonant band-pass, edge fades and loop cross-fades. Everything is
/// computed in float from fixed seeds, so the same sample rate always gives the same samples.
/// </summary>
internal sealed class Synth
{
    private const float TwoPi = MathF.PI * 2f;
    private uint _noise;

    public Synth(int sampleRate, float seconds, uint seed)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        _noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Attack (linear-smooth), exponential decay with time constant Decay (0 for none), release at the end.</summary>
    public readonly record struct Envelope(float Attack, float Decay, float Release, float Sustain = 0f)
    {
        public float At(float t, float duration)
        {
            if (t < 0f || t > duration) return 0f;
            float a = Attack > 0f && t < Attack ? Smooth(t / Attack) : 1f;
            float d = Decay > 0f ? Sustain + (1f - Sustain) * MathF.Exp(-MathF.Max(0f, t - Attack) / Decay) : 1f;
            float r = Release > 0f && t > duration - Release ? Smooth((duration - t) / Release) : 1f;
            return a * d * r;
        }

        private static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }
    }

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="duration"/> seconds: frequency glides
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/>; partials are (multiple, level)
    /// pairs; FM at <paramref name="fmRatio"/> × the frequency with an index that decays with the envelope.
    /// </summary>
    public void Tone(float start, float duration, float f0, float f1, float amp, Envelope env,
        (float Mult, float Level)[]? partials = null, float fmRatio = 0f, float fmIndex = 0f,
        float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        partials ??= [(1f, 1f)];
        int i0 = Math.Max(0, (int)(start * SampleRate));
        int n = (int)(duration * SampleRate);
        var phases = new float[partials.Length];
        float modPhase = 0f;
        // The exponential glide as a per-sample factor rather than a power per sample.
        double glideStep = n > 0 ? Math.Pow(f1 / f0, 1.0 / n) : 1.0, glide = f0;
        for (int k = 0; k < n && i0 + k < Samples.Length; k++, glide *= glideStep)
        {
            float t = k / (float)SampleRate;
            float e = env.At(t, duration);
            float f = (float)glide;
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(TwoPi * vibratoHz * t);
            float fm = 0f;
            if (fmIndex > 0f)
            {
                modPhase += TwoPi * f * fmRatio / SampleRate;
                fm = fmIndex * e * MathF.Sin(modPhase);
            }
            float s = 0f;
            // Higher partials fade faster, as in struck and plucked things: partial p at envelope^(p/2).
            float rootE = MathF.Sqrt(e), fade = 1f;
            for (int p = 0; p < partials.Length; p++, fade *= rootE)
            {
                phases[p] += TwoPi * f * partials[p].Mult / SampleRate;
                if (phases[p] > TwoPi * 64f) phases[p] -= TwoPi * 64f;
                s += partials[p].Level * fade * MathF.Sin(phases[p] + fm);
            }
            Samples[i0 + k] += amp * e * s;
        }
    }

    /// <summary>White noise through a band-pass whose centre glides from <paramref name="c0"/> to <paramref name="c1"/> Hz.</summary>
    public void Noise(float start, float duration, float amp, Envelope env, float c0, float c1, float q = 0.8f)
    {
        int i0 = Math.Max(0, (int)(start * SampleRate));
        int n = (int)(duration * SampleRate);
        var bp = new BandPass();
        for (int k = 0; k < n && i0 + k < Samples.Length; k++)
        {
            float t = k / (float)SampleRate;
            // Retuning the filter every few samples is inaudible and saves most of the trigonometry.
            if ((k & 15) == 0)
            {
                float glide = duration > 0f ? t / duration : 0f;
                bp.Set(c0 * MathF.Pow(c1 / c0, glide), q, SampleRate);
            }
            Samples[i0 + k] += amp * env.At(t, duration) * bp.Process(NextNoise());
        }
    }

    /// <summary>A buzzy source (glottal-like pulse train) through two formant band-passes: a short voiced sound.</summary>
    public void Voice(float start, float duration, float pitch0, float pitch1, float formant1, float formant2, float amp, Envelope env, float breath = 0.15f)
    {
        int i0 = Math.Max(0, (int)(start * SampleRate));
        int n = (int)(duration * SampleRate);
        var f1 = new BandPass(); var f2 = new BandPass(); var f3 = new BandPass();
        f1.Set(formant1, 5f, SampleRate);
        f2.Set(formant2, 6f, SampleRate);
        f3.Set(2600f, 7f, SampleRate);
        float phase = 0f;
        for (int k = 0; k < n && i0 + k < Samples.Length; k++)
        {
            float t = k / (float)SampleRate;
            float glide = duration > 0f ? t / duration : 0f;
            float pitch = pitch0 * MathF.Pow(pitch1 / pitch0, glide) * (1f + 0.01f * MathF.Sin(TwoPi * 5.5f * t));
            phase += pitch / SampleRate;
            if (phase >= 1f) phase -= 1f;
            // Rosenberg-like pulse: smooth opening, quicker closing, then closed.
            float g = phase < 0.4f ? 0.5f * (1f - MathF.Cos(MathF.PI * phase / 0.4f))
                : phase < 0.56f ? MathF.Cos(MathF.PI * (phase - 0.4f) / 0.32f) : 0f;
            float src = g - 0.35f + breath * NextNoise();
            float s = f1.Process(src) * 1.0f + f2.Process(src) * 0.55f + f3.Process(src) * 0.2f;
            Samples[i0 + k] += amp * env.At(t, duration) * s;
        }
    }

    /// <summary>One-pole low-pass over the whole buffer (softens buzz and noise).</summary>
    public void LowPass(float cutoff)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoff / SampleRate);
        float y = 0f;
        for (int i = 0; i < Samples.Length; i++) { y += a * (Samples[i] - y); Samples[i] = y; }
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= g;
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public void FadeEdges(float inSeconds = 0.003f, float outSeconds = 0.015f)
    {
        int fi = Math.Min(Samples.Length, (int)(inSeconds * SampleRate));
        int fo = Math.Min(Samples.Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < fi; i++) Samples[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) Samples[Samples.Length - 1 - i] *= i / (float)fo;
    }

    /// <summary>
    /// Makes the buffer loop seamlessly: the last <paramref name="overlapSeconds"/> are cross-faded
    /// (equal power) into the start and then cut, so the end runs straight into the beginning.
    /// </summary>
    public float[] Loop(float overlapSeconds)
    {
        int overlap = Math.Clamp((int)(overlapSeconds * SampleRate), 1, Samples.Length / 2);
        int length = Samples.Length - overlap;
        var result = new float[length];
        Array.Copy(Samples, result, length);
        for (int i = 0; i < overlap; i++)
        {
            float x = i / (float)overlap;
            float fadeIn = MathF.Sin(x * MathF.PI / 2f), fadeOut = MathF.Cos(x * MathF.PI / 2f);
            result[i] = Samples[i] * fadeIn + Samples[length + i] * fadeOut;
        }
        return result;
    }

    /// <summary>Uniform noise in [-1, 1) from a xorshift generator.</summary>
    public float NextNoise()
    {
        uint x = _noise;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _noise = x;
        return (x >> 8) / 8388608f - 1f;
    }

    /// <summary>Resonant band-pass (constant peak gain) as a direct-form biquad.</summary>
    private struct BandPass
    {
        private float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void Set(float centre, float q, int rate)
        {
            centre = Math.Clamp(centre, 20f, rate * 0.45f);
            float w = TwoPi * centre / rate;
            float alpha = MathF.Sin(w) / (2f * q);
            float a0 = 1f + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2f * MathF.Cos(w) / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
