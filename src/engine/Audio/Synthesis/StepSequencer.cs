using System.Runtime.CompilerServices;

namespace Engine.Synthesis;

/// <summary>
/// A tiny step sequencer for music loops: tracks of notes on a grid of steps, each played by a <see cref="Tone"/>
/// instrument, panned into a stereo mix with echo and reverb sends. The output is exactly one loop long and
/// wraps every tail (notes, echoes, reverb) into its start, so the clip repeats without a seam.
/// </summary>
public sealed class StepSequencer
{
    readonly List<Track> _tracks = new();

    public StepSequencer(float bpm, int bars, int stepsPerBeat = 4, int beatsPerBar = 4, int rate = Synth.SampleRate)
    {
        if (bpm <= 0f || bars <= 0 || stepsPerBeat <= 0 || beatsPerBar <= 0) throw new ArgumentOutOfRangeException(nameof(bpm));
        this.rate = rate;
        stepFrames = (int)MathF.Round(rate * 60f / bpm / stepsPerBeat);
        steps = bars * beatsPerBar * stepsPerBeat;
        this.stepsPerBar = beatsPerBar * stepsPerBeat;
    }

    public int rate { get; }
    /// <summary>Frames per step; a whole number so the loop length is exact.</summary>
    public int stepFrames { get; }
    public int steps { get; }
    public int stepsPerBar { get; }
    public int frames => steps * stepFrames;
    public float length => frames / (float)rate;
    public float stepSeconds => stepFrames / (float)rate;

    /// <summary>Echo delay in steps (e.g. 3 = dotted eighth at four steps a beat).</summary>
    public int echoSteps { get; set; } = 3;
    public float echoFeedback { get; set; } = 0.35f;
    public float reverbSize { get; set; } = 0.6f;
    public float reverbDamping { get; set; } = 0.5f;
    /// <summary>Peak level of the finished loop.</summary>
    public float peak { get; set; } = 0.8f;

    public IReadOnlyList<Track> tracks => _tracks;

    public Track AddTrack(string name, Tone instrument, float volume = 1f, float pan = 0f, float echoSend = 0f, float reverbSend = 0f)
    {
        var t = new Track(this, name, instrument, volume, pan, echoSend, reverbSend);
        _tracks.Add(t);
        return t;
    }

