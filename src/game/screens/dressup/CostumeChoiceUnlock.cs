using Engine;
using Engine.Tweening;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The lock panel: a locked item is worn from the moment it is tapped, and the panel decides whether it stays
/// (paid in coins or by a rewarded advertisement) or goes back. While it asks, it takes the grid's place and greys
/// the screen's other buttons; after a purchase it shows the item in a spinning halo. Every view field is optional,
/// so the rules also run without a screen.
/// </summary>
public sealed class CostumeChoiceUnlock : MonoCached
{
    /// <summary>The text shown when the coins do not cover a price, in the current language.</summary>
    public static Func<string> notEnoughCoinNotice = static () => LocalizationManager.strNotEnoughCoin;

    public AdsRewardPlacement _rewardPlacement = AdsRewardPlacement.Costume_Choice_Button_Unlock;

    public Node? _objRoot;
    public Button? _btnAdReward;
    public Button? _btnGem;
    public Label? _txtGem;
    public Button? _btnCancel;
    /// <summary>Height of the advertisement button on its own, and below the coin button.</summary>
    public float _adAloneY, _adBelowCoinY;
    public Image? _imgItem;
    public Node? _objScrollRect;
    public List<UIButtonInteractable> _btnInteractables = new();
    public Template? _previewPopup;
    public AudioConfig? _sfxUnlock;

    private Costume? _costume;
    private Costume? _adCostume;
    private bool _isOpen;
    private bool _isReplaying;
    private CostumeChoiceBack? _backFound;
    private CostumeChoiceCharacter? _characterFound;

    // Both sit on the same object; looked up on first use so the order the components were added in does not matter.
    private CostumeChoiceBack? _back => _backFound ??= GetComponent<CostumeChoiceBack>();
    private CostumeChoiceCharacter? _character => _characterFound ??= GetComponent<CostumeChoiceCharacter>();

    /// <summary>The panel opens for an item: whether the coin button shows, and the coin amount it shows.</summary>
    public event Action<Costume, bool, int>? eventOpen;

    /// <summary>The panel closes (paid or given back).</summary>
    public event Action? eventClose;

    /// <summary>
    /// An item was paid for. The screen shows its preview and plays the unlock sound, then calls
    /// <see cref="PreviewClosed"/>. Without a handler the preview is skipped.
    /// </summary>
    public event Action<Costume>? eventUnlocked;

    /// <summary>The item the panel is about, worn and not yet paid for; none when nothing is pending.</summary>
    public Costume? costume => _costume;

    /// <summary>Whether the panel is showing (not while an advertisement was started without it).</summary>
    public bool isOpen => _isOpen;

    /// <summary>Whether a rewarded advertisement for a pending item is playing.</summary>
    public bool isAdShowing => _adCostume is not null;

    /// <summary>The preview opened by the last unlock, while it shows.</summary>
    public UIPopupBehaviour? preview { get; private set; }

    /// <summary>Whether the panel is on screen.</summary>
    public bool isShown => _objRoot is { activeSelf: true };

    protected override void Awake()
    {
        StaticBus<EventCostumeChoiceTabItem>.Subscribe(OnTabItem);
        _objRoot?.SetActive(false);
        _btnGem?.onClick.AddListener(BtnGem_OnClick);
        _btnAdReward?.onClick.AddListener(WatchAd);
        _btnCancel?.onClick.AddListener(Cancel);
        foreach (var b in _btnInteractables) b.GetTargets();
    }

    protected override void OnDestroy()
    {
        StaticBus<EventCostumeChoiceTabItem>.Unsubscribe(OnTabItem);
        _btnGem?.onClick.RemoveListener(BtnGem_OnClick);
        _btnAdReward?.onClick.RemoveListener(WatchAd);
        _btnCancel?.onClick.RemoveListener(Cancel);
    }

    /// <summary>
    /// Set while the screen replays the worn outfit. The replay ends by selecting the first tab, which is not the
    /// player switching tabs: an item left pending by the replay stays pending and the panel stays open.
    /// </summary>
    public void SetReplaying(bool isReplaying) => _isReplaying = isReplaying;

    /// <summary>Called after every wear request: a locked item becomes the pending one and the panel asks for it.</summary>
    public void Check(Costume? costumeConfig)
    {
        if (!enabled || costumeConfig is null || costumeConfig.isUnlocked)
            return;

        // The earlier try-on is still on and still unpaid: give it back first, or it could be kept for nothing.
        Costume? earlier = _costume;
        if (earlier is not null && earlier != costumeConfig && !earlier.isUnlocked && IsWorn(earlier))
        {
            _costume = null;
            _back?.Back(earlier.type);
        }

        _costume = costumeConfig;
        _isOpen = true;
        CostumePrice price = costumeConfig.price;
        // With an advertisement already playing for another item this one could not start its own and would stay
        // on unpaid; the panel asks for it instead.
        if (price.type == CostumePrice.Type.Reward && RemoteConfig.CONFIG.costumeChoiceRewardConfirmSkip && _adCostume is null)
        {
            _isOpen = false;
            WatchAd();
            return;
        }
        bool showCoin = price.type == CostumePrice.Type.Gem;
        int amount = showCoin ? price.value : 0;
        ShowPanel(costumeConfig, showCoin, amount);
        eventOpen?.Invoke(costumeConfig, showCoin, amount);
    }

