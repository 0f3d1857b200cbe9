using System.Diagnostics;
using Engine.Synthesis;

namespace Engine;

/// <summary>Stable names of the built-in sounds; game code asks <see cref="SoundBank"/> for these.</summary>
public static class SoundNames
{
    public const string ButtonClick = "button_click";
    public const string ItemSelect = "item_select";
    public const string Unlock = "unlock";
    public const string CoinFly = "coin_fly";
    public const string PointTick = "point_tick";
    public const string WinJingle = "win_jingle";
    public const string LoseJingle = "lose_jingle";
    public const string GachaRoll = "gacha_roll";
    public const string GachaBallOpen = "gacha_ball_open";
    public const string GiftOpen = "gift_open";
    public const string ChirpHappy = "chirp_happy";
    public const string ChirpGiggle = "chirp_giggle";
    public const string ChirpWow = "chirp_wow";
    public const string PoseSparkle = "pose_sparkle";
    public const string NotificationPop = "notification_pop";
    public const string PopupOpen = "popup_open";
    public const string PopupClose = "popup_close";
    public const string Gem = "gem";
    public const string Sparkle = "sparkle";
    public const string Reward = "reward";
    public const string CameraShutter = "camera_shutter";
    public const string Whoosh = "whoosh";
    public const string MusicHome = "music_home";
    public const string MusicPk = "music_pk";
    public const string MusicDressUp = "music_dressup";

    public static readonly IReadOnlyList<string> effects =
    [
        ButtonClick, ItemSelect, Unlock, CoinFly, PointTick, WinJingle, LoseJingle, GachaRoll, GachaBallOpen, GiftOpen,
        ChirpHappy, ChirpGiggle, ChirpWow, PoseSparkle, NotificationPop,
        PopupOpen, PopupClose, Gem, Sparkle, Reward, CameraShutter, Whoosh,
    ];

    // Plain names for the sounds screens ask for most.
    public const string Coin = CoinFly;
    public const string Pose = PoseSparkle;
    public const string Win = WinJingle;
    public const string Lose = LoseJingle;
    public const string MusicBattle = MusicPk;

    public static readonly IReadOnlyList<string> music = [MusicHome, MusicPk, MusicDressUp];
}

/// <summary>
/// Named clips rendered on first use and cached for the run. The built-in sounds are synthesised from code;
/// <see cref="Register"/> adds or replaces an entry.
/// </summary>
public static class SoundBank
{
    static readonly object s_lock = new();
    static readonly Dictionary<string, Lazy<AudioClip>> s_entries = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_reportedMissing = new(StringComparer.Ordinal);

    static SoundBank() => BuiltInSounds.Register();

    public static IReadOnlyCollection<string> names
    {
        get { lock (s_lock) return s_entries.Keys.ToArray(); }
    }

    /// <summary>Adds or replaces a named clip; <paramref name="render"/> runs once, on first <see cref="Get"/>.</summary>
    public static void Register(string name, Func<AudioClip> render)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(render);
        lock (s_lock) s_entries[name] = new Lazy<AudioClip>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public static bool Contains(string name)
    {
        lock (s_lock) return s_entries.ContainsKey(name);
    }

    public static bool IsRendered(string name)
    {
        lock (s_lock) return s_entries.TryGetValue(name, out var e) && e.IsValueCreated;
    }

    /// <summary>The clip named <paramref name="name"/>, or null (logged once per name) when there is none.</summary>
    public static AudioClip? Get(string name)
    {
        Lazy<AudioClip>? entry;
        lock (s_lock)
        {
            if (!s_entries.TryGetValue(name, out entry))
            {
                if (s_reportedMissing.Add(name)) Log.Warning($"Audio: no sound named \"{name}\"");
                return null;
            }
        }
        return entry.Value;
    }

    /// <summary>Renders every entry not yet rendered; returns the wall time it took.</summary>
    public static TimeSpan RenderAll()
    {
        Lazy<AudioClip>[] pending;
        lock (s_lock) pending = s_entries.Values.Where(e => !e.IsValueCreated).ToArray();
        var sw = Stopwatch.StartNew();
        // One at a time, music first: a music track renders across the cores by itself, and three at once held some
        // 150 MB of working buffers together, which the collector kept committed long after.
        foreach (var e in pending.Reverse()) _ = e.Value;
        return sw.Elapsed;
    }
}
