using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Switches the background music when the home, dress-up and PK screens start; silence on results. A change stops
/// the old track and starts the new one at once; the two fade times can soften that into a crossfade.
/// </summary>
public sealed class GameBGM : MonoCached
{
    public AudioConfig? _bgmHome;
    public AudioConfig? _bgmCostumeChoice;
    public AudioConfig? _bgmPK;
    /// <summary>Seconds the outgoing track takes to fade away; 0 stops it at once.</summary>
    public float _fadeOutDuration;
    /// <summary>Seconds the incoming track takes to reach its volume; 0 starts it at its volume.</summary>
    public float _fadeInDuration;
    AudioScript? _asBGM;
    int _bgmPlayId;

    /// <summary>The player of the current music, while it is still ours.</summary>
    public AudioScript? current => IsOurs() ? _asBGM : null;

    protected override void Awake()
    {
        StaticBus<EventHomeStart>.Subscribe(EventHomeStart_Handle);
        StaticBus<EventCostumeChoiceStart>.Subscribe(EventCostumeChoiceStart_Handle);
        StaticBus<EventPKBattleStart>.Subscribe(EventPKBattleStart_Handle);
        StaticBus<EventResultStart>.Subscribe(EventResultStart_Handle);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventHomeStart>.Unsubscribe(EventHomeStart_Handle);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(EventCostumeChoiceStart_Handle);
        StaticBus<EventPKBattleStart>.Unsubscribe(EventPKBattleStart_Handle);
        StaticBus<EventResultStart>.Unsubscribe(EventResultStart_Handle);
        // The scene is going: a fade would outlive its owner, so the music stops at once.
        if (IsOurs()) _asBGM!.Stop();
        _asBGM = null;
    }

    void EventHomeStart_Handle(EventHomeStart e)
    {
        if (e != null && e.initCheck) PlayMusic(_bgmHome);
    }

    void EventCostumeChoiceStart_Handle(EventCostumeChoiceStart e) => PlayMusic(_bgmCostumeChoice);

    void EventPKBattleStart_Handle(EventPKBattleStart e)
    {
        if (UIHooks.isPK()) PlayMusic(_bgmPK);
    }

    void EventResultStart_Handle(EventResultStart e) => StopMusic();

    void PlayMusic(AudioConfig? config)
    {
        // The track already playing goes on (home after home, a second dress-up visit) rather than restarting.
        if (config?.clip != null && IsOurs() && _asBGM!.config == config) return;
        StopMusic();
        var player = config?.clip == null ? null
            : _fadeInDuration > 0f ? AudioManager.PlayFadeIn(config, _fadeInDuration, true)
            : AudioManager.Play(config, true);
        _asBGM = player;
        _bgmPlayId = player?.playId ?? 0;
    }

    // A player that went back to the pool may already play someone else's sound; only our own playback is stopped.
    bool IsOurs() => _asBGM != null && !_asBGM.isDestroyed && !_asBGM.inPool && _asBGM.playId == _bgmPlayId;

    /// <summary>Fades the current track out; its player stops and goes back to the pool by itself.</summary>
    void StopMusic()
    {
        if (IsOurs())
        {
            if (_fadeOutDuration > 0f) _asBGM!.FadeOut(_fadeOutDuration);
            else _asBGM!.Stop();
        }
        _asBGM = null;
    }
}
