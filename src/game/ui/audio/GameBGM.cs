using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>Switches the background music when the home, dress-up and PK screens start; silence on results.</summary>
public sealed class GameBGM : MonoCached
{
    public AudioConfig? _bgmHome;
    public AudioConfig? _bgmCostumeChoice;
    public AudioConfig? _bgmPK;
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
        StopMusic();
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
        StopMusic();
        _asBGM = config?.clip != null ? AudioManager.Play(config, true) : null;
        _bgmPlayId = _asBGM?.playId ?? 0;
    }

    // A player that went back to the pool may already play someone else's sound; only our own playback is stopped.
    bool IsOurs() => _asBGM != null && !_asBGM.isDestroyed && !_asBGM.inPool && _asBGM.playId == _bgmPlayId;

    void StopMusic()
    {
        if (IsOurs()) _asBGM!.Stop();
        _asBGM = null;
    }
}
