/*
 * Draws sound effects and music loops as sample buffers and offers them to SoundBank by name.
 * SoundBank's static constructor calls Register, which stores render methods without running them;
 * a clip is rendered when Get or RenderAll first asks for it. An effect passes a drawing callback
 * to Mono or Stereo, which allocates the buffer, lets Add mix tones into it, applies echo or
 * reverb, then levels and wraps it. Music fills StepSequencer tracks instead and skips those
 * steps. RenderAll renders in parallel, so the render methods work on locals and must not share
 * mutable state.
 */
namespace Engine.Synthesis;

/// <summary>
/// The game's sound effects and music loops, drawn from code: soft, bright, bell-and-pluck tones for a pastel
/// look. Every sound is deterministic (noise uses fixed seeds), so the same build always sounds the same.
/// </summary>
internal static class BuiltInSounds
{
    /// <summary>
    /// Turns seconds into frames for both buffer lengths and tone start times, and is the rate the
    /// effect clips are wrapped with, so the three have to stay the same number.
    /// </summary>
    const int Rate = Synth.SampleRate;

    /// <summary>
    /// Passes method groups, so nothing is synthesised here. A new sound needs a name in
    /// SoundNames, a render method and a line here; Get logs a warning and returns null for a name
    /// that has no entry.
    /// </summary>
    internal static void Register()
    {
        // These calls re-enter SoundBank while its static constructor is still running. That works
        // because its field initialisers, the lock and the dictionary among them, run before the
        // constructor body.
        SoundBank.Register(SoundNames.ButtonClick, ButtonClick);
        SoundBank.Register(SoundNames.ItemSelect, ItemSelect);
        SoundBank.Register(SoundNames.Unlock, Unlock);
        SoundBank.Register(SoundNames.CoinFly, CoinFly);
        SoundBank.Register(SoundNames.PointTick, PointTick);
        SoundBank.Register(SoundNames.WinJingle, WinJingle);
        SoundBank.Register(SoundNames.LoseJingle, LoseJingle);
        SoundBank.Register(SoundNames.GachaRoll, GachaRoll);
        SoundBank.Register(SoundNames.GachaBallOpen, GachaBallOpen);
        SoundBank.Register(SoundNames.GiftOpen, GiftOpen);
        SoundBank.Register(SoundNames.ChirpHappy, ChirpHappy);
        SoundBank.Register(SoundNames.ChirpGiggle, ChirpGiggle);
        SoundBank.Register(SoundNames.ChirpWow, ChirpWow);
        SoundBank.Register(SoundNames.PoseSparkle, PoseSparkle);
        SoundBank.Register(SoundNames.NotificationPop, NotificationPop);
        SoundBank.Register(SoundNames.PopupOpen, PopupOpen);
        SoundBank.Register(SoundNames.PopupClose, PopupClose);
        SoundBank.Register(SoundNames.Gem, Gem);
        // SparkleSound is the finished clip, while Sparkle(length) builds the noise tone that this
        // and several other effects layer in.
        SoundBank.Register(SoundNames.Sparkle, SparkleSound);
        SoundBank.Register(SoundNames.Reward, Reward);
        SoundBank.Register(SoundNames.CameraShutter, CameraShutter);
        SoundBank.Register(SoundNames.Whoosh, Whoosh);
        // Music stays last in the list: RenderAll walks the pending entries in reverse so that the
        // long renders start first.
        SoundBank.Register(SoundNames.MusicHome, MusicHome);
        SoundBank.Register(SoundNames.MusicPk, MusicPk);
        SoundBank.Register(SoundNames.MusicDressUp, MusicDressUp);
    }

    // ---- instruments -------------------------------------------------------------------------------------

    static Tone Bell(float decay = 0.5f) => new()
    {
        wave = Waveform.Sine, fmRatio = 3.5f, fmIndex = 2.2f, fmDecay = 0.25f,
        envelope = new Envelope(0.002f, decay, 0f, 0.05f), gate = decay,
    };

    /// <summary>
    /// Like Bell, it leaves the frequency unset, so a direct Add needs At or a with-expression to
    /// give it a pitch; sequencer tracks get theirs from the notes. The low-pass closes from 6000
    /// to 1500, so the tone darkens as it dies away.
    /// </summary>
    static Tone Pluck(float decay = 0.15f) => new()
    {
        wave = Waveform.Triangle, envelope = Envelope.Pluck(decay), gate = decay,
        filter = FilterMode.LowPass, cutoff = 6000f, cutoffEnd = 1500f,
    };

    /// <summary>
    /// The rise takes 30% of the length and the fall 70%, so together they fill the gate: for 0.8 s
    /// that is 0.24 + 0.56. Callers override the low default volume where the shimmer should sit
    /// differently in the mix.
    /// </summary>
    static Tone Sparkle(float length) => new()
    {
        wave = Waveform.Noise, frequency = 0f, filter = FilterMode.HighPass, cutoff = 6500f,
        envelope = new Envelope(length * 0.3f, length * 0.7f, 0f, 0.02f), gate = length, volume = 0.09f, seed = 77,
    };

    // ---- effects -----------------------------------------------------------------------------------------

    static AudioClip ButtonClick() => Mono(SoundNames.ButtonClick, 0.07f, b =>
    {
        // The pitch drop is over in 25 ms of a 40 ms gate, so the ear gets a tap rather than a
        // note.
        Add(b, 0f, new Tone { wave = Waveform.Sine, frequency = 1400f, frequencyEnd = 650f, sweepTime = 0.025f, envelope = Envelope.Pluck(0.04f), gate = 0.04f });
        // An 8 ms noise tick gives the tap its hard front edge; the fixed seed makes it the same
        // on every render.
        Add(b, 0f, new Tone { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.HighPass, cutoff = 4500f, envelope = Envelope.Pluck(0.008f), gate = 0.008f, volume = 0.25f, seed = 11 });
    });

