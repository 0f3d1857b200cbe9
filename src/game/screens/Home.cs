using Engine;
using Korvel.Framework;
using Game.Screens;

namespace Game;

/// <summary>
/// Where the screens reach services that other parts of the game provide. Until a provider plugs in, each hook
/// does nothing, so the screens run on their own.
/// </summary>
public static class ScreenHooks
{
    /// <summary>Shows the banner advertisement; none means the advertising facade's own.</summary>
    public static Action? showBanner;

    /// <summary>Whether the dress-up screen exists in the game scene; without it its buttons tell "coming soon".</summary>
    public static bool costumeChoiceReady;

    /// <summary>Whether the cosplay selection exists in the game scene.</summary>
    public static bool cosplaySelectionReady;

    /// <summary>Whether the PK battle screen exists in the game scene; without it a confirmed PK outfit tells "coming soon".</summary>
    public static bool pkBattleReady;

    /// <summary>
    /// Openers of the meta screens, keyed by the component each screen is known by. The scene builder files every
    /// module's opener when the game scene is built; a screen without one says "coming soon".
    /// </summary>
    public static readonly Dictionary<Type, Action> openers = new();

    /// <summary>Opens the screen known by <paramref name="screen"/>; false when none is registered.</summary>
    public static bool TryOpen(Type screen)
    {
        if (!openers.TryGetValue(screen, out var open)) return false;
        open();
        return true;
    }

    public static bool TryOpen<T>() => TryOpen(typeof(T));

    /// <summary>Opens the screen whose home button is called <paramref name="homeButton"/>; false when none is.</summary>
    public static bool TryOpen(string homeButton) =>
        ScreenModules.ForHomeButton(homeButton) is { } module && TryOpen(module.screen);

    static ScreenHooks()
    {
        EngineRuntime.onReset += static () =>
        {
            showBanner = null;
            costumeChoiceReady = false;
            cosplaySelectionReady = false;
            pkBattleReady = false;
            openers.Clear();
        };
    }

    /// <summary>The floating "coming soon" notice for a screen that is not open yet.</summary>
    public static void ComingSoon()
    {
        AudioManager.Play(AudioConfigs.Get(SoundNames.NotificationPop), false);
        UINotificationText.Push(Text("Messages", "coming_soon", "Coming soon!"));
    }

    public static string Text(string table, string key, string english) =>
        Localization.TryGetString(table, key, out var text) ? text : english;
}

/// <summary>The interstitial placement names the screens ask for.</summary>
public static class ScreenPlacements
{
    public static readonly string HomeCharacterButtonTap = AdsHelper.PlacementName(AdsInterPlacement.Home_Character_Button_Tap);
}

/// <summary>
/// The home screen: the dressed character, the top bar, the meta buttons and the three ways into play. It hides
/// while a mode runs and comes back on <see cref="EventHomeStart"/>, through the loading screen and the start
/// checks when asked to.
/// </summary>
public sealed class Home : MonoCached
{
    public UIGroup? _uiGroup;
    public Button? _btnPK;
    public Button? _btnWardrobe;
    public Button? _btnCosplay;
    public HomeStart? _start;
    /// <summary>Where reward bursts fly: over the mode buttons they may cross on their way to the counters.</summary>
    public Node? _burstLayer;

    protected override void Awake()
    {
        // Counters take their flying rewards; every touch on home sparkles.
        ResourceTemplates.AttachSpreads(node, _burstLayer);
        if (_uiGroup != null) Game.Effects.ScreenEffects.AddTouchSparkles(_uiGroup.node);
        StaticBus<EventHomeStart>.Subscribe(EventHomeStart_Handle);
        StaticBus<EventCostumeChoiceStart>.Subscribe(EventCostumeChoiceStart_Handle);
        StaticBus<EventPKBattleStart>.Subscribe(EventPKBattleStart_Handle);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventHomeStart>.Unsubscribe(EventHomeStart_Handle);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(EventCostumeChoiceStart_Handle);
        StaticBus<EventPKBattleStart>.Unsubscribe(EventPKBattleStart_Handle);
    }

