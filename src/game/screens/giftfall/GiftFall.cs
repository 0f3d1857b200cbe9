using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>
/// A gift box that floats down across the home screen. Tapping it offers two locked items and some coins for a
/// rewarded advertisement (or plays the advertisement at once, as remote configuration says). Once fewer than
/// two items are left to unlock, the gift goes for good.
/// </summary>
public sealed class GiftFall : MonoCached
{
    public static readonly int[] s_coinChoices = { 300, 250, 200 };
    /// <summary>How far either side of the middle a gift may come down, in widths of the screen: the middle half of the
    /// tall screen; most of the wide one, so gifts come down all over it.</summary>
    public const float TallSpread = 0.25f, WideSpread = 0.4f;

    public RectTransform? _gift;
    public Node? _giftAdsIcon;
    public float _fallDuration = 9f;
    public float _fallOffset = 220f;
    public Template? _giftFallPopup;
    public Template? _receivePopup;
    public RectTransform? _giftParent;
    public Costume? _costume1;
    public Costume? _costume2;
    public int _coinCount;

    Tween? _tween;
    bool _started;
    float _lastWidth, _lastHeight;

    public event Action? eventComplete;

    public bool isFalling => _tween != null && _tween.IsActive() && _tween.IsPlaying();

    /// <summary>The offer popup the last tap opened, if any.</summary>
    public GiftFallPopup? offer { get; private set; }

    /// <summary>The received-rewards popup the last paid offer opened, if any.</summary>
    public ReceivePopup? received { get; private set; }

    protected override void Awake() => RemoteConfigManager.eventRemoteConfigLoaded += ApplyConfig;

    protected override void OnDestroy()
    {
        RemoteConfigManager.eventRemoteConfigLoaded -= ApplyConfig;
        _tween?.Kill();
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _giftParent?.node.SetActive(false);
        _gift?.GetComponent<Button>()?.onClick.AddListener(Gift_OnClick);
        ApplyConfig();
        node.OnArrange(_ => Refit());
    }

    /// <summary>How far either side of the middle a gift may come down, in widths of the screen, in the arrangement on.</summary>
    public static float spread => Arrangements.landscape ? WideSpread : TallSpread;

    void ApplyConfig()
    {
        if (isDestroyed) return;
        var config = RemoteConfig.CONFIG;
        _giftAdsIcon?.SetActive(config.giftFallSkipRewardConfirm);
        node.SetActive(config.giftFallEnabled);
    }

    /// <summary>Draws the coins and two locked items afresh; false when fewer than two items are locked.</summary>
    public bool ConstructReward()
    {
        _coinCount = s_coinChoices[Rng.Range(0, s_coinChoices.Length)];
        var pool = CostumeManager.costumes.ToList();
        for (int i = pool.Count - 1; i > 0; i--)
        {
            int j = Rng.Range(0, i + 1);
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }
        var locked = pool.Where(static c => c.IsValid() && !c.isUnlocked).Take(2).ToList();
        _costume1 = locked.Count > 0 ? locked[0] : null;
        _costume2 = locked.Count > 1 ? locked[1] : null;
        return locked.Count == 2;
    }

    public void Show() => Construct();

    /// <summary>Starts a fall from above the screen at a random place along the middle half.</summary>
    public void Construct()
    {
        if (isDestroyed) return;
        if (!ConstructReward())
        {
            // Nothing left worth a gift: the feature ends here.
            Hide();
            Destroy(this);
            return;
        }
        if (_giftParent == null || _gift == null) return;
        _giftParent.node.SetActive(true);
        var area = _giftParent.rect;
        float w = area.width, h = area.height, v = Rng.value;
        float x = (-spread + 2f * spread * v) * w;
        Fall(x, h / 2f + _fallOffset, _fallDuration);
    }

    void Fall(float x, float fromY, float duration)
    {
        if (_gift == null || _giftParent == null) return;
        _tween?.Kill();
        (_lastWidth, _lastHeight) = (_giftParent.rect.width, _giftParent.rect.height);
        _gift.anchoredPosition = new Vector2(x, fromY);
        _tween = _gift.TweenAnchoredPosition(new Vector2(x, -_giftParent.rect.height / 2f - _fallOffset), duration).OnComplete(Hide).KillWith(this);
    }

    // The screen changed shape under a falling gift: it goes on from the same share of the way down and across,
    // in the time it had left, so it neither jumps off the screen nor lingers below it.
    void Refit()
    {
        if (!isFalling || _tween is not { } t || _gift == null || _giftParent == null || _lastWidth <= 0) return;
        float oldHalf = _lastHeight / 2f + _fallOffset;
        var p = _gift.anchoredPosition;
        float down = Math.Clamp((oldHalf - p.Y) / (2f * oldHalf), 0f, 1f);
        float across = Math.Clamp(p.X / _lastWidth, -spread, spread);
        var area = _giftParent.rect;
        float half = area.height / 2f + _fallOffset;
        float left = Math.Max(t.Duration() - t.Elapsed(), 0f);
        Fall(across * area.width, half - 2f * half * down, left);
    }

    public void Hide()
    {
        _tween?.Kill();
        _tween = null;
        _giftParent?.node.SetActive(false);
    }

