using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The horizontal bar of slot tabs with a separator between neighbours, built once. Slots meant for the avatar
/// maker (the backgrounds) are hidden in the other modes, and their separators with them.
/// </summary>
public sealed class CostumeChoiceTab : MonoCached
{
    public sealed class Config
    {
        public CostumeType _costumeType;
        public Sprite? _icon;

        public Config(CostumeType costumeType, Sprite? icon)
        {
            _costumeType = costumeType;
            _icon = icon;
        }
    }

    public ScrollRect? _scrollRect;
    public Template? _itemPrefab;
    public Template? _itemSeperatorPrefab;
    public List<Config> _configs = new();
    public List<CostumeType> _archiveOnly = new();
    public List<CostumeChoiceTabItem> _items = new();
    public List<Node> _seperators = new();

    public IReadOnlyList<CostumeChoiceTabItem> items => _items;

    protected override void Awake() => StaticBus<EventCostumeChoiceStart>.Subscribe(OnStart);

    protected override void Start() => Build();

    protected override void OnDestroy() => StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnStart);

    public void Build()
    {
        if (_items.Count > 0 || _configs.Count == 0)
            return;
        Node? content = _scrollRect?.content?.node ?? node;
        for (int i = 0; i < _configs.Count; i++)
        {
            Config config = _configs[i];
            if (_itemPrefab?.Instantiate<CostumeChoiceTabItem>(content) is { } tab)
            {
                tab.Construct(config._costumeType, config._icon);
                tab.node.SetActive(true);
                _items.Add(tab);
            }
            if (i < _configs.Count - 1 && _itemSeperatorPrefab?.Instantiate(content) is { } sep)
            {
                sep.SetActive(true);
                _seperators.Add(sep);
            }
        }
    }

    void OnStart(EventCostumeChoiceStart _)
    {
        Build();
        bool all = GameManager.isArchive;
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            bool visible = all || !_archiveOnly.Contains(_items[i].costumeType);
            _items[i].node.SetActive(visible);
            // The last separator follows the last tab.
            if (_seperators.Count > 0)
                _seperators[Math.Clamp(Math.Min(i, n - 2), 0, _seperators.Count - 1)].SetActive(visible);
        }
    }

    public CostumeChoiceTabItem? Find(CostumeType type) => _items.Find(t => t.costumeType == type);

    /// <summary>Points at the tabs of some slots: each one glows for a moment, and the first opens in view.</summary>
    public void Point(IReadOnlyList<CostumeType> types)
    {
        CostumeChoiceTabItem? first = null;
        foreach (CostumeType type in types)
        {
            if (Find(type) is not { } tab || !tab.node.activeInHierarchy) continue;
            first ??= tab;
            tab.Glow();
        }
        if (first == null) return;
        Reveal(first.node);
        StaticBus<EventCostumeChoiceTabItem>.Post(new EventCostumeChoiceTabItem(first.costumeType));
    }

    /// <summary>Scrolls the bar so the tab shows whole, as near the middle as the bar goes.</summary>
    public void Reveal(Node tab)
    {
        var scroll = _scrollRect;
        if (scroll == null || tab.rectTransform == null) return;
        float Off()
        {
            var view = scroll.viewRect.worldRect;
            var r = tab.rectTransform.worldRect;
            return MathF.Abs((r.xMin + r.xMax) / 2f - (view.xMin + view.xMax) / 2f);
        }
        scroll.StopMovement();
        float best = float.MaxValue, at = scroll.horizontalNormalizedPosition;
        for (int i = 0; i <= 40; i++)
        {
            scroll.SetNormalizedPosition(i / 40f, 0);
            float off = Off();
            if (off < best - 0.5f) { best = off; at = i / 40f; }
        }
        scroll.SetNormalizedPosition(at, 0);
    }

    /// <summary>Gives a slot's tab its icon, on the built tab too.</summary>
    public void SetIcon(CostumeType type, Sprite? icon)
    {
        foreach (var config in _configs)
            if (config._costumeType == type) config._icon = icon;
        Find(type)?.SetIcon(icon);
    }
}

/// <summary>
/// Paints the tab icons after the screen is built, a few per frame, so the first start with an empty picture cache
/// doesn't stop the loading screen for seconds; whatever is still missing when the screen opens is painted then.
/// </summary>
public sealed class CostumeChoiceTabIcons : MonoCached
{
    /// <summary>Time spent painting per frame before the rest waits for the next one (at least one icon a frame).</summary>
    public static float s_frameBudgetSeconds = 0.03f;

    public CostumeChoiceTab? _tab;
    public Func<CostumeType, Sprite?>? _paint;
    readonly Queue<CostumeType> _missing = new();

    public bool isDone => _missing.Count == 0;

