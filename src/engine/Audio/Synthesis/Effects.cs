using System.Runtime.CompilerServices;

namespace Engine.Synthesis;

/// <summary>
/// Buffer effects for rendered sounds. With <c>loop</c> set, an effect runs over the buffer twice and keeps the
/// second pass, so the tail it builds at the end of a music loop carries into the loop's start and the loop joins
/// seamlessly.
/// </summary>
public static class Effects
{
    /// <summary>Feedback echo: <paramref name="mix"/> of the delayed signal added back, repeating with <paramref name="feedback"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(Span<float> buffer, int rate, float delaySeconds, float feedback, float mix, bool loop = false)
    {
        int d = Math.Max(1, (int)(delaySeconds * rate));
        var line = new float[d];
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        int pos = 0;
        for (int i = WarmStart(buffer.Length, loop, EchoTail(d, feedback)); i < buffer.Length; i++)
        {
            float x = buffer[i];
            line[pos] = x + feedback * line[pos];
            if (++pos == d) pos = 0;
        }
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float delayed = line[pos];
            line[pos] = x + feedback * delayed;
            if (++pos == d) pos = 0;
            buffer[i] = x + mix * delayed;
        }
    }

    /// <summary>Stereo echo that bounces between the channels; <paramref name="dry"/> 0 leaves only the repeats.</summary>
    public static void PingPong(Span<float> left, Span<float> right, int rate, float delaySeconds, float feedback, float mix, bool loop = false, float dry = 1f)
    {
        if (left.Length != right.Length) throw new ArgumentException("Channel lengths differ.");
        var input = new float[left.Length];
        for (int i = 0; i < input.Length; i++) input[i] = 0.5f * (left[i] + right[i]);
        if (dry != 1f)
            for (int i = 0; i < left.Length; i++) { left[i] *= dry; right[i] *= dry; }
        PingPongInto(input, left, right, rate, delaySeconds, feedback, mix, loop);
    }

    /// <summary>Adds <paramref name="gain"/> times the ping-pong repeats of a mono input into two channels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void PingPongInto(float[] input, Span<float> left, Span<float> right, int rate, float delaySeconds, float feedback, float gain, bool loop)
    {
        int d = Math.Max(1, (int)(delaySeconds * rate));
        var lineL = new float[d];
        var lineR = new float[d];
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        int pos = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            int from = pass == 0 ? WarmStart(input.Length, loop, 2 * EchoTail(d, feedback)) : 0;
            for (int i = from; i < input.Length; i++)
            {
                float dl = lineL[pos], dr = lineR[pos];
                lineL[pos] = input[i] + feedback * dr;
                lineR[pos] = feedback * dl;
                if (++pos == d) pos = 0;
                if (pass == 1)
                {
                    left[i] += gain * dl;
                    right[i] += gain * dr;
                }
            }
        }
    }

    // Frames until the repeats have fallen below -80 dB.
    static int EchoTail(int delayFrames, float feedback) =>
        feedback <= 0.001f ? delayFrames : (int)Math.Min(int.MaxValue / 4, delayFrames * (1 + Math.Ceiling(Math.Log(1e-4) / Math.Log(feedback))));

    // A loop's effect state at its start is the state its end leaves. Running the effect over the loop's last
    // tail-length of frames first builds that state; anything older has decayed to inaudible.
    static int WarmStart(int length, bool loop, int tail)
    {
        if (!loop) return length;
        return tail >= length ? 0 : length - tail;
    }

    /// <summary>A small room: four damped combs and two all-passes per channel, the right channel slightly longer for width.</summary>
    public static void Reverb(Span<float> left, Span<float> right, int rate, float size, float damping, float mix, bool loop = false)
    {
        if (left.Length != right.Length) throw new ArgumentException("Channel lengths differ.");
        var input = new float[left.Length];
        for (int i = 0; i < input.Length; i++) input[i] = left[i] + right[i];
        ReverbInto(input, left, right, rate, size, damping, mix, loop);
    }

    /// <summary>Adds <paramref name="gain"/> times the room's response to a mono input into two channels.</summary>
    internal static void ReverbInto(float[] input, Span<float> left, Span<float> right, int rate, float size, float damping, float gain, bool loop)
    {
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        // Frames for the combs to ring down by 80 dB.
        int tail = (int)(1400 * rate / 44100f * Math.Ceiling(Math.Log(1e-4) / Math.Log(feedback)));
        int from = WarmStart(input.Length, loop, tail);
        var wetR = new float[input.Length];
        var task = Task.Run(() => new Room(rate, 23, feedback, damp).Run(input, wetR, from));
        var wetL = new float[input.Length];
        new Room(rate, 0, feedback, damp).Run(input, wetL, from);
        task.Wait();
        AddScaled(left, wetL, gain * 0.015f);
        AddScaled(right, wetR, gain * 0.015f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddScaled(Span<float> dest, ReadOnlySpan<float> src, float gain)
    {
        for (int i = 0; i < dest.Length; i++) dest[i] += src[i] * gain;
    }

    sealed class Room
    {
        readonly float[] _c0, _c1, _c2, _c3, _a0, _a1;
        readonly float _feedback, _damp;

        public Room(int rate, int spread, float feedback, float damp)
        {
            float scale = rate / 44100f;
            float[] Line(int frames) => new float[Math.Max(1, (int)((frames + spread) * scale))];
            _c0 = Line(1116); _c1 = Line(1188); _c2 = Line(1277); _c3 = Line(1356);
            _a0 = Line(556); _a1 = Line(441);
            _feedback = feedback;
            _damp = damp;
        }

        /// <summary>Runs the input from <paramref name="warmFrom"/> to the end without output, then the whole input into <paramref name="wet"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(float[] input, float[] wet, int warmFrom)
        {
            float l0 = 0, l1 = 0, l2 = 0, l3 = 0;
            int p0 = 0, p1 = 0, p2 = 0, p3 = 0, q0 = 0, q1 = 0;
            float fb = _feedback, damp = _damp, keep = 1f - _damp;
            float[] c0 = _c0, c1 = _c1, c2 = _c2, c3 = _c3, a0 = _a0, a1 = _a1;
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = pass == 0 ? warmFrom : 0; i < input.Length; i++)
                {
                    float x = input[i];
                    float y0 = c0[p0]; l0 = y0 * keep + l0 * damp; c0[p0] = x + l0 * fb; if (++p0 == c0.Length) p0 = 0;
                    float y1 = c1[p1]; l1 = y1 * keep + l1 * damp; c1[p1] = x + l1 * fb; if (++p1 == c1.Length) p1 = 0;
                    float y2 = c2[p2]; l2 = y2 * keep + l2 * damp; c2[p2] = x + l2 * fb; if (++p2 == c2.Length) p2 = 0;
                    float y3 = c3[p3]; l3 = y3 * keep + l3 * damp; c3[p3] = x + l3 * fb; if (++p3 == c3.Length) p3 = 0;
                    float sum = y0 + y1 + y2 + y3;
                    float b = a0[q0]; a0[q0] = sum + b * 0.5f; if (++q0 == a0.Length) q0 = 0; sum = b - sum;
                    b = a1[q1]; a1[q1] = sum + b * 0.5f; if (++q1 == a1.Length) q1 = 0; sum = b - sum;
                    if (pass == 1) wet[i] = sum;
                }
            }
        }
    }

    /// <summary>One-pole low-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> buffer, int rate, float cutoff, bool loop = false)
    {
        float a = OnePole(rate, cutoff);
        float z = Warm(buffer, loop, a);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = z += a * (buffer[i] - z);
    }

    /// <summary>One-pole high-pass (the input less its low-passed part).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(Span<float> buffer, int rate, float cutoff, bool loop = false)
    {
        float a = OnePole(rate, cutoff);
        float z = Warm(buffer, loop, a);
        for (int i = 0; i < buffer.Length; i++)
        {
            z += a * (buffer[i] - z);
            buffer[i] -= z;
        }
    }

    static float OnePole(int rate, float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, rate * 0.49f) / rate);

    // For a loop the filter state at the start is the state left by the loop's end.
    static float Warm(ReadOnlySpan<float> buffer, bool loop, float a)
    {
        float z = 0f;
        if (!loop) return z;
        for (int i = Math.Max(0, buffer.Length - 8192); i < buffer.Length; i++) z += a * (buffer[i] - z);
        return z;
    }

    /// <summary>Scales so the largest magnitude is <paramref name="peak"/>; silence stays silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer) max = Math.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    /// <summary>Gentle saturation that rounds peaks instead of clipping them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> buffer, float drive = 1f)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i] * drive;
            buffer[i] = x / (1f + MathF.Abs(x));
        }
    }

    /// <summary>Linear fades at the edges, so a one-shot starts and ends at rest.</summary>
    public static void FadeEdges(Span<float> buffer, int rate, float fadeIn, float fadeOut)
    {
        int fi = Math.Min(buffer.Length, (int)(fadeIn * rate));
        for (int i = 0; i < fi; i++) buffer[i] *= i / (float)fi;
        int fo = Math.Min(buffer.Length, (int)(fadeOut * rate));
        for (int i = 0; i < fo; i++) buffer[buffer.Length - 1 - i] *= i / (float)fo;
    }
}
