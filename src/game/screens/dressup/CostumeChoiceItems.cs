using Engine;
using Engine.Tweening;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The item grid: one empty-slot button per slot that can be left empty and one button per catalogue item,
/// built once and reused on every visit. A replay asks for the worn outfit slot by slot, so every button's
/// selection, the exclusive slots and the lock check follow the outfit as if the player had tapped it.
/// </summary>
public sealed class CostumeChoiceItemManager : MonoCached, ICostumeChoiceReplay
{
    public Node? _itemRoot;
    public Character? _character;
    public Template? _itemPrefab;
    public Template? _itemNonePrefab;
    public List<CostumeChoiceItem> _items = new();
    public List<CostumeChoiceItemNone> _itemsNone = new();

    /// <summary>Slots whose grid has no empty-slot button: the character always wears one of their items.</summary>
    public static readonly CostumeType[] s_noEmptyButton =
        [CostumeType.BodyColor, CostumeType.Hair, CostumeType.Eyes, CostumeType.Cheekbone, CostumeType.Mouth];

    public Character? character => _character;

    /// <summary>Builds the grid if needed and replays the worn outfit.</summary>
    public void Construct()
    {
        Build();
        foreach (CostumeChoiceItem item in _items)
        {
            item.UpdateGUI();
            item.SetEnabled(true);
        }
        Dictionary<CostumeType, Costume?>? worn = _character?.skin.costumeDict;
        foreach (CostumeType type in CostumeTypeHelper.types)
        {
            // Read per slot: a replayed request may change later slots (a dress takes the shirt off).
            Costume? costume = worn?.GetValueOrDefault(type);
            if (costume is not null)
                StaticBus<EventCostumeChoiceItem>.Post(new EventCostumeChoiceItem(costume, true));
            else
                StaticBus<EventCostumeChoiceItemNone>.Post(new EventCostumeChoiceItemNone(type));
            worn = _character?.skin.costumeDict;
        }
        StaticBus<EventCostumeChoiceTabItem>.Post(new EventCostumeChoiceTabItem(CostumeType.BodyColor));
    }

    public void Replay() => Construct();

    /// <summary>Cells of each tab painted ahead in idle frames: the rows a first visit shows before any scrolling.</summary>
    const int PrefetchPerTab = 12;
    // Few at a time, and only when no picture work is waiting: what the player looks at always goes first.
    const int PrefetchPerFrame = 6;
    List<Costume>? _prefetch;
    int _prefetchAt;

    /// <summary>Paint ahead or not; by default only where frames are drawn.</summary>
    public static bool? s_prefetch;

    /// <summary>
    /// Idle frames paint the first rows of every tab, so a first visit finds its pictures ready. Only where frames
    /// are drawn: a headless run paints what it shows and nothing more.
    /// </summary>
    protected override void Update()
    {
        if (_prefetch is null || _prefetchAt >= _prefetch.Count || PictureWork.pending > 0 || !(s_prefetch ?? Backend.current is { drawsFrames: true }))
            return;
        for (int asked = 0; asked < PrefetchPerFrame && _prefetchAt < _prefetch.Count; _prefetchAt++)
        {
            Costume costume = _prefetch[_prefetchAt];
            if (Game.Screens.ItemThumbnails.TryGetMade(costume, out _))
                continue;
            Game.Screens.ItemThumbnails.Request(costume, static _ => { });
            asked++;
        }
    }

    void Build()
    {
        if (_items.Count > 0 || _itemRoot is null)
            return;
        if (_itemNonePrefab is not null)
        {
            foreach (CostumeType type in CostumeTypeHelper.types)
            {
                if (Array.IndexOf(s_noEmptyButton, type) >= 0)
                    continue;
                if (_itemNonePrefab.Instantiate<CostumeChoiceItemNone>(_itemRoot) is not { } none)
                    continue;
                none._costumeType = type;
                none._manager = this;
                none.node.name = "None_" + type;
                none.node.SetActive(true);
                _itemsNone.Add(none);
            }
        }
        if (_itemPrefab is not null)
        {
            foreach (Costume costume in CostumeManager.costumes)
            {
                if (_itemPrefab.Instantiate<CostumeChoiceItem>(_itemRoot) is not { } item)
                    continue;
                item._manager = this;
                item.Construct(costume);
                item.node.SetActive(true);
                _items.Add(item);
            }
        }
        _prefetch = CostumeTypeHelper.types.SelectMany(t => CostumeManager.GetCostumesByType(t).Take(PrefetchPerTab)).ToList();
    }

    /// <summary>The button of an item (tests and the tour reach cells through it).</summary>
    public CostumeChoiceItem? Find(Costume? costume) => _items.Find(i => i.costume == costume);

    public CostumeChoiceItemNone? FindNone(CostumeType type) => _itemsNone.Find(i => i._costumeType == type);