    static AudioClip ItemSelect() => Mono(SoundNames.ItemSelect, 0.22f, b =>
    {
        // One tone is reused at two pitches a fifth apart (88 and 95), the second 55 ms after the
        // first.
        var blip = Pluck(0.09f) with { volume = 0.8f };
        Add(b, 0f, blip.At(Synth.Midi(88)));    // E6
        Add(b, 0.055f, blip.At(Synth.Midi(95))); // B6
        // An octave above the second blip and struck with it. At this pitch Tame cuts the bell's
        // index from 2.2 to its floor of 0.2, so it is close to a pure sine.
        Add(b, 0.055f, Bell(0.12f).At(Synth.Midi(107)) with { volume = 0.15f });
    }, echo: (0.06f, 0.25f, 0.3f));

    static AudioClip Unlock() => Stereo(SoundNames.Unlock, 1.3f, b =>
    {
        // A C major arpeggio over two octaves, up to E7. The last note starts at 4 × 0.07 = 0.28
        // s, which leaves most of the 1.3 s buffer for ringing and reverb.
        int[] notes = [84, 88, 91, 96, 100];
        for (int i = 0; i < notes.Length; i++) Add(b, i * 0.07f, Bell(0.55f).At(Synth.Midi(notes[i])) with { volume = 0.7f });
        // A quiet saw sweeps up under the arpeggio; pitch sweep and gate are both 0.35 s, so it
        // stops as it reaches the top.
        Add(b, 0f, new Tone { wave = Waveform.Saw, frequency = 300f, frequencyEnd = 1800f, sweepTime = 0.35f, filter = FilterMode.LowPass, cutoff = 500f, cutoffEnd = 5000f, envelope = new Envelope(0.15f, 0.2f, 0f, 0.05f), gate = 0.35f, volume = 0.12f });
        Add(b, 0.2f, Sparkle(0.8f));
    }, reverb: 0.45f);

    static AudioClip CoinFly() => Mono(SoundNames.CoinFly, 0.42f, b =>
    {
        // Shared settings without pitch, envelope or gate; both notes below have to supply all
        // three.
        var tone = new Tone { wave = Waveform.Square, duty = 0.5f, filter = FilterMode.LowPass, cutoff = 3000f, cutoffEnd = 1800f, volume = 0.5f };
        // The first note's gate closes at 0.06 s, exactly where the second begins, so the two read
        // as one leap upwards.
        Add(b, 0f, tone with { frequency = Synth.Midi(83), envelope = new Envelope(0.002f, 0.02f, 0.8f, 0.01f), gate = 0.06f });
        Add(b, 0.06f, tone with { frequency = Synth.Midi(88), envelope = Envelope.Pluck(0.32f), gate = 0.32f });
        Add(b, 0.06f, Bell(0.3f).At(Synth.Midi(100)) with { volume = 0.2f });
    });

    static AudioClip PointTick() => Mono(SoundNames.PointTick, 0.045f, b =>
    {
        Add(b, 0f, new Tone { wave = Waveform.Sine, frequency = 2350f, envelope = Envelope.Pluck(0.025f), gate = 0.025f });
        // Twice the frequency of the sine above and about half as long, so it brightens the attack
        // and is gone before the body ends.
        Add(b, 0f, new Tone { wave = Waveform.Triangle, frequency = 4700f, envelope = Envelope.Pluck(0.012f), gate = 0.012f, volume = 0.3f });
    });

    static AudioClip WinJingle() => Stereo(SoundNames.WinJingle, 2.6f, b =>
    {
        int[] run = [79, 84, 88, 91];
        var lead = new Tone { wave = Waveform.Square, duty = 0.5f, filter = FilterMode.LowPass, cutoff = 2700f, envelope = new Envelope(0.006f, 0.08f, 0.6f, 0.06f), volume = 0.35f };
        for (int i = 0; i < run.Length; i++)
        {
            // A 0.09 s gate on a 0.11 s grid leaves a 20 ms gap, which keeps the run's notes
            // apart.
            Add(b, i * 0.11f, lead with { frequency = Synth.Midi(run[i]), gate = 0.09f });
            Add(b, i * 0.11f, Bell(0.3f).At(Synth.Midi(run[i] + 12)) with { volume = 0.3f });
        }
        // The run's last note starts at 0.33 s and its gate closes at 0.42 s, so the held chord
        // enters just after it. Changing the run's spacing or length means moving this too.
        float hold = 0.48f;
        // The cast gives the collection expression a type; foreach cannot infer one on its own.
        foreach (int n in (int[])[84, 88, 91, 96])
        {
            // Four of these sound at once, so each is quieter (0.22) than a run note (0.35).
            // Envelope, gate and vibrato replace the short lead settings to let the chord swell
            // and ring.
            Add(b, hold, lead with { frequency = Synth.Midi(n), gate = 1.1f, vibratoRate = 5.5f, vibratoDepth = 0.12f, envelope = new Envelope(0.01f, 0.3f, 0.5f, 0.5f), volume = 0.22f });
            Add(b, hold, Bell(1.2f).At(Synth.Midi(n + 12)) with { volume = 0.25f });
        }
        Add(b, hold, Sparkle(1.4f) with { volume = 0.1f });
        Add(b, hold, Kick() with { volume = 0.6f });
    }, reverb: 0.5f);

