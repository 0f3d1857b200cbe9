using Engine;
using Game.Screens;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The dress-up screen's root: shown for every mode on <see cref="EventCostumeChoiceStart"/> (behind the loading
/// screen when asked), hidden on the way home and when a confirmed outfit hands over to its mode. The back key
/// closes what is open first: the lock panel, then the confirm bar, then asks to leave.
/// </summary>
public sealed class CostumeChoice : MonoCached
{
    public UIGroup? _uiGroup;
    public CostumeChoiceConfirm? _confirm;
    public CostumeChoiceItemManager? _itemManager;
    public CostumeChoiceTab? _tab;
    public CostumeChoiceUnlock? _unlock;
    public CostumeChoiceButtonHome? _buttonHome;

    public bool isShown => _uiGroup != null && _uiGroup.node.activeInHierarchy && _uiGroup.canvasGroup.interactable;

    protected override void Awake()
    {
        // Built while the screen is still awake, so every button is listening before the group first hides.
        _itemManager?.Construct();
        _tab?.Build();
        _uiGroup?.Hide(true);
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnStart);
        StaticBus<EventHomeStart>.Subscribe(OnHomeStart);
        if (_confirm != null) _confirm.eventConfirm += OnConfirm;
    }

    protected override void OnDestroy()
    {
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnStart);
        StaticBus<EventHomeStart>.Unsubscribe(OnHomeStart);
        if (_confirm != null) _confirm.eventConfirm -= OnConfirm;
    }

    void OnStart(EventCostumeChoiceStart e)
    {
        _uiGroup?.Show();
        if (e is { isLoading: true })
        {
            StaticBus<EventLoadingStart>.Post(new EventLoadingStart(() =>
            {
                if (!isDestroyed) _uiGroup?.Show();
            }));
            _uiGroup?.Hide(true);
        }
    }

    void OnHomeStart(EventHomeStart _) => _uiGroup?.Hide(false);

    void OnConfirm(bool confirmed)
    {
        if (confirmed) _uiGroup?.Hide(false);
        else _uiGroup?.Show();
    }

    protected override void Update()
    {
        if (!Input.backPressed || !isShown || UIPopupBehaviour.popupCount > 0) return;
        if (_unlock is { isAdShowing: true }) return;
        if (_unlock is { isOpen: true })
        {
            _unlock.Cancel();
            return;
        }
        if (_confirm is { isShown: true })
        {
            _confirm.Cancel();
            return;
        }
        _buttonHome?.Button_OnClick();
    }
}

/// <summary>
/// The bar that asks the player to confirm the outfit, in place of the tabs and the grid. OK answers yes and
/// leaves the bar up for the mode to take over; cancel brings the grid back.
/// </summary>
public sealed class CostumeChoiceConfirm : MonoCached
{
    public Node? _objCostume;
    public Node? _objConfirm;
    public Button? _btnOK;
    public Button? _btnCancel;
    public Node? _objOKPK;
    public Node? _objOKCosplay;

    /// <summary>Asked before OK answers; false keeps the bar open (the mode cannot take over yet).</summary>
    public Func<bool>? canConfirm;

    public event Action? eventStart;
    public event Action<bool>? eventConfirm;

    public bool isShown => _objConfirm is { activeSelf: true };

    protected override void Awake()
    {
        _btnOK?.onClick.AddListener(OK);
        _btnCancel?.onClick.AddListener(Cancel);
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnStart);
        Hide();
    }

    protected override void OnDestroy()
    {
        _btnOK?.onClick.RemoveListener(OK);
        _btnCancel?.onClick.RemoveListener(Cancel);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnStart);
    }

    void OnStart(EventCostumeChoiceStart _)
    {
        Hide();
        _objOKCosplay?.SetActive(GameManager.isCosplay);
        _objOKPK?.SetActive(GameManager.isPK);
    }

    void Hide()
    {
        _objCostume?.SetActive(true);
        _objConfirm?.SetActive(false);
    }

    public void StartConfirm()
    {
        eventStart?.Invoke();
        _objCostume?.SetActive(false);
        _objConfirm?.SetActive(true);
    }

    public void OK()
    {
        if (canConfirm is { } can && !can()) return;
        eventConfirm?.Invoke(true);
    }

    public void Cancel()
    {
        Hide();
        eventConfirm?.Invoke(false);
    }
}