    /// <summary>Whether a grid cell of the slot shows as chosen now: the worn item, or the default entry of an empty slot.</summary>
    public bool IsChosen(Costume costume)
    {
        Costume? worn = _character?.skin.GetCostume(costume.type);
        return worn.IsValid() ? worn == costume : costume.isDefault;
    }
}

/// <summary>One item of the grid: its picture, its lock badges and whether it is worn.</summary>
public sealed class CostumeChoiceItem : MonoCached
{
    public static float s_costumeScale = 0.26f;

    public Node? _root;
    public Node? _objBGNormal;
    public Node? _objBGSelected;
    public Node? _objSelected;
    public Node? _objUnlockAd;
    public Node? _objUnlockCoin;
    public Label? _txtPrice;
    public Node? _objRender;
    public Image? _imgPicture;
    public Template? _previewPopup;
    public Costume? _costume;
    /// <summary>The item's picture once made; none for an item without one.</summary>
    public Node? _costumeObj;
    public CostumeChoiceItemManager? _manager;

    const float PictureFadeSeconds = 0.22f;
    static readonly Color s_placeholderTint = new(1f, 0.78f, 0.9f, 0.45f);

    bool _pictureAsked, _pictureMade;
    Button? _button;

    public Costume? costume => _costume;
    public bool isSelected => _objSelected is { activeSelf: true };
    /// <summary>The picture is shown (or known to be none); it may still be painting after <see cref="MakePicture"/>.</summary>
    public bool pictureMade => _pictureMade;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Button_OnClick);
        StaticBus<EventCostumeChoiceTabItem>.Subscribe(OnTabItem);
        StaticBus<EventCostumeChoiceItemConfirm>.Subscribe(OnConfirm);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Subscribe(OnUnconfirm);
        StaticBus<EventCostumeChoiceItemUpdate>.Subscribe(OnUpdate);
    }

    protected override void OnDestroy()
    {
        _button?.onClick.RemoveListener(Button_OnClick);
        StaticBus<EventCostumeChoiceTabItem>.Unsubscribe(OnTabItem);
        StaticBus<EventCostumeChoiceItemConfirm>.Unsubscribe(OnConfirm);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Unsubscribe(OnUnconfirm);
        StaticBus<EventCostumeChoiceItemUpdate>.Unsubscribe(OnUpdate);
    }

    public void Construct(Costume costume)
    {
        _costume = costume;
        node.name = "Item_" + costume.skin;
        _objRender?.SetActive(false);
        SetSelected(false);
        UpdateGUI();
    }

    public void SetEnabled(bool enabled)
    {
        if (_button != null) _button.interactable = enabled;
    }

    public void SetSelected(bool selected)
    {
        _objSelected?.SetActive(selected);
        _objBGSelected?.SetActive(selected);
        _objBGNormal?.SetActive(!selected);
    }

    /// <summary>The lock badges: none once unlocked, else the advertisement or the coin badge by price.</summary>
    public void UpdateGUI()
    {
        if (_costume is null)
            return;
        bool locked = !_costume.isUnlocked;
        CostumePrice price = _costume.price;
        _objUnlockAd?.SetActive(locked && price.type == CostumePrice.Type.Reward);
        _objUnlockCoin?.SetActive(locked && price.type == CostumePrice.Type.Gem);
        if (_txtPrice != null && price.type == CostumePrice.Type.Gem)
            _txtPrice.text = price.value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void OnTabItem(EventCostumeChoiceTabItem e)
    {
        bool visible = _costume is not null && e.costumeType == _costume.type;
        node.SetActive(visible);
        if (!visible)
            return;
        MakePicture();
        UpdateGUI();
        // The replay leaves a slot's default entry unconfirmed when it is worn; show what is really on.
        if (_manager is not null)
            SetSelected(_manager.IsChosen(_costume!));
    }

    /// <summary>
    /// Asks for the picture once, the first time the cell shows. A picture not made yet is painted off the main
    /// thread; meanwhile a soft glow holds its place, and the picture fades in over it when it arrives.
    /// </summary>
    public void MakePicture()
    {
        if (_pictureAsked || _costume is null)
            return;
        _pictureAsked = true;
        Sprite? ready = Game.Screens.ItemThumbnails.Request(_costume, OnPictureReady);
        if (ready is not null || Game.Screens.ItemThumbnails.TryGetMade(_costume, out _))
        {
            ShowPicture(ready, fade: false);
            return;
        }
        if (_imgPicture != null)
        {
            _imgPicture.sprite = Game.Screens.DressUpArt.Halo();
            _imgPicture.preserveAspect = true;
            _imgPicture.color = s_placeholderTint;
        }
        _objRender?.SetActive(true);
    }

    void OnPictureReady(Sprite? picture)
    {
        if (!isDestroyed)
            ShowPicture(picture, fade: node.activeInHierarchy);
    }

    void ShowPicture(Sprite? picture, bool fade)
    {
        _pictureMade = true;
        if (_imgPicture != null && picture != null)
        {
            _imgPicture.sprite = picture;
            _imgPicture.preserveAspect = true;
            _imgPicture.color = Color.white;
            if (fade)
                _imgPicture.TweenAlpha(1f, PictureFadeSeconds).From(0f).SetEase(Ease.OutQuad);
            _costumeObj = _imgPicture.node;
        }
        _objRender?.SetActive(picture != null);
    }

    void OnConfirm(EventCostumeChoiceItemConfirm e)
    {
        if (e.costume is { } c && _costume is not null && c.type == _costume.type)
            SetSelected(c == _costume);
    }

    void OnUnconfirm(EventCostumeChoiceItemUnconfirm e)
    {
        if (_costume is not null && e.costumeType == _costume.type)
            SetSelected(_costume.isDefault);
    }

    void OnUpdate(EventCostumeChoiceItemUpdate _) => UpdateGUI();

    public void Button_OnClick()
    {
        if (_costume is null)
            return;
        Vibration.VibrateMedium();
        AudioManager.Play(AudioConfigs.Get(SoundNames.ItemSelect), false);
        bool selected = isSelected;
        if (_costume.isUnlocked && !selected && KorvelAdsSdk.CheckNeedShowInterstitial())
        {
            UIPopupBehaviour? popup = null;
            if (RemoteConfig.CONFIG.costumeChoiceItemAdPopup && _previewPopup is not null)
            {
                popup = UIPopupHelper.Create(_previewPopup);
                popup?.GetComponent<CostumeChoiceItemPreview>()?.Construct(_costume);
            }
            if (popup is not null)
                popup.onClosed.AddListener(static () => AdsHelper.ShowInterstitial(AdsInterPlacement.Costume_Choice_Button_Item));
            else
                AdsHelper.ShowInterstitial(AdsInterPlacement.Costume_Choice_Button_Item);
        }
        StaticBus<EventCostumeChoiceItem>.Post(new EventCostumeChoiceItem(_costume, !selected));
    }
}