    protected override void Start()
    {
        _btnPK?.onClick.AddListener(BtnPK_OnClick);
        _btnWardrobe?.onClick.AddListener(BtnWardrobe_OnClick);
        _btnCosplay?.onClick.AddListener(BtnCosplay_OnClick);
        _uiGroup?.Hide(true);
        StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
    }

    public bool isShown => _uiGroup != null && _uiGroup.node.activeInHierarchy && _uiGroup.canvasGroup.interactable;

    void EventHomeStart_Handle(EventHomeStart e)
    {
        if (e != null && e.initCheck)
        {
            StaticBus<EventLoadingStart>.Post(new EventLoadingStart(() =>
            {
                // Home first, so a start popup opens over it rather than over an empty screen.
                ShowGroup();
                _start?.StartCheck(null);
            }));
        }
        else ShowGroup();
        (ScreenHooks.showBanner ?? AdsHelper.ShowBanner)();
    }

    void ShowGroup()
    {
        if (!isDestroyed) _uiGroup?.Show();
    }

    void EventCostumeChoiceStart_Handle(EventCostumeChoiceStart e) => _uiGroup?.Hide(false);

    void EventPKBattleStart_Handle(EventPKBattleStart e) => _uiGroup?.Hide(false);

    void BtnPK_OnClick()
    {
        if (!ScreenHooks.costumeChoiceReady) { ScreenHooks.ComingSoon(); return; }
        GameManager.PlayPK();
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
    }

    void BtnWardrobe_OnClick()
    {
        if (!ScreenHooks.costumeChoiceReady) { ScreenHooks.ComingSoon(); return; }
        DataArchive.index = DataArchive.count;
        GameManager.PlayArchive();
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
    }

    void BtnCosplay_OnClick()
    {
        if (!ScreenHooks.cosplaySelectionReady) { ScreenHooks.ComingSoon(); return; }
        _uiGroup?.Hide(false);
        StaticBus<EventCosplaySelectionStart>.Post();
    }

    /// <summary>
    /// Takes the player to where a quest of this kind is done, as the button there would. Falling gifts land on
    /// home itself, so a gift quest (and any kind without a place) stays here.
    /// </summary>
    public void GoTo(QuestType type)
    {
        if (isDestroyed) return;
        switch (type)
        {
            case QuestType.PKPlay or QuestType.PKWin:
                BtnPK_OnClick();
                break;
            // The photograph is taken from the wardrobe.
            case QuestType.CostumeUnlock or QuestType.CostumeChoiceShuffle
                or QuestType.PhotographSave or QuestType.PhotographCapture or QuestType.PhotographEdit:
                BtnWardrobe_OnClick();
                break;
            case QuestType.CosplayUnlockCharacter or QuestType.CosplayPlay:
                BtnCosplay_OnClick();
                break;
            case QuestType.GachaSpin:
                if (!ScreenHooks.TryOpen<GachaMachine>()) ScreenHooks.ComingSoon();
                break;
            // The shop's free offers are paid by watching.
            case QuestType.AdsReward:
                if (!ScreenHooks.TryOpen<Game.Screens.Shops.ShopPopup>()) ScreenHooks.ComingSoon();
                break;
        }
    }

    protected override void Update()
    {
        // The back key on home, with nothing open above it, asks whether to leave the game.
        if (!Input.backPressed || UIPopupBehaviour.popupCount > 0 || !isShown) return;
        var confirm = UIPopupHelper.Create<Confirm>(UITemplates.confirm);
        if (confirm == null) return;
        confirm.Construct(ScreenHooks.Text("Messages", "confirm_quit", "Leave the game?"));
        confirm.eventConfirm += yes => { if (yes) Application.Quit(); };
    }
}

/// <summary>The checks when the player comes home through the loading screen: at most one popup.</summary>
public sealed class HomeStart : MonoCached
{
    public Template? _ratingPopup;
    public Template? _dailyRewardPopup;

    /// <summary>The popup the last check opened, if any.</summary>
    public UIPopupBehaviour? openedPopup { get; private set; }