    /// <summary>The coin button: pays the pending item's coin price if the coins cover it, else tells the player.</summary>
    public bool PayWithCoins()
    {
        Costume? pending = _costume;
        if (pending is null || !_isOpen)
            return false;
        CostumePrice price = pending.price;
        if (price.type != CostumePrice.Type.Gem)
            return false;
        if (!DataResources.TrySpend(ResourceType.Coin, price.value))
        {
            UINotificationText.Push(notEnoughCoinNotice());
            return false;
        }
        OnCoinResult(true);
        return true;
    }

    /// <summary>The coin button's result, for a coin button that spends by itself.</summary>
    public void OnCoinResult(bool result)
    {
        if (result)
            Unlock(true);
    }

    /// <summary>The advertisement button: a rewarded advertisement for the pending item.</summary>
    public void WatchAd()
    {
        Costume? pending = _costume;
        // One advertisement at a time: a second tap while one plays would pay twice for one item.
        if (pending is null || _adCostume is not null)
            return;
        _adCostume = pending;
        AdsHelper.ShowRewarded(result => OnAdResult(pending, result), _rewardPlacement);
    }

    /// <summary>The cancel button: the item goes back.</summary>
    public void Cancel()
    {
        Unlock(false);
        AdsHelper.ShowInterstitial(AdsInterPlacement.Costume_Choice_Unlock_Button_Cancel);
    }

    /// <summary>Ends the panel: with success the pending item is unlocked for good, otherwise it goes back.</summary>
    public void Unlock(bool isSuccess)
    {
        Costume? pending = _costume;
        _costume = null;
        if (pending is not null)
        {
            if (isSuccess)
            {
                UnlockOnce(pending);
                _back?.Remember(pending);
                AudioManager.Play(_sfxUnlock, false);
                if (_previewPopup is not null)
                {
                    ShowPreview(pending);
                    eventUnlocked?.Invoke(pending);
                }
                else if (eventUnlocked is { } handler)
                    handler(pending);
                else
                    PreviewClosed();
            }
            else
            {
                _back?.Back(pending.type);
            }
        }
        _isOpen = false;
        HidePanel();
        eventClose?.Invoke();
    }

    /// <summary>The preview popup has closed: the item cells show their new badges.</summary>
    public void PreviewClosed()
    {
        StaticBus<EventCostumeChoiceItemUpdate>.Post();
        AdsHelper.ShowInterstitial(AdsInterPlacement.Costume_Choice_Unlock);
    }

    private void OnAdResult(Costume costume, bool result)
    {
        if (_adCostume == costume)
            _adCostume = null;
        if (costume == _costume)
        {
            Unlock(result);
            return;
        }
        // The item is no longer the pending one (the player moved on while it played); a watched
        // advertisement still pays for the item it was shown for.
        if (result && UnlockOnce(costume))
            StaticBus<EventCostumeChoiceItemUpdate>.Post();
    }

    private void OnTabItem(EventCostumeChoiceTabItem _)
    {
        if (_isOpen && _costume is not null && !_isReplaying)
            Unlock(false);
    }

    private void ShowPanel(Costume costume, bool showCoin, int amount)
    {
        _objRoot?.SetActive(true);
        _objScrollRect?.SetActive(false);
        foreach (var b in _btnInteractables) b.SetEnabled(false);
        // A coin price may be paid either way: the coin button joins the advertisement, which every price offers.
        _btnGem?.node.SetActive(showCoin);
        _btnAdReward?.node.SetActive(true);
        if (_btnAdReward?.node.rectTransform is { } adRect)
            adRect.anchoredPosition = new System.Numerics.Vector2(adRect.anchoredPosition.X, showCoin ? _adBelowCoinY : _adAloneY);
        if (_txtGem != null) _txtGem.text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_imgItem != null)
        {
            _imgItem.sprite = Game.Screens.ItemThumbnails.Get(costume);
            _imgItem.preserveAspect = true;
        }
        // The panel pops in over the grid's place.
        if (_objRoot is { } root)
        {
            root.localScale = new System.Numerics.Vector3(0.85f, 0.85f, 1f);
            root.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUnscaled(true).KillWith(root);
        }
    }

    private void HidePanel()
    {
        _objRoot?.SetActive(false);
        _objScrollRect?.SetActive(true);
        foreach (var b in _btnInteractables) b.SetEnabled(true);
    }

    private void ShowPreview(Costume costume)
    {
        UIPopupBehaviour? popup = UIPopupHelper.Create(_previewPopup!);
        if (popup is null)
        {
            PreviewClosed();
            return;
        }
        popup.GetComponent<CostumeChoiceUnlockPreview>()?.Construct(costume);
        preview = popup;
        popup.onClosed.AddListener(() =>
        {
            preview = null;
            PreviewClosed();
        });
    }

    private void BtnGem_OnClick()
    {
        Vibration.VibrateMedium();
        PayWithCoins();
    }

    private bool IsWorn(Costume costume) => _character?.rig?.GetCostume(costume.type) == costume;

    private static bool UnlockOnce(Costume costume)
    {
        if (costume.isUnlocked)
            return false;
        costume.Unlock();
        return true;
    }
}