    protected override void Awake()
    {
        if (_tab != null)
            foreach (var config in _tab._configs)
                if (config._icon == null) _missing.Enqueue(config._costumeType);
        // Opening the screen paints the rest at once.
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnStart);
    }

    protected override void OnDestroy() => StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnStart);

    protected override void Update()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_missing.Count > 0)
        {
            PaintNext();
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds >= s_frameBudgetSeconds) break;
        }
        if (_missing.Count == 0) enabled = false;
    }

    void OnStart(EventCostumeChoiceStart _)
    {
        while (_missing.Count > 0) PaintNext();
        enabled = false;
    }

    void PaintNext()
    {
        var type = _missing.Dequeue();
        _tab?.SetIcon(type, _paint?.Invoke(type));
    }
}

/// <summary>One slot's tab: its icon and name, and its background colour showing whether it is the chosen slot.</summary>
public sealed class CostumeChoiceTabItem : MonoCached
{
    public static readonly Color s_colorActive = new(179f / 255f, 146f / 255f, 227f / 255f, 1f);
    public static readonly Color s_colorDeactive = new(214f / 255f, 209f / 255f, 227f / 255f, 1f);

    public Image? _imgBG;
    public Image? _imgIcon;
    public Label? _txtName;
    public Template? _previewPopup;
    public CostumeType _costumeType;

    Button? _button;
    Tween? _bounce;

    public CostumeType costumeType => _costumeType;
    public bool isActive { get; private set; }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Button_OnClick);
        StaticBus<EventCostumeChoiceTabItem>.Subscribe(OnTabItem);
    }

    protected override void OnDestroy()
    {
        _button?.onClick.RemoveListener(Button_OnClick);
        StaticBus<EventCostumeChoiceTabItem>.Unsubscribe(OnTabItem);
        _bounce?.Kill();
        _glow?.Kill();
    }

    public void Construct(CostumeType type, Sprite? icon)
    {
        _costumeType = type;
        node.name = "Tab_" + type;
        SetIcon(icon);
        if (_txtName != null) _txtName.text = Game.Screens.Sheets.CatalogueSheets.SlotTitle(type);
        // The name under the icon shrinks for long slots; resting the mouse shows it whole.
        UITooltip.On(node, () => Game.Screens.Sheets.CatalogueSheets.SlotTitle(_costumeType));
        if (_imgBG != null) _imgBG.color = s_colorDeactive;
    }

    public void SetIcon(Sprite? icon)
    {
        if (_imgIcon == null) return;
        _imgIcon.sprite = icon;
        _imgIcon.preserveAspect = true;
    }

    void OnTabItem(EventCostumeChoiceTabItem e)
    {
        bool active = e.costumeType == _costumeType;
        if (_imgBG != null) _imgBG.color = active ? s_colorActive : s_colorDeactive;
        if (active && !isActive && _imgIcon != null && node.activeInHierarchy)
        {
            // The chosen tab gives a little hop.
            _bounce?.Kill();
            var icon = _imgIcon.node;
            icon.localScale = new Vector3(1.18f, 1.18f, 1f);
            _bounce = icon.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled(true).KillWith(icon);
        }
        isActive = active;
    }

    /// <summary>Whether the tab is glowing to draw the eye.</summary>
    public bool isGlowing => _glow is { } g && g.IsActive();

    Tween? _glow;

    /// <summary>A few slow pulses that draw the eye to this tab.</summary>
    public void Glow()
    {
        _glow?.Kill();
        node.localScale = Vector3.One;
        _glow = node.TweenScale(1.22f, 0.3f).SetEase(Ease.InOutSine).SetLoops(6, LoopType.Yoyo).SetUnscaled(true).KillWith(node)
            .OnComplete(() => node.localScale = Vector3.One);
    }

    public void Button_OnClick()
    {
        if (KorvelAdsSdk.CheckNeedShowInterstitial())
        {
            UIPopupBehaviour? popup = null;
            if (RemoteConfig.CONFIG.costumeChoiceTabAdPopup && _previewPopup is not null)
            {
                popup = UIPopupHelper.Create(_previewPopup);
                popup?.GetComponent<CostumeChoiceTabPreview>()?.Construct(_imgIcon?.sprite, _costumeType);
            }
            if (popup is not null)
                popup.onClosed.AddListener(static () => AdsHelper.ShowInterstitial(AdsInterPlacement.Costume_Choice_Button_Tab));
            else
                AdsHelper.ShowInterstitial(AdsInterPlacement.Costume_Choice_Button_Tab);
        }
        StaticBus<EventCostumeChoiceTabItem>.Post(new EventCostumeChoiceTabItem(_costumeType));
    }
}

/// <summary>The popup a tab tap may show before an interstitial: the slot's icon and a few of its items.</summary>
public sealed class CostumeChoiceTabPreview : MonoCached
{
    public Image? _imgIcon;
    public List<Image> _roots = new();