    public void StartCheck(Action? continuation)
    {
        openedPopup = null;
        if (DataPlayer.pkMatchCount <= 0)
        {
            continuation?.Invoke();
            return;
        }
        if (!DataMaster.ratingDone)
        {
            if (Open(_ratingPopup, continuation)) return;
        }
        else if (IsDailyRewardReady())
        {
            if (Open(_dailyRewardPopup, continuation)) return;
        }
        continuation?.Invoke();
    }

    /// <summary>A claim is due 23 hours after the last one; a new record's first claim is due at once.</summary>
    public static bool IsDailyRewardReady() => DailyReward.IsReadyToClaim();

    bool Open(Template? template, Action? continuation)
    {
        // Without its popup (a screen still to come) the check goes on as if it had been closed at once.
        if (template == null) return false;
        var popup = UIPopupHelper.Create(template);
        if (popup == null) return false;
        openedPopup = popup;
        popup.onClosed.AddListener(() => continuation?.Invoke());
        return true;
    }
}

/// <summary>Dresses the home character on every return home.</summary>
public sealed class HomeCharacter : MonoCached
{
    public Character? _character;

    protected override void Awake() => StaticBus<EventHomeStart>.Subscribe(EventHomeStart_Handle);

    protected override void OnDestroy() => StaticBus<EventHomeStart>.Unsubscribe(EventHomeStart_Handle);

    void EventHomeStart_Handle(EventHomeStart e) => _character?.skin.Equip(CurrentOutfit());

    /// <summary>The archive outfit being edited, else the last PK outfit, else the base outfit.</summary>
    public static Dictionary<CostumeType, Costume?>? CurrentOutfit()
    {
        if (DataArchive.Get(DataArchive.index) is { } archive) return archive.GetCostumeDict() ?? BaseOutfit();
        if (DataPlayer.pkCostumes.Count == 0) return BaseOutfit();
        return CostumeManager.GetCostumeDict(DataPlayer.pkCostumes) ?? BaseOutfit();
    }

    /// <summary>The default character's outfit; the catalogue's default items when it has no such character.</summary>
    public static Dictionary<CostumeType, Costume?> BaseOutfit()
    {
        var map = new Dictionary<CostumeType, Costume?>();
        var items = CostumeManager.GetCharacter(CostumeCharacterType.Default)?.costumes
            ?? CostumeManager.costumes.Where(c => c.isDefault).ToList();
        foreach (var c in items)
            if (c.IsValid()) map[c.type] = c;
        return map;
    }
}

/// <summary>Poses on every return home and when tapped; a tap may then show an interstitial.</summary>
public sealed class HomeCharacterInteract : MonoCached
{
    public Character? _character;
    public Button? _btnCharacterInteract;

    protected override void Awake()
    {
        StaticBus<EventHomeStart>.Subscribe(EventHomeStart_Handle);
        _btnCharacterInteract?.onClick.AddListener(BtnCharacterInteract_OnClick);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventHomeStart>.Unsubscribe(EventHomeStart_Handle);
        _btnCharacterInteract?.onClick.RemoveListener(BtnCharacterInteract_OnClick);
    }

    bool _posePending;

    // The home group is still hidden behind the loading screen when the event comes: the pose waits until the
    // character shows, so it is seen (and an inactive character cannot run its pose).
    void EventHomeStart_Handle(EventHomeStart e)
    {
        if (_character != null && _character.node.activeInHierarchy) Pose();
        else _posePending = true;
    }

    protected override void Update()
    {
        if (!_posePending || _character == null || !_character.node.activeInHierarchy) return;
        _posePending = false;
        Pose();
    }

    void BtnCharacterInteract_OnClick()
    {
        // A character that poses on its own taps has already posed for this one.
        if (_character != null && _character.GetComponent<CharacterTap>() == null) Pose();
        (UIHooks.showInterstitial ?? AdsHelper.ShowInterstitial)(ScreenPlacements.HomeCharacterButtonTap);
    }

    void Pose() => _character?.PlayPose(true);
}
