namespace Engine.Skeleton;

/// <summary>One animation playing (or queued) on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    float _timeScale = 1f;
    internal double _trackTime;
    internal bool _completeFired;

    public Animation animation { get; }
    public int trackIndex { get; }
    public bool loop { get; set; }

    /// <summary>Speed of this entry, multiplied with the state's time scale. Not negative.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = ValidScale(value);
    }

    /// <summary>
    /// For a queued entry: the time on the previous entry at which this one takes over. For the first entry of
    /// an empty track: seconds before it starts.
    /// </summary>
    public float delay { get; internal set; }

    /// <summary>Seconds played, scaled by the time scales; negative while a first entry waits out its delay.</summary>
    public float trackTime
    {
        get => (float)_trackTime;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value));
            _trackTime = value;
            if (value < animation.duration) _completeFired = false; // seeking back lets a one-shot complete again
        }
    }

    /// <summary>The entry that takes over from this one, if any.</summary>
    public TrackEntry? next { get; internal set; }

    /// <summary>True once this entry has ended (replaced, cleared or handed over); it is never applied again.</summary>
    public bool isEnded { get; internal set; }

    /// <summary>Time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float animationTime
    {
        get
        {
            double d = animation.duration;
            if (_trackTime <= 0) return 0f;
            if (loop) return d > 0 ? (float)(_trackTime % d) : 0f;
            return (float)Math.Min(_trackTime, d);
        }
    }

    /// <summary>True when a non-looping entry has reached its end.</summary>
    public bool isComplete => !loop && _trackTime >= animation.duration;

    /// <summary>Raised when the entry becomes the current one of its track.</summary>
    public event Action<TrackEntry>? onStart;
    /// <summary>Raised each time a loop completes, or once when a non-looping entry reaches its end.</summary>
    public event Action<TrackEntry>? onComplete;
    /// <summary>Raised once when the entry will never be applied again.</summary>
    public event Action<TrackEntry>? onEnd;

    internal TrackEntry(Animation animation, int trackIndex, bool loop)
    {
        this.animation = animation;
        this.trackIndex = trackIndex;
        this.loop = loop;
    }

    internal void Raise(EntryEvent kind)
    {
        var handler = kind switch { EntryEvent.Start => onStart, EntryEvent.Complete => onComplete, _ => onEnd };
        handler?.Invoke(this);
    }

    internal static float ValidScale(float value)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and not negative");
        return value;
    }

    public override string ToString() => $"{trackIndex}:{animation.name}";
}

internal enum EntryEvent : byte { Start, Complete, End }

/// <summary>
/// Plays animations on numbered tracks. Tracks are applied in ascending order, so a higher track overrides
/// what lower tracks key. Switching animations is immediate (no cross-fade): properties keyed by an entry
/// that ends go back to their setup values at the next <see cref="Apply"/>, unless a current entry keys them.
/// One state drives one skeleton.
/// </summary>
public sealed class AnimationState
{
    const int MaxTracks = 64;

    readonly List<TrackEntry?> _tracks = new();
    readonly List<Animation> _toReset = new();
    readonly List<(EntryEvent Kind, TrackEntry Entry)> _events = new();
    bool _draining;
    float _timeScale = 1f;

    public SkeletonData data { get; }

