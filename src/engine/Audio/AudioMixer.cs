using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The master mixer: every playing voice is summed here into one stereo output, scaled by the master volume and
/// kept under full scale by a soft limiter. Voices change gain in short ramps, so volume steps, mutes and stops
/// never click. The main thread starts and steers voices; a device backend renders on its own thread, so all
/// voice state sits behind one lock that is held only for short, allocation-free work.
/// </summary>
public static class AudioMixer
{
    /// <summary>Frames over which a gain change is spread (about 6 ms).</summary>
    internal const int RampFrames = 256;
    const float LimiterKnee = 0.8f;

    static readonly object s_lock = new();
    static readonly List<Voice> s_voices = new();
    static readonly List<Voice> s_ended = new();
    static readonly List<Voice> s_endedScratch = new();
    static IAudioBackend s_backend = new HeadlessAudioBackend();
    static float s_master = 1f, s_masterCurrent = 1f;
    static bool s_mute, s_paused, s_appPaused;
    static bool s_reportedVoiceLimit;

    /// <summary>Volume of everything, 0..1.</summary>
    public static float masterVolume
    {
        get => s_master;
        set { lock (s_lock) s_master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    }

    /// <summary>Silences everything without losing <see cref="masterVolume"/>.</summary>
    public static bool mute
    {
        get => s_mute;
        set { lock (s_lock) s_mute = value; }
    }

    /// <summary>Holds every voice where it is (a pause menu); playback continues when cleared.</summary>
    public static bool paused
    {
        get => s_paused;
        set { lock (s_lock) s_paused = value; }
    }

    /// <summary>True while the application is in the background; voices hold as with <see cref="paused"/>.</summary>
    public static bool applicationPaused => s_appPaused;

    /// <summary>Voices beyond this drop the oldest one that does not loop.</summary>
    public static int maxVoices { get; set; } = 32;

    /// <summary>Voices sounding now (stopped ones still fading out their last milliseconds are not counted).</summary>
    public static int voiceCount
    {
        get
        {
            lock (s_lock)
            {
                int n = 0;
                foreach (var v in s_voices) if (!v.releasing) n++;
                return n;
            }
        }
    }

    public static IAudioBackend backend => s_backend;

    /// <summary>The headless backend when it is the one in use (tests read their records from it).</summary>
    public static HeadlessAudioBackend? recorder => s_backend as HeadlessAudioBackend;

    public static int sampleRate => s_backend.sampleRate;

    /// <summary>Replaces the backend; the old one is shut down. Voices keep playing through the new one.</summary>
    public static void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        IAudioBackend old;
        lock (s_lock)
        {
            old = s_backend;
            s_backend = backend;
        }
        if (!ReferenceEquals(old, backend))
        {
            try { old.Shutdown(); }
            catch (Exception e) { Log.Exception(e, $"Audio: shutting down {old.name}"); }
        }
    }

    /// <summary>
    /// Engine reset: all voices go, the master settings return to their defaults, and a fresh recorder replaces a
    /// headless backend (a device backend stays open).
    /// </summary>
    internal static void Reset()
    {
        lock (s_lock)
        {
            s_voices.Clear();
            s_ended.Clear();
            s_master = s_masterCurrent = 1f;
            s_mute = s_paused = s_appPaused = false;
            maxVoices = 32;
            s_reportedVoiceLimit = false;
            if (s_backend is HeadlessAudioBackend) s_backend = new HeadlessAudioBackend(s_backend.sampleRate);
        }
        AudioSource.ResetRegistry();
        AudioListener.ResetRegistry();
    }

    // ---------- voices (main thread) ----------

    internal static Voice? Start(AudioClip clip, AudioSource? owner, bool loop, bool oneShot, float gainL, float gainR, float pitch, double startFrame)
    {
        if (clip.samples == 0) return null;
        var record = new AudioRecord(clip, loop, oneShot, owner, Time.realtimeSinceStartupAsDouble, Math.Max(gainL, gainR)) { pitch = pitch };
        record.minVolume = record.volume;
        var voice = new Voice(clip, owner, record)
        {
            loop = loop,
            oneShot = oneShot,
            pitch = pitch,
            position = Math.Clamp(startFrame, 0, Math.Max(0, clip.samples - 1)),
            // New voices start at their gain; a ramp from silence would blunt every click and tick.
            currentL = gainL, currentR = gainR, targetL = gainL, targetR = gainR,
        };
        Voice? dropped = null;
        lock (s_lock)
        {
            // Voices already fading out after a stop give way first.
            if (s_voices.Count >= Math.Max(1, maxVoices)) s_voices.RemoveAll(static v => v.releasing);
            if (s_voices.Count >= Math.Max(1, maxVoices))
            {
                dropped = PickVictim();
                if (dropped == null) return null;
                s_voices.Remove(dropped);
            }
            s_voices.Add(voice);
        }
        if (dropped != null)
        {
            if (!s_reportedVoiceLimit)
            {
                s_reportedVoiceLimit = true;
                Log.Warning($"Audio: more than {maxVoices} voices at once; the oldest sounds make room");
            }
            EndNow(dropped, AudioEndReason.Dropped);
        }
        Report(b => b.OnStarted(record));
        return voice;
    }

