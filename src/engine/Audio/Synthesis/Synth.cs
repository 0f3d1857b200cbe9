using System.Runtime.CompilerServices;

namespace Engine.Synthesis;

/// <summary>
/// Renders <see cref="Tone"/>s into mono float buffers. Pitch, vibrato and filter cutoff are updated every
/// <see cref="ControlBlock"/> samples, which keeps per-sample work to a table lookup, an envelope and a filter step.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;
    const int ControlBlock = 16;
    const int SineSize = 4096;
    static readonly float[] s_sine = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) t[i] = MathF.Sin(i * 2f * MathF.PI / SineSize);
        return t;
    }

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Frames a tone occupies at <paramref name="rate"/>.</summary>
    public static int Frames(Tone tone, int rate = SampleRate) => (int)MathF.Ceiling(tone.duration * rate);

    /// <summary>Renders a tone into a new mono buffer of its own length.</summary>
    public static float[] Render(Tone tone, int rate = SampleRate)
    {
        var buffer = new float[Frames(tone, rate)];
        Render(tone, buffer, 0, rate);
        return buffer;
    }

    /// <summary>
    /// Adds <paramref name="tone"/> into <paramref name="dest"/> starting at frame <paramref name="start"/>.
    /// With <paramref name="wrap"/> the part past the end continues at the start, so a note ringing over the end
    /// of a music loop is heard at its beginning and the loop joins without a click.
    /// </summary>
    // Optimised from the first call: start-up renders everything once, before tiered compilation would get to it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Tone tone, Span<float> dest, int start, int rate = SampleRate, float gain = 1f, bool wrap = false)
    {
        var table = s_sine;
        int n = dest.Length;
        if (n == 0 || gain == 0f) return;
        int frames = Frames(tone, rate);
        if (!wrap)
        {
            if (start >= n) return;
            frames = Math.Min(frames, n - start);
        }
        int index = wrap ? Mod(start, n) : start;

        float invRate = 1f / rate;
        float vol = tone.volume * gain;
        float sweepTime = tone.sweepTime > 0f ? tone.sweepTime : Math.Max(tone.gate, invRate);
        float sweepRatio = tone.frequencyEnd > 0f && tone.frequency > 0f ? tone.frequencyEnd / tone.frequency : 1f;
        float cutoffRatio = tone.cutoffEnd > 0f ? tone.cutoffEnd / tone.cutoff : 1f;
        float duration = Math.Max(tone.duration, invRate);
        float detune = tone.detuneCents != 0f ? MathF.Pow(2f, tone.detuneCents / 1200f) : 0f;
        float fmDecayRate = tone.fmDecay > 0f ? 1.0986f / tone.fmDecay : 0f; // ln 3
        float k = 2f - 2f * Math.Clamp(tone.resonance, 0f, 0.95f);
        var env = tone.envelope;
        float gate = tone.gate;
        float nyquistGuard = 0.45f * rate;

        float phase = 0f, phase2 = 0.37f, modPhase = 0f;
        uint rng = tone.seed == 0 ? 1u : tone.seed;
        float held = 0f;
        float ic1 = 0f, ic2 = 0f, a1 = 0f, a2 = 0f, a3 = 0f;

        for (int block = 0; block < frames; block += ControlBlock)
        {
            float time = block * invRate;
            float f = tone.frequency;
            if (sweepRatio != 1f) f *= MathF.Pow(sweepRatio, Math.Min(time / sweepTime, 1f));
            if (tone.vibratoDepth != 0f && tone.vibratoRate > 0f)
                f *= MathF.Pow(2f, tone.vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * tone.vibratoRate * time));
            float dt = f * invRate;
            float dt2 = dt * detune;
            float fmIndex = tone.fmRatio > 0f ? tone.fmIndex * (fmDecayRate > 0f ? MathF.Exp(-fmDecayRate * time) : 1f) : 0f;
            float dtMod = dt * tone.fmRatio;
            if (tone.filter != FilterMode.None)
            {
                float fc = tone.cutoff;
                if (cutoffRatio != 1f) fc *= MathF.Pow(cutoffRatio, Math.Min(time / duration, 1f));
                fc = Math.Clamp(fc, 20f, nyquistGuard);
                float g = MathF.Tan(MathF.PI * fc * invRate);
                a1 = 1f / (1f + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }

            // The envelope is piecewise linear, so interpolating it across the block is near exact.
            int end = Math.Min(block + ControlBlock, frames);
            float level = vol * env.Level(time, gate);
            float levelStep = (vol * env.Level(end * invRate, gate) - level) / (end - block);
            for (int j = block; j < end; j++)
            {
                float s;
                switch (tone.wave)
                {
                    case Waveform.Sine:
                        if (fmIndex != 0f)
                        {
                            float m = SineAt(table, modPhase) * fmIndex * (1f / (2f * MathF.PI));
                            s = SineAt(table, phase + m);
                            modPhase = Wrap01(modPhase + dtMod);
                        }
                        else s = SineAt(table, phase);
                        if (detune != 0f) s = 0.5f * (s + SineAt(table, phase2));
                        break;
                    case Waveform.Square:
                        s = Square(phase, dt, tone.duty);
                        if (detune != 0f) s = 0.5f * (s + Square(phase2, dt2, tone.duty));
                        break;
                    case Waveform.Triangle:
                        s = Triangle(phase);
                        if (detune != 0f) s = 0.5f * (s + Triangle(phase2));
                        break;
                    case Waveform.Saw:
                        s = Saw(phase, dt);
                        if (detune != 0f) s = 0.5f * (s + Saw(phase2, dt2));
                        break;
                    default:
                        if (dt <= 0f || dt >= 1f || phase + dt >= 1f || j == 0)
                        {
                            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                            held = (rng & 0xFFFFFF) * (2f / 0xFFFFFF) - 1f;
                        }
                        s = held;
                        break;
                }
                phase = Wrap01(phase + dt);
                if (detune != 0f) phase2 = Wrap01(phase2 + dt2);

                if (tone.filter != FilterMode.None)
                {
                    float v3 = s - ic2;
                    float v1 = a1 * ic1 + a2 * v3;
                    float v2 = ic2 + a2 * ic1 + a3 * v3;
                    ic1 = 2f * v1 - ic1;
                    ic2 = 2f * v2 - ic2;
                    s = tone.filter switch
                    {
                        FilterMode.LowPass => v2,
                        FilterMode.HighPass => s - k * v1 - v2,
                        _ => v1 * k,
                    };
                }

                dest[index] += s * level;
                level += levelStep;
                if (++index == n) index = 0;
            }
        }
    }

    static int Mod(int a, int n) { int r = a % n; return r < 0 ? r + n : r; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Wrap01(float p) => p >= 1f ? p - MathF.Floor(p) : p;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float SineAt(float[] table, float phase)
    {
        phase -= MathF.Floor(phase);
        float x = phase * SineSize;
        int i = (int)x;
        float frac = x - i;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Saw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Square(float phase, float dt, float duty)
    {
        float s = phase < duty ? 1f : -1f;
        s += PolyBlep(phase, dt);
        float p2 = phase - duty;
        if (p2 < 0f) p2 += 1f;
        s -= PolyBlep(p2, dt);
        // A pulse that is not half and half has a DC offset; taking it out keeps the headroom and stops thumps.
        return s - (2f * duty - 1f);
    }

    // Band-limits the steps of square and saw so high notes do not alias into a harsh buzz.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}