    public void Construct(Sprite? icon, CostumeType type)
    {
        if (_imgIcon != null) _imgIcon.sprite = icon;
        List<Costume> list = CostumeManager.GetCostumesByType(type);
        list.Shuffle();
        for (int k = 0; k < _roots.Count; k++)
        {
            Image place = _roots[k];
            Sprite? picture = list.Count == 0 ? null : Game.Screens.ItemThumbnails.Get(list[k % list.Count]);
            place.sprite = picture;
            place.preserveAspect = true;
            place.node.SetActive(picture != null);
        }
    }
}

/// <summary>Scrolls the grid to its top on every tab change and the tab bar to its first tab on every visit.</summary>
public sealed class CostumeChoiceScrollRect : MonoCached
{
    public ScrollRect? _itemScrollRect;
    public ScrollRect? _tabScrollRect;

    protected override void Awake()
    {
        StaticBus<EventCostumeChoiceTabItem>.Subscribe(OnTab);
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnStart);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventCostumeChoiceTabItem>.Unsubscribe(OnTab);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnStart);
    }

    void OnTab(EventCostumeChoiceTabItem _)
    {
        if (_itemScrollRect is null) return;
        _itemScrollRect.StopMovement();
        _itemScrollRect.verticalNormalizedPosition = 1f;
    }

    void OnStart(EventCostumeChoiceStart _)
    {
        if (_tabScrollRect is null) return;
        _tabScrollRect.StopMovement();
        _tabScrollRect.horizontalNormalizedPosition = 0f;
    }
}

/// <summary>
/// Frames the dressed character through the screen's camera: the whole body on a visit and for most slots, the
/// head and shoulders for face and jewellery slots, and a larger whole body while the confirm bar shows. A window
/// switching between tall and wide frames the same view again in the stage's new shape.
/// </summary>
public sealed class CostumeChoiceCharacterScaler : MonoCached
{
    public CameraFitRectTransform? _cameraFit;
    public CharacterBounds? _characterBounds;
    public RectTransform? _canvasRect;
    public RectTransform? _targetRectNormal;
    public RectTransform? _targetRectConfirm;
    /// <summary>Where the head and shoulders go; none frames them in the normal place.</summary>
    public RectTransform? _targetRectUpper;
    public Vector2 _fitPivot = new(0.5f, 0.5f);
    public CostumeChoiceConfirm? _confirm;
    /// <summary>The node the camera looks at; bounds are read in its space.</summary>
    public Node? _world;

    /// <summary>Whether the last framing was of the upper body.</summary>
    public bool isUpperBody { get; private set; }

    RectTransform? _lastTarget;

    protected override void Awake()
    {
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnStart);
        StaticBus<EventCostumeChoiceTabItem>.Subscribe(OnTab);
        if (_confirm != null)
        {
            _confirm.eventStart += OnConfirmStart;
            _confirm.eventConfirm += OnConfirm;
        }
        Arrangements.changed += OnArrangement;
    }

    protected override void OnDestroy()
    {
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnStart);
        StaticBus<EventCostumeChoiceTabItem>.Unsubscribe(OnTab);
        if (_confirm != null)
        {
            _confirm.eventStart -= OnConfirmStart;
            _confirm.eventConfirm -= OnConfirm;
        }
        Arrangements.changed -= OnArrangement;
    }

    void OnArrangement(Arrangement _)
    {
        if (_lastTarget != null) Fit(_lastTarget, isUpperBody);
    }

    void OnStart(EventCostumeChoiceStart _) => Fit(_targetRectNormal, upper: false);

    void OnTab(EventCostumeChoiceTabItem e)
    {
        bool upper = CostumeTypeHelper.IsUpperBody(e.costumeType);
        Fit(upper ? _targetRectUpper ?? _targetRectNormal : _targetRectNormal, upper);
    }

    void OnConfirmStart() => Fit(_targetRectConfirm, upper: false);

    void OnConfirm(bool confirmed)
    {
        if (!confirmed) Fit(_targetRectNormal, upper: false);
    }

    void Fit(RectTransform? target, bool upper)
    {
        if (_cameraFit is null || _canvasRect is null || target is null || _characterBounds is null)
            return;
        isUpperBody = upper;
        _lastTarget = target;
        // The camera shows the stage's shape, which turns over with the window.
        if (_cameraFit._camera is { } camera && _canvasRect.rect is { width: > 0, height: > 0 } stage)
            camera.aspect = stage.width / stage.height;
        Bounds world = upper ? _characterBounds.boundsBodyUpper : _characterBounds.boundsBody;
        _cameraFit.Fit(_canvasRect, target, ToCameraSpace(world), _fitPivot);
    }

    // The bounds come in canvas units, but the camera thinks in the units of the world it moves.
    Bounds ToCameraSpace(Bounds b)
    {
        if (_world is null)
            return b;
        Vector2 min = _world.InverseTransformPoint(b.min), max = _world.InverseTransformPoint(b.max);
        return new Bounds((min + max) / 2f, Vector2.Abs(max - min));
    }
}
