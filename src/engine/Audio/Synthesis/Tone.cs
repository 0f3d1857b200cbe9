using System.Runtime.CompilerServices;

namespace Engine.Synthesis;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

public enum FilterMode { None, LowPass, HighPass, BandPass }

/// <summary>Attack-decay-sustain-release envelope, times in seconds, sustain as a level 0..1.</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A click-free percussive shape: instant-ish attack, decay to silence.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>Level at <paramref name="t"/> seconds after note-on for a note held <paramref name="gate"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        float r = t - gate;
        if (release <= 0f || r >= release) return 0f;
        return Held(gate) * (1f - r / release);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    float Held(float t)
    {
        if (t < attack) return t / attack;
        t -= attack;
        if (t < decay) return 1f + (sustain - 1f) * (t / decay);
        return sustain;
    }
}

/// <summary>
/// One synthesised note: oscillator, pitch sweep and vibrato, optional 2-operator FM on the sine,
/// envelope, and a resonant filter whose cutoff can sweep.
/// </summary>
public sealed record class Tone
{
    public Waveform wave { get; init; } = Waveform.Sine;
    /// <summary>Start frequency in Hz. For noise, the rate at which a new random value is drawn (0 = every sample).</summary>
    public float frequency { get; init; } = 440f;
    /// <summary>End frequency of an exponential sweep; 0 keeps the pitch.</summary>
    public float frequencyEnd { get; init; }
    /// <summary>Sweep time in seconds; 0 sweeps over the gate.</summary>
    public float sweepTime { get; init; }
    /// <summary>Pulse width of the square wave, 0..1.</summary>
    public float duty { get; init; } = 0.5f;
    /// <summary>How long the note is held before its release starts.</summary>
    public float gate { get; init; } = 0.1f;
    public Envelope envelope { get; init; } = new(0.005f, 0.05f, 0.7f, 0.05f);
    public float volume { get; init; } = 1f;
    public float vibratoRate { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float vibratoDepth { get; init; }
    /// <summary>Modulator frequency as a ratio of the carrier; 0 disables FM.</summary>
    public float fmRatio { get; init; }
    /// <summary>Modulation index at note-on; decays with <see cref="fmDecay"/>.</summary>
    public float fmIndex { get; init; }
    /// <summary>Seconds for the FM index to fall to a third; 0 keeps it constant.</summary>
    public float fmDecay { get; init; }
    /// <summary>Second oscillator detuned by this many cents (0 = single oscillator); thickens pads and leads.</summary>
    public float detuneCents { get; init; }
    public FilterMode filter { get; init; }
    public float cutoff { get; init; } = 8000f;
    /// <summary>Cutoff at the end of the note; 0 keeps <see cref="cutoff"/>.</summary>
    public float cutoffEnd { get; init; }
    /// <summary>0 (none) .. 0.95 (ringing).</summary>
    public float resonance { get; init; }
    public uint seed { get; init; } = 0x9E3779B9u;

    /// <summary>Seconds until the note is silent.</summary>
    public float duration => gate + envelope.release;

    public Tone At(float hz) => this with { frequency = hz, frequencyEnd = frequencyEnd > 0f ? frequencyEnd * hz / frequency : 0f };
}