    static AudioClip LoseJingle() => Stereo(SoundNames.LoseJingle, 2.1f, b =>
    {
        var voice = new Tone { wave = Waveform.Triangle, filter = FilterMode.LowPass, cutoff = 2400f, resonance = 0.3f, envelope = new Envelope(0.01f, 0.1f, 0.7f, 0.08f), volume = 0.8f };
        int[] fall = [76, 75, 74];
        // Three steps down by semitones, at 0, 0.28 and 0.56 s.
        for (int i = 0; i < fall.Length; i++) Add(b, i * 0.28f, voice with { frequency = Synth.Midi(fall[i]), gate = 0.22f });
        // Enters at 3 × 0.28 = 0.84 s, on the beat the fall has set up, one semitone lower still.
        // It then slides three more semitones (73 to 70) over its whole gate while the filter
        // closes.
        Add(b, 0.84f, voice with
        {
            frequency = Synth.Midi(73), frequencyEnd = Synth.Midi(70), sweepTime = 0.9f, gate = 0.9f,
            vibratoRate = 6f, vibratoDepth = 0.35f, cutoffEnd = 700f, envelope = new Envelope(0.01f, 0.2f, 0.8f, 0.3f),
        });
        // Two octaves below the final note's starting pitch (73 − 24 = 49), to give the ending
        // some weight.
        Add(b, 0.84f, Pluck(0.5f).At(Synth.Midi(49)) with { volume = 0.5f });
    }, reverb: 0.3f);

    static AudioClip GachaRoll() => Mono(SoundNames.GachaRoll, 1.75f, b =>
    {
        // A ratchet that speeds up and settles, over a rising whirr.
        var click = new Tone { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.BandPass, cutoff = 2600f, resonance = 0.5f, envelope = Envelope.Pluck(0.014f), gate = 0.014f, volume = 0.9f, seed = 5 };
        var tick = new Tone { wave = Waveform.Sine, frequency = 1900f, envelope = Envelope.Pluck(0.012f), gate = 0.012f, volume = 0.35f };
        float t = 0f;
        int i = 0;
        // The step varies, so the number of clicks is not fixed. Stopping at 1.6 s leaves room in
        // the 1.75 s buffer for the last click to finish.
        while (t < 1.6f)
        {
            float u = t / 1.6f;
            // The spacing follows half a sine: 0.095 s at the start, 0.035 s in the middle (u =
            // 0.5), and back towards 0.095 s at the end. It never drops below 0.035 s, so the loop
            // is sure to end.
            float gap = 0.095f - 0.06f * MathF.Sin(MathF.PI * u);
            Add(b, t, click);
            // The pitch climbs from 1700 towards 2200 Hz over the roll, and every second tick is
            // 150 Hz higher, which gives a tick-tock alternation.
            Add(b, t, tick with { frequency = 1700f + 500f * u + (i % 2) * 150f });
            t += gap;
            i++;
        }
        // The whirr's 1.45 s gate plus the last 0.15 s of its envelope ends at 1.6 s, together
        // with the ratchet.
        Add(b, 0f, new Tone { wave = Waveform.Saw, frequency = 180f, frequencyEnd = 720f, sweepTime = 1.5f, detuneCents = 14f, filter = FilterMode.LowPass, cutoff = 700f, cutoffEnd = 2200f, envelope = new Envelope(0.3f, 0.2f, 0.8f, 0.15f), gate = 1.45f, vibratoRate = 9f, vibratoDepth = 0.25f, volume = 0.18f });
    });

    static AudioClip GachaBallOpen() => Stereo(SoundNames.GachaBallOpen, 1.4f, b =>
    {
        // The capsule halves pop apart (a snap over a soft thump), then a rising shower of bells.
        Add(b, 0f, new Tone { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.BandPass, cutoff = 3200f, resonance = 0.4f, envelope = Envelope.Pluck(0.025f), gate = 0.025f, volume = 0.8f, seed = 33 });
        Add(b, 0f, new Tone { wave = Waveform.Sine, frequency = 520f, frequencyEnd = 140f, sweepTime = 0.08f, envelope = Envelope.Pluck(0.12f), gate = 0.12f, volume = 0.8f });
        Add(b, 0.02f, new Tone { wave = Waveform.Triangle, frequency = 880f, frequencyEnd = 1760f, sweepTime = 0.06f, envelope = Envelope.Pluck(0.08f), gate = 0.08f, volume = 0.35f });
        int[] shower = [84, 88, 91, 96, 100, 103, 108];
        // Seven bells from 0.09 to 0.42 s, each a little softer: the volume goes from 0.4 down to
        // 0.25, so the highest ones do not stick out.
        for (int i = 0; i < shower.Length; i++) Add(b, 0.09f + i * 0.055f, Bell(0.45f).At(Synth.Midi(shower[i])) with { volume = 0.4f - i * 0.025f });
        Add(b, 0.08f, Sparkle(1.0f));
    }, reverb: 0.45f);

    static AudioClip GiftOpen() => Stereo(SoundNames.GiftOpen, 1.3f, b =>
    {
        Add(b, 0f, new Tone { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.BandPass, cutoff = 1300f, resonance = 0.2f, envelope = Envelope.Pluck(0.06f), gate = 0.06f, volume = 0.9f, seed = 21 });
        Add(b, 0f, new Tone { wave = Waveform.Sine, frequency = 210f, frequencyEnd = 60f, sweepTime = 0.1f, envelope = Envelope.Pluck(0.14f), gate = 0.14f, volume = 0.9f });
        int[] sparkle = [91, 95, 98, 103, 107];
        // A G major arpeggio (G6 to B7) that starts at 0.12 s, once the 0.06 s rip of noise is
        // over.
        for (int i = 0; i < sparkle.Length; i++) Add(b, 0.12f + i * 0.05f, Bell(0.4f).At(Synth.Midi(sparkle[i])) with { volume = 0.45f });
        Add(b, 0.1f, Sparkle(0.9f));
    }, reverb: 0.4f);