    /// <summary>Renders the loop as interleaved stereo.</summary>
    public float[] RenderStereo()
    {
        int n = frames;
        var mono = new float[_tracks.Count][];
        Parallel.For(0, _tracks.Count, i => mono[i] = _tracks[i].RenderMono(n));

        // Mixing is bound by memory traffic; working through cache-sized ranges, in parallel, keeps it quick.
        const int Chunk = 8192;
        int chunks = (n + Chunk - 1) / Chunk;
        var left = new float[n];
        var right = new float[n];
        var echoSend = new float[n];
        var verbSend = new float[n];
        Parallel.For(0, chunks, c =>
        {
            int from = c * Chunk, to = Math.Min(n, from + Chunk);
            for (int t = 0; t < _tracks.Count; t++)
            {
                var track = _tracks[t];
                MixRange(mono[t], from, to, left, right, echoSend, verbSend,
                    track.volume * Math.Min(1f, 1f - track.pan), track.volume * Math.Min(1f, 1f + track.pan),
                    track.volume * track.echoSend, track.volume * track.reverbSend);
            }
        });

        var echoL = new float[n];
        var echoR = new float[n];
        var verbL = new float[n];
        var verbR = new float[n];
        var echo = Task.Run(() => Effects.PingPongInto(echoSend, echoL, echoR, rate, echoSteps * stepSeconds, echoFeedback, 1f, loop: true));
        Effects.ReverbInto(verbSend, verbL, verbR, rate, reverbSize, reverbDamping, 1f, loop: true);
        echo.Wait();

        var output = new float[n * 2];
        var peaks = new float[chunks];
        Parallel.For(0, chunks, c =>
        {
            int from = c * Chunk, to = Math.Min(n, from + Chunk);
            peaks[c] = FinishRange(output, from, to, left, right, echoL, echoR, verbL, verbR);
        });
        float max = peaks.Max();
        if (max > 1e-9f)
        {
            float g = peak / max;
            Parallel.For(0, chunks, c =>
            {
                int from = 2 * c * Chunk, to = Math.Min(2 * n, from + 2 * Chunk);
                for (int i = from; i < to; i++) output[i] *= g;
            });
        }
        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MixRange(float[] src, int from, int to, float[] left, float[] right, float[] echo, float[] verb, float gl, float gr, float ge, float gv)
    {
        for (int i = from; i < to; i++)
        {
            float x = src[i];
            left[i] += x * gl;
            right[i] += x * gr;
            echo[i] += x * ge;
            verb[i] += x * gv;
        }
    }

    // Sums the buses into interleaved output with a soft saturation; returns the range's peak.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float FinishRange(float[] output, int from, int to, float[] left, float[] right, float[] echoL, float[] echoR, float[] verbL, float[] verbR)
    {
        const float Drive = 1.1f;
        float max = 0f;
        for (int i = from; i < to; i++)
        {
            float l = (left[i] + echoL[i] + verbL[i]) * Drive;
            float r = (right[i] + echoR[i] + verbR[i]) * Drive;
            l /= 1f + MathF.Abs(l);
            r /= 1f + MathF.Abs(r);
            output[2 * i] = l;
            output[2 * i + 1] = r;
            max = MathF.Max(max, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }
        return max;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddWrapped(float[] dest, float[] src, int start, float gain)
    {
        int n = dest.Length;
        for (int i = 0, j = start; i < src.Length; i++)
        {
            dest[j] += src[i] * gain;
            if (++j == n) j = 0;
        }
    }

    public sealed class Track
    {
        readonly StepSequencer _owner;
        readonly List<(int step, float note, float lengthSteps, float velocity)> _notes = new();

        internal Track(StepSequencer owner, string name, Tone instrument, float volume, float pan, float echoSend, float reverbSend)
        {
            _owner = owner;
            this.name = name;
            this.instrument = instrument;
            this.volume = volume;
            this.pan = Math.Clamp(pan, -1f, 1f);
            this.echoSend = echoSend;
            this.reverbSend = reverbSend;
        }

        public string name { get; }
        public Tone instrument { get; }
        public float volume { get; }
        public float pan { get; }
        public float echoSend { get; }
        public float reverbSend { get; }
        /// <summary>Fraction of a note's length it is held before its release.</summary>
        public float legato { get; set; } = 0.85f;
        public int noteCount => _notes.Count;

        /// <summary>Adds a note by MIDI number; a negative number plays the instrument at its own pitch (drums).</summary>
        public Track Note(int step, float midi, float lengthSteps = 1f, float velocity = 1f)
        {
            _notes.Add((step, midi, lengthSteps, velocity));
            return this;
        }

        /// <summary>
        /// Adds notes from a pattern of one token per step: "." rest, "-" holds the previous note one step longer,
        /// "x"/"X" a hit at the instrument's pitch (soft/accented), or a note name such as "C5", "F#4", "Bb3".
        /// The pattern repeats <paramref name="repeat"/> times, one after another.
        /// </summary>
        public Track Pattern(string pattern, int startStep = 0, int repeat = 1, int transpose = 0)
        {
            var tokens = pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            for (int r = 0; r < repeat; r++)
            {
                int last = -1;
                for (int i = 0; i < tokens.Length; i++)
                {
                    int step = startStep + r * tokens.Length + i;
                    string tok = tokens[i];
                    if (tok == ".") { last = -1; continue; }
                    if (tok == "-")
                    {
                        if (last >= 0) { var n = _notes[last]; _notes[last] = n with { lengthSteps = n.lengthSteps + 1f }; }
                        continue;
                    }
                    if (tok is "x" or "X") { _notes.Add((step, -1f, 1f, tok == "X" ? 1f : 0.7f)); last = _notes.Count - 1; continue; }
                    _notes.Add((step, ParseNote(tok) + transpose, 1f, 0.85f));
                    last = _notes.Count - 1;
                }
            }
            return this;
        }

        internal float[] RenderMono(int frames)
        {
            var buffer = new float[frames];
            float stepSec = _owner.stepSeconds;
            // Loops repeat themselves: each distinct (pitch, length) is rendered once and laid down at every use.
            var distinct = _notes.Select(n => (n.note, n.lengthSteps)).Distinct().ToArray();
            var sounds = new float[distinct.Length][];
            Parallel.For(0, distinct.Length, i =>
            {
                var (note, lengthSteps) = distinct[i];
                var tone = note < 0f
                    ? instrument
                    : instrument.At(Synth.Midi(note)) with { gate = Math.Max(0.01f, lengthSteps * stepSec * legato) };
                sounds[i] = Synth.Render(tone, _owner.rate);
            });
            var rendered = new Dictionary<(float note, float length), float[]>(distinct.Length);
            for (int i = 0; i < distinct.Length; i++) rendered[distinct[i]] = sounds[i];
            foreach (var (step, note, lengthSteps, velocity) in _notes)
            {
                int start = (int)(((long)step * _owner.stepFrames) % frames);
                AddWrapped(buffer, rendered[(note, lengthSteps)], start, velocity);
            }
            return buffer;
        }
    }

    /// <summary>MIDI number of a note name: "C4" = 60, "A4" = 69, "F#5", "Bb3".</summary>
    public static int ParseNote(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("Empty note name.");
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Bad note name '{name}'."),
        };
        int i = 1;
        while (i < name.Length && name[i] is '#' or 'b') { pc += name[i] == '#' ? 1 : -1; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"Bad note name '{name}'.");
        return (octave + 1) * 12 + pc;
    }
}