/// <summary>Leaves the screen after a yes, with the mode's question and advertisement; the outfit is not kept.</summary>
public sealed class CostumeChoiceButtonHome : UIButtonBase
{
    public Template? _popupConfirm;
    public LocalizedString? _strConfirmExitPK;
    public LocalizedString? _strConfirmExitArchive;
    public LocalizedString? _strConfirmExitCosplay;

    /// <summary>The dressed character, asked whether there is anything to lose.</summary>
    public CostumeChoiceCharacter? _character;

    public Confirm? openConfirm { get; private set; }

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        if (UIPopupBehaviour.popupCount > 0) return;
        // An avatar outfit unchanged since it was last saved loses nothing: no question.
        if (GameManager.isArchive && _character is { hasChanges: false })
        {
            StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
            return;
        }
        if (_popupConfirm is null) return;
        var confirm = UIPopupHelper.Create<Confirm>(_popupConfirm);
        if (confirm is null) return;
        openConfirm = confirm;
        if (GameManager.isCosplay)
        {
            confirm.Construct(_strConfirmExitCosplay?.GetLocalizedString() ?? "");
            confirm.SetAd(AdsInterPlacement.Costume_Choice_Confirm_Exit_Cosplay);
        }
        else if (GameManager.isArchive)
        {
            confirm.Construct(_strConfirmExitArchive?.GetLocalizedString() ?? "");
            confirm.SetAd(AdsInterPlacement.Costume_Choice_Confirm_Exit_Archive);
        }
        else
        {
            confirm.Construct(_strConfirmExitPK?.GetLocalizedString() ?? "");
            confirm.SetAd(AdsInterPlacement.Costume_Choice_Confirm_Exit_PK);
        }
        confirm.eventConfirm += yes =>
        {
            openConfirm = null;
            if (yes) StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
        };
    }
}

/// <summary>
/// The PK mode's button: checks the required slots, opens the confirm bar and, on yes, hands the outfits to the
/// battle. Until the battle screen is in the game the yes tells "coming soon" and the bar stays.
/// </summary>
public sealed class CostumeChoicePKPanel : MonoCached
{
    public Node? _objRoot;
    public Button? _btnPK;
    public CostumeChoiceConfirm? _confirm;
    public Character? _character;
    public CostumeChoiceTab? _tabs;

    CostumeChoicePK? _pk;

    public CostumeChoicePK? rules => _pk;

    protected override void Awake()
    {
        _pk = new CostumeChoicePK(
            () => _character?.skin.costumeDict,
            static () => OutfitRules.GetRandomCostume(false))
        {
            startConfirm = () => _confirm?.StartConfirm(),
            pushNotification = ShowMissing,
        };
        _btnPK?.onClick.AddListener(PressPK);
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnStart);
        if (_confirm != null)
        {
            _confirm.eventConfirm += OnConfirm;
            _confirm.canConfirm = CanConfirm;
        }
    }

    protected override void OnDestroy()
    {
        _btnPK?.onClick.RemoveListener(PressPK);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnStart);
        if (_confirm != null)
        {
            _confirm.eventConfirm -= OnConfirm;
            _confirm.canConfirm = null;
        }
    }

    void OnStart(EventCostumeChoiceStart _) => _objRoot?.SetActive(CostumeChoicePK.isShown);

    /// <summary>Names the empty required slots and points at their tabs, opening the first.</summary>
    void ShowMissing(IReadOnlyList<CostumeType> missing)
    {
        UINotificationText.Push(MissingText(missing));
        _tabs?.Point(missing);
    }

    /// <summary>The notice of an incomplete outfit, naming the slots in the player's language.</summary>
    public static string MissingText(IReadOnlyList<CostumeType> missing)
    {
        string names = string.Join(ScreenHooks.Text("Messages", "list_separator", ", "), missing.Select(Game.Screens.Sheets.CatalogueSheets.SlotTitle));
        string format = ScreenHooks.Text("Messages", "missing_slots", "Not fully dressed yet! Still missing: {0}.");
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, names); }
        catch (FormatException) { return format; }
    }

    public void PressPK()
    {
        Vibration.VibrateMedium();
        _pk?.PressPK();
    }

    bool CanConfirm()
    {
        if (!GameManager.isPK || ScreenHooks.pkBattleReady) return true;
        ScreenHooks.ComingSoon();
        return false;
    }

    void OnConfirm(bool confirmed) => _pk?.Confirm_EventConfirm(confirmed);
}