    static AudioClip ChirpHappy() => Mono(SoundNames.ChirpHappy, 0.32f, b =>
    {
        var chirp = new Tone { wave = Waveform.Sine, frequency = 900f, frequencyEnd = 1650f, sweepTime = 0.08f, envelope = new Envelope(0.005f, 0.06f, 0.4f, 0.03f), gate = 0.09f, vibratoRate = 30f, vibratoDepth = 0.3f };
        Add(b, 0f, chirp);
        // The same chirp, higher. It starts at 0.13 s, just after the first has run out (0.09 s
        // gate plus 0.03 s at the end of its envelope).
        Add(b, 0.13f, chirp with { frequency = 1100f, frequencyEnd = 2000f });
    }, echo: (0.07f, 0.2f, 0.25f));

    static AudioClip ChirpGiggle() => Mono(SoundNames.ChirpGiggle, 0.5f, b =>
    {
        for (int i = 0; i < 5; i++)
        {
            // Each "ha" starts 70 Hz lower, from 1350 down to 1070 Hz, and itself falls by a fifth
            // of its frequency: the first goes from 1350 to 1080 Hz. Volume drops in step, from 1
            // to 0.6.
            float f = 1350f - i * 70f;
            Add(b, i * 0.08f, new Tone { wave = Waveform.Triangle, frequency = f, frequencyEnd = f * 0.8f, sweepTime = 0.05f, envelope = new Envelope(0.004f, 0.04f, 0.3f, 0.02f), gate = 0.05f, vibratoRate = 25f, vibratoDepth = 0.4f, volume = 1f - i * 0.1f });
        }
    });

    static AudioClip ChirpWow() => Mono(SoundNames.ChirpWow, 0.55f, b =>
    {
        Add(b, 0f, new Tone { wave = Waveform.Sine, frequency = 560f, frequencyEnd = 1400f, sweepTime = 0.3f, envelope = new Envelope(0.02f, 0.1f, 0.8f, 0.15f), gate = 0.35f, vibratoRate = 7f, vibratoDepth = 0.5f, fmRatio = 1f, fmIndex = 0.6f });
    }, echo: (0.09f, 0.2f, 0.2f));

    static AudioClip PoseSparkle() => Stereo(SoundNames.PoseSparkle, 1.0f, b =>
    {
        int[] notes = [96, 91, 100, 93, 103, 98, 105, 108]; // C-major pentatonic glitter
        // The notes zigzag instead of climbing, so at 50 ms apart they glitter rather than sound
        // like a scale.
        for (int i = 0; i < notes.Length; i++) Add(b, i * 0.05f, Bell(0.3f).At(Synth.Midi(notes[i])) with { volume = 0.4f });
        Add(b, 0f, Sparkle(0.6f) with { volume = 0.15f });
        Add(b, 0f, new Tone { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.BandPass, cutoff = 1500f, cutoffEnd = 7000f, resonance = 0.4f, envelope = new Envelope(0.12f, 0.2f, 0f, 0.02f), gate = 0.3f, volume = 0.2f, seed = 91 });
    }, reverb: 0.4f);

    static AudioClip NotificationPop() => Mono(SoundNames.NotificationPop, 0.3f, b =>
    {
        Add(b, 0f, new Tone { wave = Waveform.Sine, frequency = 360f, frequencyEnd = 1150f, sweepTime = 0.05f, envelope = Envelope.Pluck(0.08f), gate = 0.08f });
        // Asks for a milder index than Bell's 2.2. At 1480 Hz Tame would allow about 1.8, so the 1
        // set here passes unchanged.
        Add(b, 0.08f, Bell(0.16f).At(1480f) with { volume = 0.5f, fmIndex = 1f });
    }, echo: (0.08f, 0.2f, 0.2f));

    static AudioClip PopupOpen() => Mono(SoundNames.PopupOpen, 0.36f, b =>
    {
        // A soft rising bloop that lands on a bell.
        Add(b, 0f, new Tone { wave = Waveform.Sine, frequency = 420f, frequencyEnd = 980f, sweepTime = 0.09f, envelope = new Envelope(0.006f, 0.1f, 0f, 0.02f), gate = 0.1f, volume = 0.9f });
        // Half the sine's frequency at both ends (210 to 490 against 420 to 980) over the same
        // time, so it stays an octave below throughout.
        Add(b, 0f, new Tone { wave = Waveform.Triangle, frequency = 210f, frequencyEnd = 490f, sweepTime = 0.09f, envelope = Envelope.Pluck(0.08f), gate = 0.08f, volume = 0.3f });
        Add(b, 0.07f, Bell(0.2f).At(Synth.Midi(84)) with { volume = 0.35f, fmIndex = 1.2f });
    }, echo: (0.07f, 0.2f, 0.2f));

    static AudioClip PopupClose() => Mono(SoundNames.PopupClose, 0.3f, b =>
    {
        // Runs the opposite way to PopupOpen, falling from 900 to 360 Hz, and ends on a low pluck
        // where that one ends on a bell.
        Add(b, 0f, new Tone { wave = Waveform.Sine, frequency = 900f, frequencyEnd = 360f, sweepTime = 0.1f, envelope = new Envelope(0.004f, 0.1f, 0f, 0.02f), gate = 0.1f, volume = 0.85f });
        Add(b, 0.05f, Pluck(0.1f).At(Synth.Midi(67)) with { volume = 0.35f });
    }, echo: (0.06f, 0.15f, 0.15f));