/// <summary>The first cell of a slot's grid: leaves the slot empty.</summary>
public sealed class CostumeChoiceItemNone : MonoCached
{
    public Node? _objBGNormal;
    public Node? _objBGSelected;
    public Node? _objSelected;
    public CostumeType _costumeType;
    public CostumeChoiceItemManager? _manager;

    Button? _button;

    public bool isSelected => _objSelected is { activeSelf: true };

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Button_OnClick);
        SetSelected(false);
        StaticBus<EventCostumeChoiceTabItem>.Subscribe(OnTabItem);
        StaticBus<EventCostumeChoiceItemConfirm>.Subscribe(OnConfirm);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Subscribe(OnUnconfirm);
    }

    protected override void OnDestroy()
    {
        _button?.onClick.RemoveListener(Button_OnClick);
        StaticBus<EventCostumeChoiceTabItem>.Unsubscribe(OnTabItem);
        StaticBus<EventCostumeChoiceItemConfirm>.Unsubscribe(OnConfirm);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Unsubscribe(OnUnconfirm);
    }

    public void SetSelected(bool selected)
    {
        _objSelected?.SetActive(selected);
        _objBGSelected?.SetActive(selected);
        _objBGNormal?.SetActive(!selected);
    }

    void OnTabItem(EventCostumeChoiceTabItem e) => node.SetActive(e.costumeType == _costumeType && _costumeType != CostumeType.Unset);

    void OnConfirm(EventCostumeChoiceItemConfirm e)
    {
        if (e.costume is { } c && c.type == _costumeType)
            SetSelected(false);
    }

    void OnUnconfirm(EventCostumeChoiceItemUnconfirm e)
    {
        if (e.costumeType == _costumeType)
            SetSelected(true);
    }

    public void Button_OnClick()
    {
        Vibration.VibrateMedium();
        AudioManager.Play(AudioConfigs.Get(SoundNames.ItemSelect), false);
        StaticBus<EventCostumeChoiceItemNone>.Post(new EventCostumeChoiceItemNone(_costumeType));
    }
}

/// <summary>The popup an item tap may show before an interstitial: the item large.</summary>
public sealed class CostumeChoiceItemPreview : MonoCached
{
    public Node? _root;
    public Image? _imgPicture;

    public void Construct(Costume costume)
    {
        if (_imgPicture == null)
            return;
        _imgPicture.sprite = Game.Screens.ItemThumbnails.Get(costume);
        _imgPicture.preserveAspect = true;
        _imgPicture.node.SetActive(_imgPicture.sprite != null);
    }
}
