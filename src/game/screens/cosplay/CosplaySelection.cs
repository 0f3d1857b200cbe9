using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Screens.Cosplay;

/// <summary>
/// The cosplay list: one card per cosplay character, ordered by the records' list positions. Opens on
/// <see cref="EventCosplaySelectionStart"/>, hides when the dress-up screen starts, and goes home on its back
/// button. Choosing a completed cosplay asks first, and a yes starts it from an empty outfit.
/// </summary>
public sealed class CosplaySelection : MonoCached
{
    public Node? _rootItem;
    public Button? _btnHome;
    public UIGroup? _uiGroup;
    public Template? _itemPrefab;
    public Template? _confirmPopup;
    public LocalizedString? _strConfirmCosplayAgain;
    public UILayoutController? _layoutController;
    public ScrollRect? _scrollRect;
    public GridLayoutGroup? _grid;

    public readonly List<CosplaySelectionItem> _items = new();
    // Where the list stood at the end of the last frame: by the time the grid is re-laid on a switch, the list
    // around it has already changed its height.
    float _scrolledTo = 1f;

    /// <summary>Cards a row: more side by side in a wide window.</summary>
    public int columns => _grid?.constraintCount ?? 0;

    public bool isShown => _uiGroup != null && _uiGroup.node.activeInHierarchy && _uiGroup.canvasGroup.interactable;

    /// <summary>The open "play again?" question, if any.</summary>
    public Confirm? openConfirm { get; private set; }

    protected override void Awake()
    {
        _btnHome?.onClick.AddListener(BtnHome_OnClick);
        if (_itemPrefab != null && _rootItem != null)
        {
            foreach (CostumeCharacterType type in Enum.GetValues<CostumeCharacterType>().Where(t => (int)t >= 2).Order())
            {
                var item = _itemPrefab.Instantiate<CosplaySelectionItem>(_rootItem);
                if (item is null) continue;
                item.node.SetActive(true);
                item.Construct(type);
                item.eventSelected += Item_EventSelected;
                _items.Add(item);
            }
        }
        StaticBus<EventCosplaySelectionStart>.Subscribe(EventCosplaySelectionStart_Handle);
        StaticBus<EventCostumeChoiceStart>.Subscribe(EventCostumeChoiceStart_Handle);
        Korvel.RemoteConfigManager.eventRemoteConfigLoaded += RemoteConfig_OnLoaded;
        _grid?.node.OnArrange(Arrange);
    }

    /// <summary>Sets the column count for the arrangement and lays the cards out again, the list kept scrolled where it was.</summary>
    void Arrange(Arrangement a)
    {
        if (_grid == null) return;
        int want = a == Arrangement.Landscape ? CosplayLayout.Columns : CosplayScreens.Columns;
        if (_grid.constraintCount == want) return;
        _grid.constraintCount = want;
        float at = _scrolledTo;
        _layoutController?.SetEnabled(true);
        _layoutController?.SetEnabledAfterOneFrame(false, () =>
        {
            if (_scrollRect != null && !_scrollRect.isDestroyed) _scrollRect.verticalNormalizedPosition = at;
        });
    }

    // Hidden once the scene is up: a group still waking is not active yet and would not hide.
    protected override void Start() => _uiGroup?.Hide(true);

    protected override void OnDestroy()
    {
        _btnHome?.onClick.RemoveListener(BtnHome_OnClick);
        StaticBus<EventCosplaySelectionStart>.Unsubscribe(EventCosplaySelectionStart_Handle);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(EventCostumeChoiceStart_Handle);
        Korvel.RemoteConfigManager.eventRemoteConfigLoaded -= RemoteConfig_OnLoaded;
        foreach (var item in _items) item.eventSelected -= Item_EventSelected;
    }

    /// <summary>Refreshes every card, puts each at its list position in turn, and shows the list.</summary>
    public void Construct()
    {
        _layoutController?.SetEnabled(true);
        foreach (var item in _items)
        {
            item.UpdateGUI();
            item.UpdateSiblingIndex();
        }
        _uiGroup?.Show();
        _scrollRect?.SetNormalizedPosition(1f, 1);
        _layoutController?.SetEnabledAfterOneFrame(false);
    }

    /// <summary>The cards in on-screen order.</summary>
    public IEnumerable<CosplaySelectionItem> ordered =>
        _rootItem is null ? [] : _rootItem.children.Select(n => n.GetComponent<CosplaySelectionItem>()).OfType<CosplaySelectionItem>();

