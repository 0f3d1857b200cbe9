/*
 * Keeps a registry of named audio sources under one node, along with the sound, music and
 * vibration flags that decide whether they are heard or felt. Waking the manager loads the flags
 * from Prefs and indexes the child sounds by name; callers then reach it through INSTANCE, as the
 * press components do. The flags are static, so sounds and toggle buttons read them even when no
 * manager exists. A separate countdown at the end shares none of this state.
 */
using Engine;
using Korvel.Framework;

namespace KorvelCommon;

/// <summary>The older switchboard: named sounds under one node and three stored on/off flags.</summary>
public sealed class SoundManager : MonoCached
{
    public const string KEY_VIBRATION = "onVibration";
    public const string KEY_SOUND = "onSound";
    public const string KEY_MUSIC = "onMusic";

    public static SoundManager? INSTANCE { get; private set; }
    public static bool onSound = true;
    public static bool onMusic = true;
    public static bool onVibration = true;

    public readonly Dictionary<string, Sound> dicSound = new();
    public readonly List<Sound> listMusic = new();

    /// <summary>
    /// Static fields outlive a scene, so the engine's reset event puts them back to their starting
    /// values.
    /// </summary>
    static SoundManager()
    {
        EngineRuntime.onReset += static () =>
        {
            INSTANCE = null;
            onSound = onMusic = onVibration = true;
        };
    }

    protected override void Awake()
    {
        INSTANCE = this;
        if (node.parent == null) Node.DontDestroyOnLoad(node);
        // A missing key reads as 1, so each flag starts on; any stored value other than 1 means
        // off.
        onVibration = Prefs.GetInt(KEY_VIBRATION, 1) == 1;
        onSound = Prefs.GetInt(KEY_SOUND, 1) == 1;
        onMusic = Prefs.GetInt(KEY_MUSIC, 1) == 1;
        foreach (var sound in node.GetComponentsInChildren<Sound>(includeInactive: true))
        {
            if (dicSound.ContainsKey(sound.name))
            {
                Log.Error("Sound exist: " + sound.name);
                break;
            }
            dicSound.Add(sound.name, sound);
            if (sound.isMusic) listMusic.Add(sound);
        }
    }

    protected override void OnDestroy()
    {
        // A later manager may have taken INSTANCE over in its Awake, so only the current holder
        // clears it.
        if (INSTANCE == this) INSTANCE = null;
    }

    public void OnSound(bool on)
    {
        // Sound.Play checks the flag when it is called, so a sound already under way plays on
        // after switching off.
        onSound = on;
        Prefs.SetInt(KEY_SOUND, on ? 1 : 0);
    }

    public void OnMusic(bool on)
    {
        onMusic = on;
        Prefs.SetInt(KEY_MUSIC, on ? 1 : 0);
        // Music is muted through its volume and not stopped, so a track still playing is heard
        // again once the flag returns.
        foreach (var music in listMusic) music.ApplyMusicFlag();
    }

    public void OnVibration(bool on)
    {
        onVibration = on;
        Prefs.SetInt(KEY_VIBRATION, on ? 1 : 0);
    }

    public void Play(string soundName)
    {
        if (dicSound.TryGetValue(soundName, out var sound)) sound.Play();
    }

    public void Stop(string soundName)
    {
        if (dicSound.TryGetValue(soundName, out var sound)) sound.Stop();
    }

    public void Vibrate()
    {
        if (onVibration) Vibration.Vibrate();
    }

    public void VibrateMedium()
    {
        if (onVibration) Vibration.VibrateMedium();
    }
}

/// <summary>One named sound of the switchboard.</summary>
public sealed class Sound : MonoCached
{
    public bool isMusic;
    public AudioSource? audioSound;
    public float startVolumn = 1f;

    protected override void Awake()
    {
        audioSound ??= GetComponent<AudioSource>();
        // Remembers the source's own volume for ApplyMusicFlag to restore: a track at 0.6 drops to
        // 0 when music goes off and returns to 0.6.
        if (audioSound != null) startVolumn = audioSound.volume;
    }

