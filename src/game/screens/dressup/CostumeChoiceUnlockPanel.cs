using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// What the player sees of the lock panel: it takes the grid's place while a locked item is tried on, offers the
/// coin price or an advertisement and a way to give the item back, greys the screen's other buttons, and after a
/// purchase shows the item in a spinning halo. The rules live in <see cref="CostumeChoiceUnlock"/>.
/// </summary>
public sealed class CostumeChoiceUnlockPanel : MonoCached
{
    public CostumeChoiceUnlock? _unlock;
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

    /// <summary>The preview opened by the last unlock, while it shows.</summary>
    public UIPopupBehaviour? preview { get; private set; }

    public bool isShown => _objRoot is { activeSelf: true };

    protected override void Awake()
    {
        _objRoot?.SetActive(false);
        _btnGem?.onClick.AddListener(OnGem);
        _btnAdReward?.onClick.AddListener(OnAd);
        _btnCancel?.onClick.AddListener(OnCancel);
        foreach (var b in _btnInteractables) b.GetTargets();
        if (_unlock != null)
        {
            _unlock.eventOpen += OnOpen;
            _unlock.eventClose += OnClose;
            _unlock.eventUnlocked += OnUnlocked;
        }
    }

    protected override void OnDestroy()
    {
        _btnGem?.onClick.RemoveListener(OnGem);
        _btnAdReward?.onClick.RemoveListener(OnAd);
        _btnCancel?.onClick.RemoveListener(OnCancel);
        if (_unlock != null)
        {
            _unlock.eventOpen -= OnOpen;
            _unlock.eventClose -= OnClose;
            _unlock.eventUnlocked -= OnUnlocked;
        }
    }

    void OnOpen(Costume costume, bool showCoin, int amount)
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

    void OnClose()
    {
        _objRoot?.SetActive(false);
        _objScrollRect?.SetActive(true);
        foreach (var b in _btnInteractables) b.SetEnabled(true);
    }

    void OnUnlocked(Costume costume)
    {
        UIPopupBehaviour? popup = _previewPopup is null ? null : UIPopupHelper.Create(_previewPopup);
        if (popup is null)
        {
            _unlock?.PreviewClosed();
        }
        else
        {
            popup.GetComponent<CostumeChoiceUnlockPreview>()?.Construct(costume);
            preview = popup;
            popup.onClosed.AddListener(() =>
            {
                preview = null;
                _unlock?.PreviewClosed();
            });
        }
        AudioManager.Play(_sfxUnlock, false);
    }

    void OnGem()
    {
        Vibration.VibrateMedium();
        _unlock?.PayWithCoins();
    }

    void OnAd() => _unlock?.WatchAd();

    void OnCancel() => _unlock?.Cancel();
}

/// <summary>The popup after an unlock: the item over a halo turning a full circle every <see cref="_spinDuration"/> seconds.</summary>
public sealed class CostumeChoiceUnlockPreview : MonoCached
{
    public Node? _halo;
    public Image? _root;
    public float _spinDuration = 0.5f;

    Tween? _tween;

    public Costume? costume { get; private set; }

    public void Construct(Costume item)
    {
        costume = item;
        if (_root != null)
        {
            _root.sprite = Game.Screens.ItemThumbnails.Get(item);
            _root.preserveAspect = true;
        }
        _tween?.Kill();
        if (_halo is { } halo && _spinDuration > 0f)
        {
            halo.localRotation = 0f;
            _tween = Tweens.To(() => halo.localRotation, v => halo.localRotation = v, -360f, _spinDuration)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUnscaled(true).KillWith(halo);
        }
    }

    protected override void OnDestroy() => _tween?.Kill();
}