/// <summary>
/// The cosplay mode's confirm button. Scoring the match belongs to the cosplay screens, which take the answer
/// through <see cref="onConfirmed"/>; without them the outfit is kept as the cosplay's progress and the player
/// goes home.
/// </summary>
public sealed class CostumeChoiceCosplay : MonoCached
{
    public Node? _objRoot;
    public Button? _btnConfirm;
    public CostumeChoiceConfirm? _confirm;
    public Character? _character;

    /// <summary>Takes a confirmed cosplay outfit.</summary>
    public static Action<Dictionary<CostumeType, Costume?>>? onConfirmed;

    static CostumeChoiceCosplay()
    {
        EngineRuntime.onReset += static () => onConfirmed = null;
    }

    protected override void Awake()
    {
        _btnConfirm?.onClick.AddListener(Press);
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnStart);
        if (_confirm != null) _confirm.eventConfirm += OnConfirm;
    }

    protected override void OnDestroy()
    {
        _btnConfirm?.onClick.RemoveListener(Press);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnStart);
        if (_confirm != null) _confirm.eventConfirm -= OnConfirm;
    }

    void OnStart(EventCostumeChoiceStart _) => _objRoot?.SetActive(GameManager.isCosplay);

    void Press()
    {
        Vibration.VibrateMedium();
        _confirm?.StartConfirm();
    }

    void OnConfirm(bool confirmed)
    {
        if (!confirmed || !GameManager.isCosplay || _character is null) return;
        var outfit = new Dictionary<CostumeType, Costume?>(_character.skin.costumeDict);
        if (onConfirmed is { } take)
        {
            take(outfit);
            return;
        }
        if (GameManager.cosplayCharacter is { } cosplay)
        {
            cosplay.cosplayData.costumes = CostumeChoicePK.GetCostumesString(outfit);
            DataCosplay.Save();
        }
        StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
    }
}

/// <summary>
/// The avatar maker's photo button: hides the screen and opens the photograph of the worn outfit. Leaving the
/// photograph without saving shows the screen again; saving opens the archive, whose close goes home.
/// </summary>
public sealed class CostumeChoiceArchive : MonoCached
{
    public Node? _objRoot;
    public Button? _btnPhoto;
    /// <summary>Opens the archive list over the screen; closing it comes back here.</summary>
    public Button? _btnArchive;
    public UIGroup? _uiGroup;
    public CostumeChoiceCharacter? _character;

    /// <summary>Opens the photograph for an outfit and answers whether it was saved.</summary>
    public static Action<Dictionary<CostumeType, Costume?>, Action<bool>>? openPhotograph;

    /// <summary>Opens the archive list and calls back when it closes.</summary>
    public static Action<Action>? openArchive;

    static CostumeChoiceArchive()
    {
        EngineRuntime.onReset += static () =>
        {
            openPhotograph = null;
            openArchive = null;
        };
    }

    protected override void Awake()
    {
        _btnPhoto?.onClick.AddListener(Press);
        _btnArchive?.onClick.AddListener(PressArchive);
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnStart);
    }

    protected override void OnDestroy()
    {
        _btnPhoto?.onClick.RemoveListener(Press);
        _btnArchive?.onClick.RemoveListener(PressArchive);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnStart);
    }

    void OnStart(EventCostumeChoiceStart _) => _objRoot?.SetActive(GameManager.isArchive);

    void Press()
    {
        Vibration.VibrateMedium();
        if (openPhotograph is not { } open || _character?.character is not { } character)
        {
            ScreenHooks.ComingSoon();
            return;
        }
        _uiGroup?.Hide(false);
        open(new Dictionary<CostumeType, Costume?>(character.skin.costumeDict), saved =>
        {
            if (!saved)
            {
                _uiGroup?.Show();
                return;
            }
            AudioManager.Play(AudioConfigs.Get(SoundNames.CameraShutter), false);
            void Home() => StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
            if (openArchive is { } archive) archive(Home);
            else Home();
        });
    }

    void PressArchive()
    {
        if (openArchive is not { } open)
        {
            ScreenHooks.ComingSoon();
            return;
        }
        _uiGroup?.Hide(false);
        open(() => _uiGroup?.Show());
    }
}