    static AudioClip Gem() => Stereo(SoundNames.Gem, 0.9f, b =>
    {
        // Glassy: a high bell pair a fifth apart, a tiny upward glint, a breath of shimmer.
        Add(b, 0f, Bell(0.45f).At(Synth.Midi(100)) with { volume = 0.6f, fmRatio = 3.01f, fmIndex = 1.6f });
        // At this pitch (about 3951 Hz) Tame lowers the index of 1.4 to 0.2; raising the number
        // here changes nothing you can hear.
        Add(b, 0.06f, Bell(0.5f).At(Synth.Midi(107)) with { volume = 0.45f, fmRatio = 3.01f, fmIndex = 1.4f });
        // Glides one octave, 95 to 107, in 50 ms and so arrives at the second bell's pitch just
        // before that bell enters at 0.06 s.
        Add(b, 0f, new Tone { wave = Waveform.Sine, frequency = Synth.Midi(95), frequencyEnd = Synth.Midi(107), sweepTime = 0.05f, envelope = Envelope.Pluck(0.06f), gate = 0.06f, volume = 0.2f });
        Add(b, 0.04f, Sparkle(0.4f) with { volume = 0.07f });
    }, reverb: 0.4f);

    static AudioClip SparkleSound() => Stereo(SoundNames.Sparkle, 0.8f, b =>
    {
        int[] notes = [98, 103, 100, 105, 102, 108];
        // Odd notes come 10 ms late, so the rhythm is uneven: 0, 45, 70, 115, 140 and 185 ms. The
        // volume falls from 0.32 to 0.22.
        for (int i = 0; i < notes.Length; i++)
            Add(b, i * 0.035f + (i % 2) * 0.01f, Bell(0.22f).At(Synth.Midi(notes[i])) with { volume = 0.32f - i * 0.02f });
        Add(b, 0f, Sparkle(0.45f) with { volume = 0.09f });
    }, reverb: 0.45f);

    static AudioClip Reward() => Stereo(SoundNames.Reward, 1.6f, b =>
    {
        // Up a major arpeggio, then a held chord with bells on top.
        int[] run = [72, 76, 79, 84];
        var pluck = Pluck(0.25f) with { volume = 0.55f };
        for (int i = 0; i < run.Length; i++)
        {
            Add(b, i * 0.075f, pluck.At(Synth.Midi(run[i])));
            // Doubles the pluck an octave up at low volume.
            Add(b, i * 0.075f, Bell(0.25f).At(Synth.Midi(run[i] + 12)) with { volume = 0.25f });
        }
        // Repeats the run's four notes as one chord at 0.32 s; the run's last note came at 0.225
        // s, so there is a slight breath before it.
        foreach (int n in (int[])[72, 76, 79, 84])
            Add(b, 0.32f, new Tone { wave = Waveform.Triangle, frequency = Synth.Midi(n), detuneCents = 7f, envelope = new Envelope(0.02f, 0.3f, 0.5f, 0.5f), gate = 0.6f, volume = 0.18f });
        Add(b, 0.32f, Bell(0.9f).At(Synth.Midi(96)) with { volume = 0.3f });
        Add(b, 0.32f, Sparkle(0.9f) with { volume = 0.08f });
    }, reverb: 0.45f);

    static AudioClip CameraShutter() => Mono(SoundNames.CameraShutter, 0.26f, b =>
    {
        // Two clicks of a leaf shutter with a soft body thump between them.
        var click = new Tone { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.BandPass, cutoff = 3200f, resonance = 0.4f, envelope = Envelope.Pluck(0.014f), gate = 0.014f, volume = 1f, seed = 41 };
        Add(b, 0f, click);
        Add(b, 0.004f, new Tone { wave = Waveform.Sine, frequency = 190f, frequencyEnd = 80f, sweepTime = 0.05f, envelope = Envelope.Pluck(0.06f), gate = 0.06f, volume = 0.5f });
        // The second click has a lower band and another seed, so it is not heard as a copy of the
        // first.
        Add(b, 0.075f, click with { cutoff = 2100f, volume = 0.8f, seed = 43 });
        Add(b, 0.075f, new Tone { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.HighPass, cutoff = 5000f, envelope = Envelope.Pluck(0.03f), gate = 0.03f, volume = 0.2f, seed = 47 });
    });

    static AudioClip Whoosh() => Mono(SoundNames.Whoosh, 0.5f, b =>
    {
        // Air swept through a resonant band: rises, peaks, fades.
        Add(b, 0f, new Tone { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.BandPass, cutoff = 450f, cutoffEnd = 3800f, resonance = 0.55f, envelope = new Envelope(0.2f, 0.22f, 0f, 0.05f), gate = 0.42f, volume = 1f, seed = 29 });
        // A duller layer inside the main sweep: it starts 0.05 s later and its gate closes at 0.40
        // s, before the sweep's 0.42 s.
        Add(b, 0.05f, new Tone { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.LowPass, cutoff = 900f, envelope = new Envelope(0.15f, 0.2f, 0f, 0.05f), gate = 0.35f, volume = 0.35f, seed = 31 });
    });

    // ---- music -------------------------------------------------------------------------------------------

    static Tone Kick() => new() { wave = Waveform.Sine, frequency = 150f, frequencyEnd = 45f, sweepTime = 0.07f, envelope = Envelope.Pluck(0.22f), gate = 0.22f };
    /// <summary>
    /// Also the base for MusicPk's snare and MusicDressUp's snap, so a change here alters all three
    /// loops.
    /// </summary>
    static Tone Clap() => new() { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.BandPass, cutoff = 1500f, resonance = 0.3f, envelope = Envelope.Pluck(0.13f), gate = 0.13f, seed = 3 };
    static Tone Hat(float decay = 0.03f) => new() { wave = Waveform.Noise, frequency = 0f, filter = FilterMode.HighPass, cutoff = 7000f, envelope = Envelope.Pluck(decay), gate = decay, seed = 9 };
    /// <summary>
    /// Sets no gate, unlike the drums above; the length of a pad note is given in steps by the code
    /// that places it.
    /// </summary>
    static Tone Pad(float cutoff = 1800f) => new() { wave = Waveform.Saw, detuneCents = 12f, filter = FilterMode.LowPass, cutoff = cutoff, resonance = 0.15f, envelope = new Envelope(0.25f, 0.5f, 0.7f, 0.5f) };

