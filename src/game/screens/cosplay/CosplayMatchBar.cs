using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Screens.Cosplay;

/// <summary>
/// The match bar: a vertical fill with the percentage, a star marker that climbs with the fill, and three stars
/// that light up as their marks are passed. Shared by the dress-up screen and the result.
/// </summary>
public sealed class CosplayMatchBar : MonoCached
{
    public Label? _txtProgress;
    public Image? _imgProgress;
    public RectTransform? _rtStar;
    public float _duration = 0.45f;
    public Ease _ease = Ease.OutQuad;
    public float _starPaddingBottom;
    public float _starHeightTotal = 100f;
    public List<Image> _imgStars = new();
    public int _progress;

    // Animated by the bar itself, frame by frame on unscaled time, so no other tween owner can stop it.
    int _from;
    int _to;
    float _elapsed;
    bool _animating;
    int _stars = -1;

    public int progress => _progress;
    public int stars => CosplayMatch.GetStars(_progress);
    public bool isAnimating => _animating;

    protected override void Awake() => Show(_progress);

    protected override void OnDestroy() => _animating = false;

    /// <summary>Animates the shown percentage from where it stands to <paramref name="progress"/>.</summary>
    public void UpdateProgress(int progress)
    {
        _from = _progress;
        _to = progress;
        _elapsed = 0f;
        _animating = _duration > 0f && _from != _to;
        if (!_animating) Show(progress);
    }

    /// <summary>Shows <paramref name="progress"/> at once.</summary>
    public void SetProgress(int progress)
    {
        _animating = false;
        Show(progress);
    }

    protected override void Update()
    {
        if (!_animating) return;
        _elapsed += Time.unscaledDeltaTime;
        float t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        int v = (int)MathF.Round(_from + (_to - _from) * EaseFunctions.Evaluate(_ease, t));
        if (t >= 1f)
        {
            v = _to;
            _animating = false;
        }
        if (v != _progress) Show(v);
    }

    void Show(int v)
    {
        _progress = v;
        float fill = v * 0.01f;
        if (_txtProgress != null) _txtProgress.text = string.Format(CultureInfo.InvariantCulture, "{0}%", v);
        if (_imgProgress != null) _imgProgress.fillAmount = fill;
        if (_rtStar != null) _rtStar.anchoredPosition = new Vector2(_rtStar.anchoredPosition.X, _starPaddingBottom + fill * _starHeightTotal);
        int lit = CosplayMatch.GetStars(v);
        if (lit == _stars) return;
        for (int i = 0; i < _imgStars.Count; i++)
        {
            bool on = i < lit;
            var img = _imgStars[i];
            img.sprite = CosplayArt.Star(on);
            // A star that just lit pops.
            if (on && _stars >= 0 && i >= _stars)
            {
                img.node.KillTweens();
                img.node.localScale = new Vector3(1.5f);
                img.node.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled(true);
                AudioManager.Play(AudioConfigs.Get(SoundNames.PoseSparkle), false);
            }
        }
        _stars = lit;
    }
}

/// <summary>On the dress-up screen in cosplay mode: follows every worn item with the match against the target set.</summary>
public sealed class CostumeChoiceCosplayMatchBar : MonoCached
{
    public CosplayMatchBar? _matchBar;
    public CostumeCharacter? _costumeCharacter;
    public Character? _character;
    public Node? _objRoot;

    protected override void Awake()
    {
        StaticBus<EventCostumeChoiceStart>.Subscribe(EventCostumeChoiceStart_Handle);
        StaticBus<EventCostumeChoiceItemConfirm>.Subscribe(EventCostumeChoiceItemConfirm_Handle);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Subscribe(EventCostumeChoiceItemUnconfirm_Handle);
        _objRoot?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(EventCostumeChoiceStart_Handle);
        StaticBus<EventCostumeChoiceItemConfirm>.Unsubscribe(EventCostumeChoiceItemConfirm_Handle);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Unsubscribe(EventCostumeChoiceItemUnconfirm_Handle);
    }

    public int percent => _costumeCharacter is { } c && _character != null ? CosplayMatch.GetPercent(c, _character.skin.costumeDict.Values) : 0;

