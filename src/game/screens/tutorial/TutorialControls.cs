using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The highlight of the tutorial: a dimmed screen with a rounded cut-out whose frame closes onto the target, a
/// pointing hand and a speech bubble. It follows the target every frame.
/// </summary>
public sealed class TutorialFocus : MonoCached
{
    public RectTransform? _focusTransform;
    public RectTransform? _pointerRectTransform;
    public float _offsetValue = 100f;
    public float _duration = 0.3f;
    public Ease _ease = Ease.OutSine;
    public Node? _target;
    public Vector3 _pointerPosition;
    public Label? _txtMessage;
    /// <summary>When set, the hand follows this node's middle instead of a fixed point (a grid cell that lays out late).</summary>
    public Node? _pointerNode;
    Tweener<float>? _tween;
    float _x;

    public Node? target => _target;
    /// <summary>How far out the frame is, 1 at the start of the shrink, 0 on the target.</summary>
    public float shrink => _x;

    public void Construct(Node target, Vector3 pointerPosition)
    {
        _target = target;
        _pointerPosition = pointerPosition;
        _tween ??= Tweens.To(() => _x, v => { _x = v; ApplyFrame(); }, 0f, _duration)
            .SetStartValue(1f)
            .SetEase(_ease)
            .SetAutoKill(false)
            .SetUnscaled(true)
            .KillWith(node);
        _tween.Restart();
        _x = 1f;
        ApplyFrame();
        Follow();
    }

    /// <summary>The bubble's text (a table and key, so it follows language changes).</summary>
    public void SetMessage(string table, string key, string english, string? arg = null)
    {
        if (_txtMessage == null) return;
        object?[] args = arg == null ? [] : [arg];
        string format = ScreenHooks.Text(table, key, english);
        _txtMessage.text = args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        if (!Localization.isInitialized || !Localization.TryGetString(table, key, out _)) return;
        var loc = _txtMessage.GetComponent<LocalizedText>() ?? _txtMessage.node.AddComponent<LocalizedText>();
        loc.Set(table, key, args);
    }

    void ApplyFrame()
    {
        if (_focusTransform == null) return;
        float d = _offsetValue * _x;
        _focusTransform.anchorMin = Vector2.Zero;
        _focusTransform.anchorMax = Vector2.One;
        _focusTransform.offsetMin = new Vector2(-d, -d);
        _focusTransform.offsetMax = new Vector2(d, d);
    }

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (_target == null || _target.isDestroyed) return;
        node.position = _target.position;
        if (_pointerRectTransform == null) return;
        if (_pointerNode is { isDestroyed: false, rectTransform: { } prt } pn)
            _pointerRectTransform.node.position = new Vector3(pn.TransformPoint(prt.rect.center), 0);
        else if (_pointerPosition.LengthSquared() < 1e-10f) _pointerRectTransform.anchoredPosition = Vector2.Zero;
        else _pointerRectTransform.node.position = _pointerPosition;
    }

    protected override void OnDestroy() => _tween?.Kill();
}

/// <summary>
/// The PK tutorial on the home screen: until the dress-up screen has opened once, every return home points at
/// the PK button (when the remote setting allows it).
/// </summary>
public sealed class Tutorial : MonoCached
{
    public RectTransform? _btnPK;
    public Template? _focusPrefab;
    TutorialFocus? _focus;

    /// <summary>The highlight was shown in this run: the first PK that follows is guided through the dress-up screen.</summary>
    public static bool guidingFirstPK { get; internal set; }

    static Tutorial()
    {
        EngineRuntime.onReset += static () => guidingFirstPK = false;
    }

    public TutorialFocus? focus => _focus;
    public bool isShowing => _focus != null && !_focus.isDestroyed && _focus.node.activeSelf;

    protected override void Awake()
    {
        StaticBus<EventHomeStart>.Subscribe(EventHomeStart_Handle);
        StaticBus<EventCostumeChoiceStart>.Subscribe(EventCostumeChoiceStart_Handle);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventHomeStart>.Unsubscribe(EventHomeStart_Handle);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(EventCostumeChoiceStart_Handle);
    }