    public CosplaySelectionItem? Find(CostumeCharacterType type) => _items.FirstOrDefault(i => i.characterType == type);

    void EventCosplaySelectionStart_Handle(EventCosplaySelectionStart _) => Construct();

    // New tuning may bring new prices and order: an open list refreshes; a closed one refreshes when it next opens.
    void RemoteConfig_OnLoaded()
    {
        if (isShown) Construct();
    }

    void EventCostumeChoiceStart_Handle(EventCostumeChoiceStart _) => _uiGroup?.Hide(false);

    void BtnHome_OnClick()
    {
        if (!isShown) return;
        _uiGroup?.Hide(false);
        StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
    }

    void Item_EventSelected(CosplaySelectionItem item)
    {
        if (item.costumeCharacter is not { } character) return;
        if (!character.cosplayData.isCompleted)
        {
            Play(character);
            return;
        }
        if (_confirmPopup is null || UIPopupBehaviour.popupCount > 0) return;
        var confirm = UIPopupHelper.Create<Confirm>(_confirmPopup);
        if (confirm is null) return;
        openConfirm = confirm;
        confirm.Construct(_strConfirmCosplayAgain?.GetLocalizedString() ?? "");
        confirm.eventConfirm += yes =>
        {
            openConfirm = null;
            if (!yes) return;
            character.cosplayData.costumes.Clear();
            Play(character);
        };
    }

    static void Play(CostumeCharacter character)
    {
        GameManager.PlayCosplay(character);
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
    }

    protected override void Update()
    {
        if (_scrollRect != null) _scrolledTo = _scrollRect.verticalNormalizedPosition;
        if (!Input.backPressed || !isShown || UIPopupBehaviour.popupCount > 0) return;
        BtnHome_OnClick();
    }
}

/// <summary>
/// One card of the list: the character's portrait on its background, the name, and either the lock with its
/// price, the progress of the last outfit, or the completed badge. A tap plays it, or pays its price: an
/// advertisement towards it, or the coins or gems at once.
/// </summary>
public sealed class CosplaySelectionItem : MonoCached
{
    public Image? _imgCharacter;
    public Node? _objLocked;
    public Node? _objProgress;
    public Label? _txtProgress;
    public Node? _objCompleted;
    public Node? _objBGNormal;
    public Node? _objBGCompleted;
    public RectMask? _rmProgress;
    public Image? _imgBG;
    public Label? _txtName;
    public Node? _objPrice;
    public Label? _txtPrice;
    public Node? _objPriceAds;
    public Node? _objPriceCoin;
    public Node? _objPriceGem;
    public Template? _popupUnlockPreview;
    public Button? _button;
    public List<Sprite> _txrBG = new();
    public UILayoutController? _layoutController;

    public CosplayData? _data;
    public CostumeCharacter? _costumeCharacter;
    bool _portraitShown;

    public event Action<CosplaySelectionItem>? eventSelected;

    public CostumeCharacterType characterType { get; private set; }
    public CosplayData? data => _data;
    public CostumeCharacter? costumeCharacter => _costumeCharacter;
    public bool isLocked => _data is { } d && CosplayUnlock.IsLocked(d);

    protected override void Awake() => _button?.onClick.AddListener(Button_OnClick);

    protected override void OnDestroy() => _button?.onClick.RemoveListener(Button_OnClick);

    public void Construct(CostumeCharacterType type)
    {
        characterType = type;
        node.name = "Cosplay-" + type;
        if (_imgBG != null && _txrBG.Count > 0) _imgBG.sprite = _txrBG[(int)type % _txrBG.Count];
        _costumeCharacter = CostumeManager.GetCharacter(type);
        _data = DataCosplay.Get(type);
        if (_txtName != null) _txtName.text = CosplayNames.Of(type);
    }