    // Oldest non-looping voice first; music and other loops are the last to go.
    static Voice? PickVictim()
    {
        foreach (var v in s_voices) if (!v.loop && v.oneShot) return v;
        foreach (var v in s_voices) if (!v.loop) return v;
        return null;
    }

    internal static void SetGain(Voice v, float left, float right)
    {
        lock (s_lock) { v.targetL = left; v.targetR = right; }
        float g = Math.Max(left, right);
        v.record.volume = g;
        if (g < v.record.minVolume) v.record.minVolume = g;
    }

    internal static void SetPaused(Voice v, bool paused) { lock (s_lock) v.paused = paused; }

    internal static void SetPitch(Voice v, float pitch)
    {
        lock (s_lock) v.pitch = pitch;
        v.record.pitch = pitch;
    }

    internal static void SetLoop(Voice v, bool loop) { lock (s_lock) v.loop = loop; }

    internal static double GetPosition(Voice v) { lock (s_lock) return v.position; }

    internal static void Seek(Voice v, double frame)
    {
        lock (s_lock) v.position = Math.Clamp(frame, 0, Math.Max(0, v.clip.samples - 1));
    }

    /// <summary>Stops a voice now: it is reported ended at once and fades out over a few milliseconds.</summary>
    internal static void Stop(Voice v)
    {
        bool was;
        lock (s_lock)
        {
            was = s_voices.Contains(v) && !v.releasing && !v.ended;
            if (was)
            {
                v.releasing = true;
                v.targetL = v.targetR = 0f;
            }
        }
        if (was) EndNow(v, AudioEndReason.Stopped);
    }

    static void EndNow(Voice v, AudioEndReason reason)
    {
        v.ended = true;
        v.record.endReason = reason;
        v.record.endTime = Time.realtimeSinceStartupAsDouble;
        if (reason != AudioEndReason.Finished) { v.record.volume = 0f; v.record.minVolume = 0f; }
        v.owner?.OnVoiceEnded(v);
        Report(b => b.OnEnded(v.record));
    }

    static void Report(Action<IAudioBackend> call)
    {
        try { call(s_backend); }
        catch (Exception e) { Log.Exception(e, $"Audio backend {s_backend.name}"); }
    }

    /// <summary>Stops every voice.</summary>
    public static void StopAll()
    {
        Voice[] all;
        lock (s_lock) all = s_voices.ToArray();
        foreach (var v in all) Stop(v);
    }

    /// <summary>Main thread, each frame: reports the voices that reached their end since the last call.</summary>
    internal static void CollectEnded()
    {
        lock (s_lock)
        {
            if (s_ended.Count == 0) return;
            s_endedScratch.AddRange(s_ended);
            s_ended.Clear();
        }
        foreach (var v in s_endedScratch)
            if (!v.ended) EndNow(v, AudioEndReason.Finished);
        s_endedScratch.Clear();
    }

    internal static void SetApplicationPaused(bool paused) { lock (s_lock) s_appPaused = paused; }

    // ---------- output (any thread) ----------