    internal void ApplyMusicFlag()
    {
        if (audioSound != null) audioSound.volume = SoundManager.onMusic ? startVolumn : 0f;
    }

    public void Play()
    {
        // The static flag can change without a manager to pass it on, so the volume is brought up
        // to date before playing.
        if (isMusic) ApplyMusicFlag();
        bool on = isMusic ? SoundManager.onMusic : SoundManager.onSound;
        if (on && audioSound != null) audioSound.Play();
    }

    public void Stop() => audioSound?.Stop();
}

/// <summary>Flips one of the switchboard's flags and shows the matching face.</summary>
public sealed class BtnOnOffSound : MonoCached
{
    public bool sound;
    public bool music;
    public bool vibration;
    public Node? bodyOn;
    public Node? bodyOff;
    public Button? btnClick;

    protected override void Awake()
    {
        btnClick ??= GetComponent<Button>();
        btnClick?.onClick.AddListener(OnClick);
        Refresh();
    }

    protected override void OnDestroy() => btnClick?.onClick.RemoveListener(OnClick);

    /// <summary>
    /// The first ticked kind wins, in the order sound, music, vibration; with none ticked this is
    /// false and a click changes no flag.
    /// </summary>
    bool current => sound ? SoundManager.onSound : music ? SoundManager.onMusic : vibration && SoundManager.onVibration;

    void OnClick()
    {
        var manager = SoundManager.INSTANCE;
        bool next = !current;
        // Without a manager only the static flag changes; nothing is stored, and the next manager
        // to wake overwrites it from Prefs.
        if (sound) { if (manager != null) manager.OnSound(next); else SoundManager.onSound = next; }
        else if (music) { if (manager != null) manager.OnMusic(next); else SoundManager.onMusic = next; }
        else if (vibration) { if (manager != null) manager.OnVibration(next); else SoundManager.onVibration = next; }
        Refresh();
    }

    void Refresh()
    {
        bool on = current;
        bodyOn?.SetActive(on);
        bodyOff?.SetActive(!on);
    }
}

/// <summary>Plays a switchboard sound when the finger goes down.</summary>
public sealed class BtnSound : MonoCached, IPointerDownHandler
{
    public string soundName = "Click";

    public void OnPointerDown(PointerEventData e) => SoundManager.INSTANCE?.Play(soundName);
}

/// <summary>Vibrates when the finger goes down.</summary>
public sealed class BtnVibration : MonoCached, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) => SoundManager.INSTANCE?.Vibrate();
}

/// <summary>Counts a number down by the frame time and shows it truncated to whole units.</summary>
public sealed class TextCountDown : MonoCached
{
    public Label? textTarget;
    public Label? textMeshTarget;
    public Action? actionFinish;
    public float time;
    public float from;
    public float to;
    public bool running;

    public void StartCountDown(float from, float to, Action? actionFinish)
    {
        this.from = from;
        this.to = to;
        this.actionFinish = actionFinish;
        time = from;
        running = true;
        Show();
    }

    protected override void Update()
    {
        if (!running) return;
        time -= Time.deltaTime;
        // The comparison is strict, so landing exactly on the end value keeps running for another
        // frame. Passing it clamps the time: from 3 to 0, a step to -0.01 shows 0 and finishes.
        if (time < to)
        {
            time = to;
            running = false;
            Show();
            // Called last, after running is cleared, so the callback can start a new countdown
            // without it being undone here.
            actionFinish?.Invoke();
            return;
        }
        Show();
    }

    void Show()
    {
        // The cast drops the fraction, so 2.98 shows as 2 and 0.5 already shows as 0.
        string s = ((int)time).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (textTarget != null) textTarget.text = s;
        if (textMeshTarget != null) textMeshTarget.text = s;
    }
}