    /// <summary>Plays each chord for one bar.</summary>
    static void Chords(StepSequencer.Track track, int[][] bars, int barSteps)
    {
        // A bar starts at bar × barSteps and its notes last the full barSteps, so each chord holds
        // until the next one begins.
        for (int bar = 0; bar < bars.Length; bar++)
            foreach (int n in bars[bar]) track.Note(bar * barSteps, n, barSteps);
    }

    /// <summary>
    /// Plays one chord per bar as single notes, one each &lt;paramref name="every"/&gt; steps,
    /// which must be above zero or the inner loop would not advance. The order holds indexes into
    /// the chord, and octave is a shift in semitones.
    /// </summary>
    static void Arpeggio(StepSequencer.Track track, int[][] bars, int barSteps, int every, ReadOnlySpan<int> order, int octave = 12)
    {
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var c = bars[bar];
            // k restarts with the bar, so each bar opens on the first entry of the order even when
            // the order does not divide the bar evenly.
            for (int s = 0, k = 0; s < barSteps; s += every, k++)
            {
                int idx = order[k % order.Length];
                // Indexes past the chord's end wrap round and go up an octave. For [65, 69, 72]
                // with octave 0, index 3 gives 65 + 12 = 77, so one order serves chords of
                // different sizes.
                int note = c[idx % c.Length] + octave + 12 * (idx / c.Length);
                track.Note(bar * barSteps + s, note, every);
            }
        }
    }

    /// <summary>
    /// Repeats one riff in each bar, moved to that bar's root. With root 41, the entry (8, 7, 3)
    /// puts note 48, a fifth up, on step 8 for 3 steps.
    /// </summary>
    static void Bass(StepSequencer.Track track, int[] roots, int barSteps, ReadOnlySpan<(int step, int interval, int length)> riff)
    {
        for (int bar = 0; bar < roots.Length; bar++)
            foreach (var (step, interval, length) in riff) track.Note(bar * barSteps + step, roots[bar] + interval, length);
    }

    static AudioClip MusicHome()
    {
        // The 8 bars here are matched by the chord table, the roots, the drum repeats and the
        // lead's rows; change the length in all of them together.
        var seq = new StepSequencer(bpm: 108f, bars: 8) { echoSteps = 3, echoFeedback = 0.3f, reverbSize = 0.65f };
        int bs = seq.stepsPerBar;
        int[] F = [65, 69, 72], C = [64, 67, 72], Dm = [62, 65, 69], Bb = [62, 65, 70];
        int[][] chords = [F, C, Dm, Bb, F, C, Bb, C];
        int[] roots = [41, 48, 50, 46, 41, 48, 46, 48];

        Chords(seq.AddTrack("pad", Pad(1500f) with { volume = 0.5f }, volume: 0.16f, reverbSend: 0.5f), chords, bs);
        // Octave 0 keeps the arpeggio in the chords' own register; the default would lift it by 12
        // semitones.
        Arpeggio(seq.AddTrack("arp", Pluck(0.2f), volume: 0.22f, pan: 0.35f, echoSend: 0.4f), chords, bs, 2, [0, 1, 2, 3, 2, 1, 0, 1], octave: 0);
        Bass(seq.AddTrack("bass", new Tone { wave = Waveform.Triangle, filter = FilterMode.LowPass, cutoff = 700f, envelope = new Envelope(0.005f, 0.15f, 0.6f, 0.05f) }, volume: 0.5f),
            roots, bs, [(0, 0, 3), (6, 0, 2), (8, 7, 3), (12, 12, 2), (14, 7, 2)]);
        seq.AddTrack("kick", Kick(), volume: 0.7f).Pattern("X . . . . . . . x . x . . . . .", 0, 8);
        seq.AddTrack("clap", Clap(), volume: 0.35f, reverbSend: 0.3f).Pattern(". . . . X . . . . . . . X . . .", 0, 8);
        seq.AddTrack("hat", Hat(), volume: 0.16f, pan: -0.3f).Pattern("x . X . x . X . x . X . x . X x", 0, 8);
        var lead = seq.AddTrack("lead", Bell(0.5f) with { fmIndex = 1.2f, fmRatio = 2f, fmDecay = 0.4f, envelope = new Envelope(0.005f, 0.3f, 0.35f, 0.2f) },
            volume: 0.3f, pan: -0.1f, echoSend: 0.35f, reverbSend: 0.35f);
        // One row per bar, 16 marks each. The trailing space in each row matters, since without it
        // the last mark would merge with the next row's first; a missing mark shifts the rest of
        // the tune.
        lead.Pattern(
            "A5 - C6 - F6 - E6 - D6 - C6 - A5 - - - " +
            "G5 - - - E5 - G5 - C6 - - - . . . . " +
            "F5 - A5 - D6 - C6 - A5 - - - F5 - . . " +
            "D5 - F5 - Bb5 - A5 - G5 - - - . . . . " +
            "A5 - C6 - F6 - G6 - A6 - G6 - F6 - . . " +
            "E6 - - - C6 - E6 - G6 - - - . . . . " +
            "F6 - D6 - Bb5 - D6 - C6 - A5 - G5 - . . " +
            "G5 - - - A5 - Bb5 - C6 - - - - - . .");
        return Music(SoundNames.MusicHome, seq);
    }

    static AudioClip MusicPk()
    {
        var seq = new StepSequencer(bpm: 140f, bars: 8) { echoSteps = 3, echoFeedback = 0.3f, reverbSize = 0.5f };
        int bs = seq.stepsPerBar;
        int[] Am = [69, 72, 76], F = [69, 72, 77], C = [67, 72, 76], G = [67, 71, 74];
        int[][] chords = [Am, F, C, G, Am, F, C, G];
        int[] roots = [45, 41, 48, 43, 45, 41, 48, 43];

        // The pad tone cut down to a short pluck envelope, so the chords become stabs.
        var stab = seq.AddTrack("stab", Pad(2600f) with { envelope = Envelope.Pluck(0.14f) }, volume: 0.13f, pan: 0.2f, reverbSend: 0.3f);
        // Stabs fall on steps 2, 6, 10 and 14, halfway between the kicks on 0, 4, 8 and 12; the
        // hat's capital marks sit on the same steps.
        for (int bar = 0; bar < chords.Length; bar++)
            foreach (int s in (int[])[2, 6, 10, 14])
                foreach (int n in chords[bar]) stab.Note(bar * bs + s, n, 1);
        Arpeggio(seq.AddTrack("arp", new Tone { wave = Waveform.Square, duty = 0.5f, filter = FilterMode.LowPass, cutoff = 2200f, envelope = Envelope.Pluck(0.08f) }, volume: 0.09f, pan: -0.35f, echoSend: 0.3f),
            chords, bs, 1, [0, 1, 2, 1]);
        // Jumps between root and octave every two steps, for example 45, 57, 45, 57 in the first
        // bar.
        Bass(seq.AddTrack("bass", new Tone { wave = Waveform.Saw, filter = FilterMode.LowPass, cutoff = 1400f, cutoffEnd = 300f, resonance = 0.3f, envelope = new Envelope(0.004f, 0.1f, 0.5f, 0.04f) }, volume: 0.3f),
            roots, bs, [(0, 0, 2), (2, 12, 2), (4, 0, 2), (6, 12, 2), (8, 0, 2), (10, 12, 2), (12, 0, 2), (14, 12, 2)]);
        seq.AddTrack("kick", Kick(), volume: 0.75f).Pattern("X . . . X . . . X . . . X . . x", 0, 8);
        seq.AddTrack("snare", Clap() with { cutoff = 1900f }, volume: 0.4f, reverbSend: 0.3f).Pattern(". . . . X . . . . . . . X . . .", 0, 8);
        seq.AddTrack("hat", Hat(0.05f), volume: 0.15f, pan: 0.3f).Pattern("x x X x x x X x x x X x x x X x", 0, 8);
        var lead = seq.AddTrack("lead", new Tone { wave = Waveform.Square, duty = 0.4f, filter = FilterMode.LowPass, cutoff = 2600f, vibratoRate = 5f, vibratoDepth = 0.08f, envelope = new Envelope(0.008f, 0.1f, 0.6f, 0.08f) },
            volume: 0.2f, echoSend: 0.3f, reverbSend: 0.2f);
        lead.Pattern(
            "E5 - A5 - B5 - C6 - B5 - A5 - E5 - . . " +
            "F5 - A5 - C6 - - - A5 - F5 - . . . . " +
            "G5 - C6 - E6 - D6 - C6 - G5 - E5 - . . " +
            "D6 - - - B5 - G5 - B5 - D6 - G6 - - - " +
            "A5 - E6 - C6 - E6 - A6 - G6 - E6 - . . " +
            "F6 - E6 - C6 - A5 - C6 - - - . . . . " +
            "E6 - G6 - E6 - C6 - D6 - E6 - G6 - . . " +
            "G6 - - - D6 - - - B5 - D6 - E6 - - -");
        return Music(SoundNames.MusicPk, seq);
    }

    static AudioClip MusicDressUp()
    {
        var seq = new StepSequencer(bpm: 116f, bars: 8) { echoSteps = 3, echoFeedback = 0.35f, reverbSize = 0.7f };
        int bs = seq.stepsPerBar;
        int[] Dmaj7 = [62, 66, 69, 73], Bm7 = [62, 66, 69, 71], Gmaj7 = [62, 66, 67, 71], A7 = [61, 64, 67, 69];
        int[][] chords = [Dmaj7, Bm7, Gmaj7, A7, Dmaj7, Bm7, Gmaj7, A7];
        int[] roots = [38, 47, 43, 45, 38, 47, 43, 45];

        var keys = seq.AddTrack("keys", new Tone { wave = Waveform.Sine, fmRatio = 1f, fmIndex = 1.4f, fmDecay = 0.5f, envelope = new Envelope(0.004f, 0.7f, 0.25f, 0.25f) },
            volume: 0.14f, pan: 0.2f, reverbSend: 0.4f);
        // The chord rhythm is start and length in steps: 0 to 3, 6 to 8 and 10 to 14. The gaps let
        // the quiet pad below show through.
        for (int bar = 0; bar < chords.Length; bar++)
            foreach (var (s, len) in (ReadOnlySpan<(int, int)>)[(0, 3), (6, 2), (10, 4)])
                foreach (int n in chords[bar]) keys.Note(bar * bs + s, n, len);
        Chords(seq.AddTrack("pad", new Tone { wave = Waveform.Triangle, detuneCents = 9f, envelope = new Envelope(0.4f, 0.5f, 0.7f, 0.6f) }, volume: 0.08f, pan: -0.2f, reverbSend: 0.6f), chords, bs);
        Bass(seq.AddTrack("bass", new Tone { wave = Waveform.Sine, fmRatio = 1f, fmIndex = 0.8f, fmDecay = 0.12f, envelope = new Envelope(0.004f, 0.12f, 0.6f, 0.05f) }, volume: 0.55f),
            roots, bs, [(0, 0, 2), (3, 12, 1), (6, 0, 2), (8, 7, 2), (10, 0, 1), (12, 12, 2), (14, 7, 1)]);
        seq.AddTrack("kick", Kick() with { frequency = 130f }, volume: 0.6f).Pattern("X . . . x . . . X . . . x . . .", 0, 8);
        // Envelope and gate are shortened together, because Clap sets both to the same time.
        seq.AddTrack("snap", Clap() with { cutoff = 2200f, envelope = Envelope.Pluck(0.08f), gate = 0.08f }, volume: 0.3f, reverbSend: 0.4f).Pattern(". . . . X . . . . . . . X . . .", 0, 8);
        seq.AddTrack("shaker", Hat(0.045f) with { cutoff = 5500f }, volume: 0.12f, pan: 0.4f).Pattern("x X x x x X x x x X x x x X x X", 0, 8);
        var lead = seq.AddTrack("lead", new Tone { wave = Waveform.Triangle, vibratoRate = 5f, vibratoDepth = 0.15f, filter = FilterMode.LowPass, cutoff = 4000f, envelope = new Envelope(0.02f, 0.2f, 0.6f, 0.15f) },
            volume: 0.3f, pan: -0.05f, echoSend: 0.4f, reverbSend: 0.3f);
        lead.Pattern(
            "F#5 - - - A5 - - - C#6 - B5 - A5 - - - " +
            "B5 - - - A5 - F#5 - D5 - - - . . . . " +
            "G5 - - - B5 - D6 - F#6 - - - E6 - D6 - " +
            "E6 - - - C#6 - - - A5 - - - . . . . " +
            "F#5 - A5 - D6 - - - C#6 - D6 - E6 - - - " +
            "F#6 - - - D6 - B5 - A5 - - - . . . . " +
            "B5 - D6 - G6 - F#6 - E6 - D6 - B5 - - - " +
            "C#6 - - - E6 - - - A5 - - - - - . .");
        return Music(SoundNames.MusicDressUp, seq);
    }

    // ---- helpers -----------------------------------------------------------------------------------------

    static void Add(float[] buffer, float at, Tone tone) => Synth.Render(Tame(tone), buffer, (int)(at * Rate), Rate);

    /// <summary>
    /// Keeps an FM tone's sidebands (roughly carrier + (index + 1) × modulator) under 16 kHz. High bells with the full
    /// index fold back past the top of the band as a clangy, out-of-tune fizz; with less index they just ring.
    /// </summary>
    static Tone Tame(Tone tone)
    {
        // Leaves every tone alone except sine FM. The ratio check also keeps a zero out of the
        // division below. Tones given to sequencer tracks do not come through here.
        if (tone.wave != Waveform.Sine || tone.fmRatio <= 0f || tone.fmIndex <= 0f) return tone;
        // Takes the higher end of a sweep, where the sidebands reach furthest.
        float hz = MathF.Max(tone.frequency, tone.frequencyEnd);
        // Solves hz + (index + 1) × fmRatio × hz = 16000 for the index. A Bell at C6 (about 1047
        // Hz) gets 3.08 and keeps its 2.2; at E7 (about 2637 Hz) it gets 0.45.
        float room = (16000f - hz) / (tone.fmRatio * hz) - 1f;
        // The floor wins over the 16 kHz target: for B7 the sum gives −0.13, and 0.2 is used so
        // that a trace of bell colour remains.
        float index = MathF.Max(0.2f, room);
        // The index is only ever lowered, so a tone that asks for less than the limit keeps its
        // own value.
        return index >= tone.fmIndex ? tone : tone with { fmIndex = index };
    }

    /// <summary>
    /// The order matters: draw, then echo, then Finish, so that the level is set on the sound with
    /// its repeats and the closing fade falls on the real tail.
    /// </summary>
    static AudioClip Mono(string name, float seconds, Action<float[]> draw, (float delay, float feedback, float mix)? echo = null)
    {
        var b = new float[(int)(seconds * Rate)];
        draw(b);
        // The pattern does not match a null echo, so effects without one skip this step.
        if (echo is var (d, f, m)) Effects.Echo(b, Rate, d, f, m);
        Finish(b, 1);
        return AudioClip.Wrap(name, b, 1, Rate, streaming: false);
    }

    /// <summary>
    /// Draws once in mono and gets its width from the reverb, so the drawing callbacks need not
    /// know about channels.
    /// </summary>
    static AudioClip Stereo(string name, float seconds, Action<float[]> draw, float reverb)
    {
        var dry = new float[(int)(seconds * Rate)];
        draw(dry);
        // Reverb writes its result into the two arrays it is given, so each side needs its own
        // copy of the drawing.
        var left = (float[])dry.Clone();
        var right = dry;
        Effects.Reverb(left, right, Rate, 0.55f, 0.5f, reverb);
        // Clips hold frames as left, right, left, right, so the array is twice as long as one
        // side.
        var inter = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            inter[2 * i] = left[i];
            inter[2 * i + 1] = right[i];
        }
        // Runs on the interleaved data, so both sides are levelled by a single call and keep their
        // balance.
        Finish(inter, 2);
        return AudioClip.Wrap(name, inter, 2, Rate, streaming: false);
    }

    // Effects start and end at rest and peak a little below full scale.
    static void Finish(float[] b, int channels)
    {
        // Because the peak is set here, the volumes in an effect's tones decide the balance
        // between its layers, not how loud the clip ends up.
        Effects.Normalize(b, 0.85f);
        // The interleaved buffer holds Rate × channels floats per second, so this factor keeps the
        // fades at 0.5 ms and 10 ms for mono and stereo alike.
        Effects.FadeEdges(b, Rate * channels, 0.0005f, 0.01f);
    }

    /// <summary>
    /// Takes the rate from the sequencer that rendered the samples, and applies neither Finish's
    /// levelling nor its edge fades.
    /// </summary>
    static AudioClip Music(string name, StepSequencer seq) => AudioClip.Wrap(name, seq.RenderStereo(), 2, seq.rate, streaming: true);
}