    /// <summary>Speed of every track. Not negative.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = TrackEntry.ValidScale(value);
    }

    /// <summary>Current entry per track index; null where a track is empty.</summary>
    public IReadOnlyList<TrackEntry?> tracks => _tracks;

    public event Action<TrackEntry>? onStart;
    public event Action<TrackEntry>? onComplete;
    public event Action<TrackEntry>? onEnd;

    public AnimationState(SkeletonData data) => this.data = data ?? throw new ArgumentNullException(nameof(data));

    public Animation? FindAnimation(string name) => data.FindAnimation(name);

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays <paramref name="animation"/> now on the track, ending whatever played or was queued there.</summary>
    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        CheckTrack(track);
        var entry = new TrackEntry(animation, track, loop);
        EndTrack(track);
        _tracks[track] = entry;
        Queue(EntryEvent.Start, entry);
        Drain();
        return entry;
    }

    /// <summary>By name; an unknown name logs once and leaves the track as it was.</summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        var animation = Lookup(animationName);
        return animation == null ? null : SetAnimation(track, animation, loop);
    }

    /// <summary>
    /// Queues <paramref name="animation"/> after the last entry of the track. With a positive delay it takes over
    /// when the previous entry has played that long; with zero or less, at the previous animation's duration plus
    /// the delay. On an empty track it starts after <paramref name="delay"/> seconds.
    /// </summary>
    public TrackEntry AddAnimation(int track, Animation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        CheckTrack(track);
        if (!float.IsFinite(delay)) throw new ArgumentOutOfRangeException(nameof(delay));
        var entry = new TrackEntry(animation, track, loop);
        var last = _tracks[track];
        if (last == null)
        {
            entry.delay = Math.Max(0f, delay);
            entry._trackTime = -entry.delay;
            _tracks[track] = entry;
            Queue(EntryEvent.Start, entry);
            Drain();
            return entry;
        }
        while (last.next != null) last = last.next;
        entry.delay = delay > 0f ? delay : Math.Max(0f, last.animation.duration + delay);
        last.next = entry;
        return entry;
    }

    public TrackEntry? AddAnimation(int track, string animationName, bool loop, float delay)
    {
        var animation = Lookup(animationName);
        return animation == null ? null : AddAnimation(track, animation, loop, delay);
    }

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count) return;
        EndTrack(track);
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) EndTrack(i);
        Drain();
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds (scaled by the time scales) and raises events.</summary>
    public void Update(float deltaTime)
    {
        if (!(deltaTime > 0f)) return; // also rejects NaN
        double scaled = (double)deltaTime * _timeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            double remaining = scaled;
            while (_tracks[i] is { } entry)
            {
                double from = entry._trackTime;
                double to = from + remaining * entry.timeScale;
                var next = entry.next;
                if (next != null && to >= next.delay)
                {
                    double switchAt = Math.Max(from, next.delay);
                    QueueCompletes(entry, from, switchAt);
                    entry._trackTime = switchAt;
                    remaining = entry.timeScale > 0f ? (to - switchAt) / entry.timeScale : 0;
                    entry.next = null;
                    Retire(entry);
                    next._trackTime = 0;
                    _tracks[i] = next;
                    Queue(EntryEvent.Start, next);
                    continue;
                }
                QueueCompletes(entry, from, to);
                entry._trackTime = to;
                break;
            }
        }
        Drain();
    }

    /// <summary>Poses <paramref name="skeleton"/>: resets what ended entries keyed, then applies tracks low to high.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (skeleton.data != data) throw new ArgumentException("skeleton was made from other data", nameof(skeleton));
        foreach (var animation in _toReset) animation.SetKeyedToSetupPose(skeleton);
        _toReset.Clear();
        foreach (var entry in _tracks)
        {
            if (entry == null || entry._trackTime < 0) continue;
            entry.animation.Apply(skeleton, entry.animationTime, false);
        }
    }

    void QueueCompletes(TrackEntry entry, double from, double to)
    {
        if (to < 0) return;
        double d = entry.animation.duration;
        if (!entry.loop || d <= 0)
        {
            if (!entry._completeFired && to >= d)
            {
                entry._completeFired = true;
                Queue(EntryEvent.Complete, entry);
            }
            return;
        }
        // One event per update even if a long step crosses several loop ends.
        double loopsBefore = from <= 0 ? 0 : Math.Floor(from / d);
        if (Math.Floor(to / d) > loopsBefore) Queue(EntryEvent.Complete, entry);
    }

    void EndTrack(int track)
    {
        var entry = _tracks[track];
        _tracks[track] = null;
        while (entry != null)
        {
            var next = entry.next;
            entry.next = null;
            Retire(entry);
            entry = next;
        }
    }

    void Retire(TrackEntry entry)
    {
        if (entry.isEnded) return;
        entry.isEnded = true;
        if (!_toReset.Contains(entry.animation)) _toReset.Add(entry.animation);
        Queue(EntryEvent.End, entry);
    }

    void Queue(EntryEvent kind, TrackEntry entry) => _events.Add((kind, entry));

    void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            // Handlers may set or clear animations; their events join the end of this queue.
            for (int i = 0; i < _events.Count; i++)
            {
                var (kind, entry) = _events[i];
                entry.Raise(kind);
                var handler = kind switch { EntryEvent.Start => onStart, EntryEvent.Complete => onComplete, _ => onEnd };
                handler?.Invoke(entry);
            }
        }
        finally
        {
            _events.Clear();
            _draining = false;
        }
    }

    void CheckTrack(int track)
    {
        if (track < 0 || track >= MaxTracks)
            throw new ArgumentOutOfRangeException(nameof(track), $"track must be 0..{MaxTracks - 1}");
        while (_tracks.Count <= track) _tracks.Add(null);
    }

    readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);

    Animation? Lookup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var animation = data.FindAnimation(name);
        if (animation == null && _missingLogged.Add(name))
            Log.Error($"skeleton \"{data}\" has no animation \"{name}\"");
        return animation;
    }
}