    public void UpdateGUI()
    {
        if (_data is null) return;
        _layoutController?.SetEnabled(true);
        bool locked = CosplayUnlock.IsLocked(_data);
        bool completed = _data.isCompleted;
        _objLocked?.SetActive(locked);
        _objBGNormal?.SetActive(!completed);
        _objBGCompleted?.SetActive(completed);
        _objCompleted?.SetActive(completed);

        int total = CosplayMatch.ItemCount(_costumeCharacter);
        int matched = _costumeCharacter?.GetMatchCount(_data.costumes) ?? 0;
        _objProgress?.SetActive(!locked && !completed);
        if (_txtProgress != null) _txtProgress.text = $"{matched}/{total}";
        if (_rmProgress?.rectTransform is { } mask)
        {
            float width = mask.rect.width;
            float ratio = total > 0 ? (float)matched / total : 0f;
            _rmProgress.paddingRight = (1f - ratio) * (width - 10f) + 5f;
        }

        var type = _data.price.type;
        _objPrice?.SetActive(locked);
        _objPriceAds?.SetActive(type == CosplayPrice.Type.Reward);
        _objPriceCoin?.SetActive(type == CosplayPrice.Type.Coin);
        _objPriceGem?.SetActive(type == CosplayPrice.Type.Gem);
        if (_txtPrice != null) _txtPrice.text = CosplayUnlock.PriceText(_data);

        if (!_portraitShown && _imgCharacter != null && _costumeCharacter != null)
        {
            _portraitShown = true;
            _imgCharacter.sprite = CosplayArt.Portrait(_costumeCharacter, node.root);
            _imgCharacter.color = _imgCharacter.sprite is null ? Color.clear : Color.white;
        }
        _layoutController?.SetEnabledAfterOneFrame(false);
    }

    /// <summary>Moves the card to its list position among its siblings (the last place when it is beyond them).</summary>
    public void UpdateSiblingIndex()
    {
        if (_data is null || node.parent is not { } parent) return;
        node.SetSiblingIndex(Math.Min(Math.Max(_data.index, 0), parent.childCount - 1));
    }

    void Button_OnClick()
    {
        if (_data is null || UIPopupBehaviour.popupCount > 0) return;
        Vibration.VibrateMedium();
        if (!isLocked)
        {
            Select();
            return;
        }
        switch (_data.price.type)
        {
            case CosplayPrice.Type.Reward:
                AdsHelper.ShowRewarded(earned =>
                {
                    if (!earned || isDestroyed) return;
                    if (CosplayUnlock.EarnAd(_data)) Unlock();
                    else UpdateGUI();
                }, AdsRewardPlacement.Cosplay_Selection_Button);
                break;
            case CosplayPrice.Type.Coin:
            case CosplayPrice.Type.Gem:
                if (!CosplayUnlock.TryPay(_data))
                {
                    AudioManager.Play(AudioConfigs.Get(SoundNames.NotificationPop), false);
                    UINotificationText.Push(_data.price.type == CosplayPrice.Type.Coin ? LocalizationManager.strNotEnoughCoin : LocalizationManager.strNotEnoughGem);
                    return;
                }
                Unlock();
                break;
        }
    }

    /// <summary>Opens the cosplay: the card refreshes, the preview celebrates the character, and closing it plays the cosplay.</summary>
    public void Unlock()
    {
        if (_data is null) return;
        _data.Unlock();
        UpdateGUI();
        AudioManager.Play(AudioConfigs.Get(SoundNames.Unlock), false);
        var preview = _popupUnlockPreview is null ? null : UIPopupHelper.Create<CosplaySelectionUnlockPreview>(_popupUnlockPreview);
        if (preview is null)
            Select();
        else
        {
            if (_costumeCharacter != null) preview.Construct(_costumeCharacter);
            preview.popup?.onClosed.AddListener(() =>
            {
                if (!isDestroyed) Select();
            });
        }
        QuestManager.AddProgress(QuestType.CosplayUnlockCharacter, 1);
    }

    public void Select()
    {
        eventSelected?.Invoke(this);
        UpdateGUI();
    }
}

/// <summary>The character that was just opened, shown on a halo before the cosplay starts.</summary>
public sealed class CosplaySelectionUnlockPreview : MonoCached
{
    public Character? _character;
    public Label? _txtName;
    public Node? _halo;

    public UIPopupBehaviour? popup => GetComponent<UIPopupBehaviour>();

    public void Construct(CostumeCharacter set)
    {
        if (_character != null)
        {
            CosplayArt.Dress(_character.skin, set);
            _character.PlayPose(true);
        }
        if (_txtName != null) _txtName.text = CosplayNames.Of(set.type);
    }

    protected override void Update()
    {
        if (_halo != null) _halo.localRotation += 20f * Time.unscaledDeltaTime;
    }
}

/// <summary>Display names of the cosplay characters.</summary>
public static class CosplayNames
{
    public static string Of(CostumeCharacterType type) => Sheets.CatalogueSheets.SetTitle(type);
}