    void Gift_OnClick()
    {
        Hide();
        if (RemoteConfig.CONFIG.giftFallSkipRewardConfirm)
        {
            AdsHelper.ShowRewarded(GiftFallPopup_OnReward, AdsRewardPlacement.Gift_Button_Get);
            return;
        }
        offer = _giftFallPopup != null ? UIPopupHelper.Create<GiftFallPopup>(_giftFallPopup) : null;
        if (offer == null || _costume1 == null || _costume2 == null)
        {
            // No offer could show: answered as declined, so the wait for the next gift starts again.
            GiftFallPopup_OnReward(false);
            return;
        }
        offer.Construct(_costume1, _costume2, _coinCount);
        offer.onReward += GiftFallPopup_OnReward;
    }

    void GiftFallPopup_OnReward(bool isReward)
    {
        eventComplete?.Invoke();
        if (!isReward) return;
        var items = new List<Costume>();
        foreach (var c in new[] { _costume1, _costume2 })
        {
            if (!c.IsValid()) continue;
            if (!c!.isUnlocked) c.Unlock();
            items.Add(c);
        }
        if (_coinCount > 0) DataResources.Add(ResourceType.Coin, _coinCount);
        DataCostume.Save();
        DataResources.Save();
        StaticBus<EventCostumeChoiceItemUpdate>.Post();
        received = _receivePopup != null ? UIPopupHelper.Create<ReceivePopup>(_receivePopup) : null;
        received?.Construct(_coinCount, items, pay: false);
        QuestManager.AddProgress(QuestType.GiftUnlock, 1);
    }
}

/// <summary>The offer: two items and the coins, for one rewarded advertisement.</summary>
public sealed class GiftFallPopup : MonoCached
{
    public Game.Screens.RevealCardView? _card1;
    public Game.Screens.RevealCardView? _card2;
    public Label? _txtGemCount;
    public UIButtonAdReward? _btnGet;
    public UIPopupBehaviour? _popup;
    bool _isReward;
    bool _answered;

    /// <summary>Raised once when the popup has closed: whether the advertisement paid.</summary>
    public event Action<bool>? onReward;

    public bool isReward => _isReward;

    protected override void Awake()
    {
        _popup ??= GetComponent<UIPopupBehaviour>();
        if (_btnGet != null) _btnGet.eventReward += BtnGet_OnReward;
        _popup?.onClosed.AddListener(Popup_OnClosed);
    }

    protected override void OnDestroy()
    {
        if (_btnGet != null) _btnGet.eventReward -= BtnGet_OnReward;
        // A popup torn down without its closing (a scene change) still answers, so the schedule is not stuck.
        Popup_OnClosed();
    }

    public void Construct(Costume costume1, Costume costume2, int gemCount)
    {
        _card1?.Show(costume1);
        _card2?.Show(costume2);
        if (_txtGemCount != null) _txtGemCount.text = string.Format(CultureInfo.InvariantCulture, "x{0}", gemCount);
    }

    void BtnGet_OnReward(bool rewarded)
    {
        if (!rewarded) return;
        _isReward = true;
        _popup?.ForceClose();
    }

    void Popup_OnClosed()
    {
        if (_answered) return;
        _answered = true;
        onReward?.Invoke(_isReward);
    }
}

/// <summary>When gifts fall: a first wait, then a wait after each answered offer; none during a PK match.</summary>
public sealed class GiftFallShow : MonoCached
{
    public GiftFall? _giftFall;
    public float _time;
    public bool _isShowing;
    bool _started;

    public float time => _time;
    public bool isShowing => _isShowing;

    protected override void Awake()
    {
        StaticBus<EventHomeStart>.Subscribe(EventHomeStart_Handle);
        StaticBus<EventPKBattleStart>.Subscribe(EventPKBattleStart_Handle);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventHomeStart>.Unsubscribe(EventHomeStart_Handle);
        StaticBus<EventPKBattleStart>.Unsubscribe(EventPKBattleStart_Handle);
        if (_giftFall != null) _giftFall.eventComplete -= GiftFall_EventComplete;
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _time = RemoteConfig.CONFIG.giftFallTimeShowStart;
        if (_giftFall != null) _giftFall.eventComplete += GiftFall_EventComplete;
    }

    protected override void Update()
    {
        _time -= Time.deltaTime;
        if (_time <= 0 && !_isShowing) ShowGift();
    }

    public void ShowGift()
    {
        if (_giftFall == null || _giftFall.isDestroyed || _giftFall.isFalling) return;
        _isShowing = true;
        _time = RemoteConfig.CONFIG.giftFallTimeShowBetween;
        _giftFall.Construct();
    }

    public void HideGift()
    {
        if (_giftFall != null && !_giftFall.isDestroyed) _giftFall.Hide();
    }

    void GiftFall_EventComplete()
    {
        _isShowing = false;
        _time = RemoteConfig.CONFIG.giftFallTimeShowBetween;
    }

    void EventHomeStart_Handle(EventHomeStart e) => _isShowing = false;

    void EventPKBattleStart_Handle(EventPKBattleStart e)
    {
        HideGift();
        _isShowing = true;
    }
}
