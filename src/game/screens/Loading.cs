using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The loading screen that covers work inside the game scene: display characters in shuffled outfits over a bar
/// that fills in <see cref="_duration"/> seconds but never ahead of the real work (<see cref="LoadingWork"/>); once
/// both are through, the event's continuation runs and the screen fades.
/// </summary>
public sealed class Loading : MonoCached
{
    public UIGroup? _uiGroup;
    public Image? _imgProgress;
    public List<Character> _characters = new();
    public float _duration = 2f;
    public List<CostumeCharacter> _costumeCharacters = new();
    Tween? _tween;
    float _timeFill;
    Action? _done;

    /// <summary>The running fill, if any.</summary>
    public Tween? tween => _tween is { } t && t.IsActive() ? t : null;

    protected override void Awake()
    {
        StaticBus<EventLoadingStart>.Subscribe(EventLoadingStart_Handle);
        _costumeCharacters.Shuffle();
        if (_costumeCharacters.Count > 0)
            for (int i = 0; i < _characters.Count; i++)
                if (_costumeCharacters.GetLoop(i) is { } outfit) _characters[i]?.skin.EquipCostumeCharacter(outfit, true);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventLoadingStart>.Unsubscribe(EventLoadingStart_Handle);
        _tween?.Kill();
    }

    void EventLoadingStart_Handle(EventLoadingStart e)
    {
        _uiGroup?.Show();
        _tween?.Kill();
        _tween = null;
        _done = null;
        _timeFill = 0f;
        if (_imgProgress != null) _imgProgress.fillAmount = 0f;
        var onComplete = e?.onLoadingComplete;
        void Done()
        {
            _tween = null;
            _done = null;
            onComplete?.Invoke();
            _uiGroup?.Hide(false);
        }
        if (_imgProgress == null || _duration <= 0)
        {
            if (_imgProgress != null) _imgProgress.fillAmount = 1f;
            Done();
            return;
        }
        _done = Done;
        // Game time, whose frames are capped: a long first frame (pictures painted) must not skip the bar.
        _tween = Tweens.To(() => _timeFill, v => _timeFill = v, 1f, _duration)
            .SetStartValue(0f).SetEase(Ease.OutSine).KillWith(this);
    }

    // After the tweens of the frame, so the bar shows this frame's time and work.
    protected override void LateUpdate()
    {
        if (_done == null || _imgProgress == null) return;
        float work = LoadingWork.progress;
        _imgProgress.fillAmount = Math.Min(_timeFill, work);
        if (_timeFill >= 1f && work >= 1f) _done();
    }

    /// <summary>Runs the bar's time to its end (the tour uses it to move on); the work still has to finish.</summary>
    public void Complete() => _tween?.Complete();
}