    void EventCostumeChoiceStart_Handle(EventCostumeChoiceStart _)
    {
        _objRoot?.SetActive(GameManager.isCosplay);
        if (!GameManager.isCosplay) return;
        _costumeCharacter = GameManager.cosplayCharacter;
        // The outfit is replayed after this event; start the bar from where it stands now.
        _matchBar?.SetProgress(percent);
        UpdateProgress();
    }

    void EventCostumeChoiceItemConfirm_Handle(EventCostumeChoiceItemConfirm _) => UpdateProgress();

    void EventCostumeChoiceItemUnconfirm_Handle(EventCostumeChoiceItemUnconfirm _) => UpdateProgress();

    void UpdateProgress()
    {
        if (!GameManager.isCosplay || _costumeCharacter is null || _character is null) return;
        _matchBar?.UpdateProgress(percent);
    }
}

/// <summary>
/// The small reference picture on the dress-up screen: the target set on its own rig, zoomed by a tap, framing
/// the upper body while a face or accessory tab is open.
/// </summary>
public sealed class CostumeChoiceCosplayPreview : MonoCached
{
    public Node? _root;
    public Button? _btnZoom;
    public Node? _objRoot;
    public Vector2 _scaleRange = new(0.5f, 1f);
    public float _scaleDuration = 0.3f;
    public Ease _scaleEase = Ease.OutSine;
    public Character? _character;
    public RectTransform? _rtFrame;
    public float _bodyScale = 1f;
    public float _upperScale = 1.7f;

    public bool _isZoom;
    bool _isUpper;
    public Tweener<Vector3>? _tween;

    public bool isZoom => _isZoom;
    public bool isUpper => _isUpper;

    protected override void Awake()
    {
        _btnZoom?.onClick.AddListener(BtnZoom_OnClick);
        StaticBus<EventCostumeChoiceStart>.Subscribe(EventCostumeChoiceStart_Handle);
        StaticBus<EventCostumeChoiceTabItem>.Subscribe(EventCostumeChoiceTabItem_Handle);
        _objRoot?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _btnZoom?.onClick.RemoveListener(BtnZoom_OnClick);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(EventCostumeChoiceStart_Handle);
        StaticBus<EventCostumeChoiceTabItem>.Unsubscribe(EventCostumeChoiceTabItem_Handle);
        _tween?.Kill();
    }

    void EventCostumeChoiceStart_Handle(EventCostumeChoiceStart _)
    {
        _objRoot?.SetActive(GameManager.isCosplay);
        if (!GameManager.isCosplay || GameManager.cosplayCharacter is not { } set) return;
        if (_character != null)
        {
            CosplayArt.Dress(_character.skin, set);
            _character.PlayIdle();
        }
        Frame(false, true);
        Zoom(false);
        _tween?.Complete();
    }

    void EventCostumeChoiceTabItem_Handle(EventCostumeChoiceTabItem e)
    {
        if (!GameManager.isCosplay) return;
        Frame(CostumeTypeHelper.IsUpperBody(e.costumeType), false);
    }

    /// <summary>The whole figure, or the head and shoulders, inside the picture's frame.</summary>
    void Frame(bool upper, bool immediately)
    {
        _isUpper = upper;
        if (_character is null) return;
        var c = _character.node;
        var bounds = upper ? CharacterFactory.UpperBodyBounds : CharacterFactory.BodyBounds;
        float frameH = _rtFrame?.rect.height ?? 300f;
        float s = (upper ? _upperScale : _bodyScale) * frameH / CharacterFactory.BodyBounds.size.Y;
        // Feet sit at the rig's pivot: put the chosen bounds' centre at the frame's centre.
        var to = new Vector3(0, -bounds.center.Y * s, 0);
        c.KillTweens();
        if (immediately)
        {
            c.localScale = new Vector3(s, s, 1);
            c.localPosition = to;
            return;
        }
        c.TweenScale(s, 0.3f).SetEase(Ease.OutSine).SetUnscaled(true);
        c.TweenLocalPosition(to, 0.3f).SetEase(Ease.OutSine).SetUnscaled(true);
    }

    void BtnZoom_OnClick() => Zoom(!_isZoom);

    public void Zoom(bool isZoom)
    {
        _tween?.Kill();
        _isZoom = isZoom;
        if (_root is null) return;
        float s = isZoom ? _scaleRange.Y : _scaleRange.X;
        _tween = _root.TweenScale(s, _scaleDuration);
        _tween.SetEase(_scaleEase).SetUnscaled(true);
    }
}