    void EventHomeStart_Handle(EventHomeStart e)
    {
        if (DataMaster.tutorialPK.value || !Korvel.RemoteConfig.CONFIG.tutorialEnabled) return;
        if (_btnPK == null || _btnPK.node.parent is not { } parent) return;
        if (_focus == null || _focus.isDestroyed)
        {
            _focus = _focusPrefab?.Instantiate(parent)?.GetComponent<TutorialFocus>();
            if (_focus == null) return;
            _focus.SetMessage("Tutorial", "tap_pk", "Tap PK to start your first battle!");
        }
        _focus.node.SetActive(true);
        _focus.Construct(_btnPK.node, Vector3.Zero);
        _focus.node.SetAsLastSibling();
        var rt = _focus.rectTransform!;
        rt.anchorMin = _btnPK.anchorMin;
        rt.anchorMax = _btnPK.anchorMax;
        rt.pivot = _btnPK.pivot;
        rt.anchoredPosition = _btnPK.anchoredPosition;
        rt.sizeDelta = new Vector2(_btnPK.rect.width, _btnPK.rect.height);
        guidingFirstPK = true;
    }

    void EventCostumeChoiceStart_Handle(EventCostumeChoiceStart e)
    {
        if (_focus != null && !_focus.isDestroyed) _focus.node.SetActive(false);
        DataMaster.tutorialPK.value = true;
        // Another mode ended it: a later PK of this run is not guided.
        if (!GameManager.isPK) guidingFirstPK = false;
    }
}

/// <summary>
/// The rest of the guided first PK, on the dress-up screen: once it shows, it leads to each slot a duel needs
/// that the outfit still lacks (its tab, then an item in it), then to the PK button, then to the confirm bar's go
/// button. It runs only after the home highlight has shown in this run, in PK mode, and ends with the battle or on
/// leaving the screen.
/// </summary>
public sealed class TutorialDressUp : MonoCached
{
    public enum Step { None, WaitScreen, PickTab, PickItem, PressPK, PressGo, Done }

    public CostumeChoice? _screen;
    public Loading? _loading;
    public RectTransform? _items;
    public RectTransform? _btnPK;
    public RectTransform? _btnGo;
    public Template? _focusPrefab;
    Step _step;
    CostumeType _slot;
    bool _wornOne;
    int _evaluateAt = -1;
    TutorialFocus? _focus;

    public Step step => _step;
    /// <summary>The slot the guide is leading to while it points at a tab or at items.</summary>
    public CostumeType slot => _slot;
    public TutorialFocus? focus => _focus;

    protected override void Awake()
    {
        StaticBus<EventCostumeChoiceStart>.Subscribe(EventCostumeChoiceStart_Handle);
        StaticBus<EventCostumeChoiceItemConfirm>.Subscribe(EventItemConfirm_Handle);
        StaticBus<EventCostumeChoiceTabItem>.Subscribe(EventTab_Handle);
        StaticBus<EventPKBattleStart>.Subscribe(EventPKBattleStart_Handle);
        StaticBus<EventHomeStart>.Subscribe(EventHomeStart_Handle);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(EventCostumeChoiceStart_Handle);
        StaticBus<EventCostumeChoiceItemConfirm>.Unsubscribe(EventItemConfirm_Handle);
        StaticBus<EventCostumeChoiceTabItem>.Unsubscribe(EventTab_Handle);
        StaticBus<EventPKBattleStart>.Unsubscribe(EventPKBattleStart_Handle);
        StaticBus<EventHomeStart>.Unsubscribe(EventHomeStart_Handle);
    }

    bool guiding => _step is Step.PickTab or Step.PickItem or Step.PressPK;

    void EventCostumeChoiceStart_Handle(EventCostumeChoiceStart e)
    {
        if (_step != Step.None || !Tutorial.guidingFirstPK || !GameManager.isPK) return;
        _step = Step.WaitScreen;
    }

    // The screen replays the starting outfit as it opens; only what happens once it takes taps counts. The
    // grid fills and lays out after a tab change, so the next step is chosen a couple of frames later.
    void EventItemConfirm_Handle(EventCostumeChoiceItemConfirm e)
    {
        if (!guiding || e.costume == null) return;
        _wornOne = true;
        Reevaluate();
    }

    void EventTab_Handle(EventCostumeChoiceTabItem e)
    {
        if (guiding) Reevaluate();
    }

    void EventPKBattleStart_Handle(EventPKBattleStart e)
    {
        if (_step is not (Step.None or Step.Done)) Go(Step.Done);
    }

    void EventHomeStart_Handle(EventHomeStart e)
    {
        if (_step is not (Step.None or Step.Done)) Go(Step.Done);
    }

    void Reevaluate() => _evaluateAt = Time.frameCount + 2;

    bool screenTakesTaps
    {
        get
        {
            if (_screen == null || !_screen.isShown) return false;
            // The loading screen is built after this one: found when first needed.
            if (_loading == null || _loading.isDestroyed) _loading = Objects.FindObjectOfType<Loading>();
            return _loading == null || !_loading.group.node.activeInHierarchy;
        }
    }