    /// <summary>
    /// Mixes the next frames into <paramref name="stereo"/> (interleaved left/right, overwritten) and moves every
    /// voice on. Called by device backends from their audio thread, or by the silent backend when capturing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        lock (s_lock)
        {
            if (s_paused || s_appPaused) return;
            int rate = s_backend.sampleRate;
            for (int i = s_voices.Count - 1; i >= 0; i--)
            {
                var v = s_voices[i];
                if (v.paused)
                {
                    // A paused voice is silent already; stopping it needs no fade.
                    if (v.releasing) s_voices.RemoveAt(i);
                    continue;
                }
                bool done = MixVoice(v, stereo, frames, rate);
                if (done) Drop(i, v);
            }
            float target = s_mute ? 0f : s_master;
            float g = s_masterCurrent;
            float step = (target - g) / RampFrames;
            for (int f = 0; f < frames; f++)
            {
                if (g != target) { g += step; if ((step > 0 && g > target) || (step < 0 && g < target)) g = target; }
                stereo[2 * f] = Limit(stereo[2 * f] * g);
                stereo[2 * f + 1] = Limit(stereo[2 * f + 1] * g);
            }
            s_masterCurrent = g;
        }
    }

    /// <summary>
    /// Moves every voice on by <paramref name="frames"/> output frames without mixing: the silent backend's way
    /// of keeping time. Gains jump to their targets.
    /// </summary>
    public static void Advance(int frames)
    {
        if (frames <= 0) return;
        lock (s_lock)
        {
            if (s_paused || s_appPaused) return;
            int rate = s_backend.sampleRate;
            for (int i = s_voices.Count - 1; i >= 0; i--)
            {
                var v = s_voices[i];
                if (v.releasing) { s_voices.RemoveAt(i); continue; }
                if (v.paused) continue;
                v.currentL = v.targetL; v.currentR = v.targetR;
                v.position += frames * v.Step(rate);
                if (v.position >= v.clip.samples)
                {
                    if (v.loop) v.position %= v.clip.samples;
                    else Drop(i, v);
                }
            }
            s_masterCurrent = s_mute ? 0f : s_master;
        }
    }

    static void Drop(int index, Voice v)
    {
        s_voices.RemoveAt(index);
        if (!v.releasing) s_ended.Add(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        const float room = 1f - LimiterKnee;
        float y = LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room);
        return x < 0 ? -y : y;
    }

    // Returns true when the voice is done (reached its end, or finished releasing).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool MixVoice(Voice v, Span<float> output, int frames, int rate)
    {
        double step = v.Step(rate);
        int length = v.clip.samples;
        bool stereo = v.clip.channels == 2;
        float gl = v.currentL, gr = v.currentR;
        float dl = (v.targetL - gl) / RampFrames, dr = (v.targetR - gr) / RampFrames;
        int rampLeft = gl == v.targetL && gr == v.targetR ? 0 : RampFrames;
        double pos = v.position;
        for (int f = 0; f < frames; f++)
        {
            if (rampLeft > 0)
            {
                gl += dl; gr += dr;
                if (--rampLeft == 0) { gl = v.targetL; gr = v.targetR; }
            }
            else if (v.releasing) { v.position = pos; return true; }

            int i = (int)pos;
            float frac = (float)(pos - i);
            int j = i + 1;
            if (j >= length) j = v.loop ? 0 : -1;
            v.Fetch(i, out float l0, out float r0);
            float l1 = 0f, r1 = 0f;
            if (j >= 0) v.Fetch(j, out l1, out r1);
            float l = l0 + (l1 - l0) * frac;
            float r = stereo ? r0 + (r1 - r0) * frac : l;
            output[2 * f] += l * gl;
            output[2 * f + 1] += r * gr;

            pos += step;
            if (pos >= length)
            {
                if (!v.loop)
                {
                    v.position = length;
                    v.currentL = gl; v.currentR = gr;
                    return true;
                }
                pos %= length;
            }
        }
        v.position = pos;
        v.currentL = gl; v.currentR = gr;
        return v.releasing && gl == 0f && gr == 0f;
    }

    /// <summary>One playing clip. Fields other than those of the record are guarded by the mixer lock.</summary>
    internal sealed class Voice
    {
        const int WindowFrames = 4096;

        public Voice(AudioClip clip, AudioSource? owner, AudioRecord record)
        {
            this.clip = clip;
            this.owner = owner;
            this.record = record;
            data = clip.rawData;
        }

        public readonly AudioClip clip;
        public readonly AudioSource? owner;
        public readonly AudioRecord record;
        readonly float[]? data;
        public double position;
        public float pitch = 1f;
        public bool loop, oneShot, paused, releasing;
        public volatile bool ended;
        public float currentL, currentR, targetL, targetR;
        /// <summary>Volume scale of a one-shot relative to its source.</summary>
        public float scale = 1f;

        // A streamed clip is read through a window of frames around the play position.
        float[]? _window;
        int _windowStart = -1, _windowFrames;

        public double Step(int rate) => clip.frequency / (double)rate * pitch;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Fetch(int frame, out float left, out float right)
        {
            int ch = clip.channels;
            if (data != null)
            {
                int k = frame * ch;
                left = data[k];
                right = ch == 2 ? data[k + 1] : left;
                return;
            }
            if (frame < _windowStart || frame >= _windowStart + _windowFrames) Fill(frame);
            if (_windowFrames == 0) { left = right = 0f; return; }
            int w = (frame - _windowStart) * ch;
            left = _window![w];
            right = ch == 2 ? _window[w + 1] : left;
        }

        void Fill(int frame)
        {
            _window ??= new float[WindowFrames * clip.channels];
            _windowStart = frame;
            int got;
            try { got = clip.GetData(_window, frame); }
            catch (Exception) { got = 0; }
            if (got <= 0)
            {
                // A failing or short stream plays silence for a window rather than being asked again every sample.
                Array.Clear(_window);
                got = Math.Min(WindowFrames, Math.Max(1, clip.samples - frame));
            }
            _windowFrames = got;
        }
    }
}