    bool confirmShown => _btnGo != null && _btnGo.node.activeInHierarchy;

    protected override void Update()
    {
        if (_step == Step.WaitScreen && _evaluateAt < 0 && screenTakesTaps) Reevaluate();
        if (_step is Step.WaitScreen or Step.PickTab or Step.PickItem or Step.PressPK && confirmShown)
        {
            _evaluateAt = -1;
            Go(Step.PressGo);
        }
        else if (_step == Step.PressGo && !confirmShown)
        {
            // The confirm bar was cancelled: on with the outfit.
            Reevaluate();
            _step = Step.PressPK;
        }
        if (_evaluateAt >= 0 && Time.frameCount >= _evaluateAt)
        {
            _evaluateAt = -1;
            Go(Next());
        }
    }

    /// <summary>A slot a duel needs that the outfit lacks, else the PK button (after one item of the player's own).</summary>
    Step Next()
    {
        var outfit = _screen?.GetComponent<CostumeChoiceItemManager>()?.character?.skin.costumeDict;
        foreach (CostumeType type in FactoryPK.typeRequired)
        {
            if (outfit != null && outfit.TryGetValue(type, out var worn) && worn.IsValid()) continue;
            _slot = type;
            return activeTab == type ? Step.PickItem : Step.PickTab;
        }
        if (_wornOne) return Step.PressPK;
        _slot = activeTab ?? CostumeType.Hair;
        return Step.PickItem;
    }

    CostumeType? activeTab => _screen?._tab?.items.FirstOrDefault(t => t.isActive)?.costumeType;

    static string SlotName(CostumeType type) => ScreenHooks.Text("Slot", type.ToString().ToLowerInvariant(), type.ToString());

    void Go(Step next)
    {
        _step = next;
        switch (next)
        {
            case Step.PickTab:
                if (_screen?._tab?.Find(_slot) is { } tab)
                {
                    Reveal(tab.node);
                    Point(tab.rectTransform, "need_slot", "Every look needs {0}! Tap here.", SlotName(_slot));
                }
                break;
            case Step.PickItem:
                if (FactoryPK.typeRequired.Contains(_slot)) Point(_items, "pick_slot", "Now tap the {0} you like!", SlotName(_slot), atFreeItem: true);
                else Point(_items, "pick_item", "Tap an item to dress her up!", null, atFreeItem: true);
                break;
            case Step.PressPK: Point(_btnPK, "tap_pk_battle", "Looking great! Tap PK to battle!"); break;
            case Step.PressGo:
                Point(_btnGo, "tap_go", "Tap Go to start the battle!");
                // "Dress up for the battle!" sits right above Go: the bubble rises over it.
                if (_focus?.GetComponent<TutorialBubbleClamp>() is { } clamp)
                    clamp.keepClear = _screen?.GetComponent<CostumeChoiceConfirm>()?._objOKPK?.rectTransform;
                break;
            default:
                if (_focus != null && !_focus.isDestroyed) Node.Destroy(_focus.node);
                _focus = null;
                if (next == Step.Done) Tutorial.guidingFirstPK = false;
                break;
        }
    }

    void Reveal(Node tab) => _screen?._tab?.Reveal(tab);

    /// <summary>A free item of the grid that is not worn yet, for the hand to point at.</summary>
    Node? FreeItem()
    {
        var manager = _screen?.GetComponent<CostumeChoiceItemManager>();
        if (manager == null) return null;
        foreach (var item in manager._items)
            if (item.costume is { isUnlocked: true } && !item.isSelected && item.node.activeInHierarchy && !item.node.isDestroying)
                return item.node;
        return null;
    }

    void Point(RectTransform? target, string key, string english, string? arg = null, bool atFreeItem = false)
    {
        if (_focus != null && !_focus.isDestroyed) Node.Destroy(_focus.node);
        _focus = null;
        // Over the whole screen rather than beside the target: tabs and cells sit in clipped scroll views.
        if (target == null || _screen?._uiGroup?.node is not { } parent) return;
        _focus = _focusPrefab?.Instantiate(parent)?.GetComponent<TutorialFocus>();
        if (_focus == null) return;
        _focus.SetMessage("Tutorial", key, english, arg);
        _focus.node.SetActive(true);
        var rt = _focus.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = target.pivot;
        rt.sizeDelta = target.rect.size;
        _focus.node.SetAsLastSibling();
        if (atFreeItem) _focus._pointerNode = FreeItem();
        _focus.Construct(target.node, Vector3.Zero);
    }
}
