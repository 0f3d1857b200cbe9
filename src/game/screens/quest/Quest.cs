using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The quest popup: the current quests with their progress, the countdown to the next draw and the share of
/// quests claimed. A claim holds the popup open for <see cref="_freezeDuration"/>; once every quest is claimed it
/// closes itself and the gift box opens.
/// </summary>
public sealed class Quest : MonoCached
{
    public UITextTimeCountdownHMS? _txtCountdown;
    public List<QuestItem> _items = new();
    public Button? _btnClose;
    public RectMask? _rmProgress;
    public Label? _txtProgress;
    public Node? _objProgressBar;
    public Node? _objProgressBarFull;
    public Template? _popupQuestGiftBox;
    public float _freezeDuration = 1.25f;
    /// <summary>Makes another row when there are more quests than rows (the list's content and its pitch).</summary>
    public Func<int, QuestItem?>? _itemFactory;
    public RectTransform? _content;
    public float _itemPitch = 150f;
    /// <summary>Rows side by side: the list is as tall as its lines.</summary>
    public int _itemColumns = 1;

    UIPopupBehaviour? _popup;
    Tween? _tween;
    float _progress;
    bool _started;

    public static readonly string PlacementClose = AdsHelper.PlacementName(AdsInterPlacement.Quest_Button_Close);

    /// <summary>Claimed share of the current quests, 0 … 1.</summary>
    public float progress => _progress;
    public UIPopupBehaviour? popup => _popup;
    /// <summary>The gift popup this popup opened once everything was claimed.</summary>
    public UIPopupBehaviour? gift { get; private set; }

    protected override void Awake() => _popup = GetComponent<UIPopupBehaviour>();

    protected override void Start()
    {
        _started = true;
        if (_txtCountdown != null) _txtCountdown.eventTimeUp += Countdown_EventTimeUp;
        _btnClose?.onClick.AddListener(BtnClose_OnClick);
        foreach (var item in _items) Listen(item);
        QuestManager.UpdateQuests();
        UpdateGUI();
    }

    protected override void OnDestroy()
    {
        _tween?.Kill();
        if (_txtCountdown != null) _txtCountdown.eventTimeUp -= Countdown_EventTimeUp;
        foreach (var item in _items) Unlisten(item);
    }

    void Listen(QuestItem item)
    {
        item.eventClaim += Item_EventClaim;
        item.eventGet += Item_EventGet;
    }

    void Unlisten(QuestItem item)
    {
        item.eventClaim -= Item_EventClaim;
        item.eventGet -= Item_EventGet;
    }

    public void UpdateGUI()
    {
        if (_txtCountdown != null) _txtCountdown.Construct(QuestManager.GetTimeRemain());
        var quests = QuestManager.questCurrent;
        EnsureItems(quests.Count);
        int claimed = 0;
        for (int i = 0; i < quests.Count; i++)
        {
            if (_items.GetClamp(i) is { } item)
            {
                item.node.SetActive(true);
                item.Construct(quests[i]);
                item.UpdateGUI();
            }
            if (quests[i].data is { isClaimed: true }) claimed++;
        }
        for (int i = quests.Count; i < _items.Count; i++) _items[i].node.SetActive(false);
        int total = quests.Count;
        if (_txtProgress != null) _txtProgress.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", claimed, total);
        // No quests at all is not "everything claimed": the gift box must not open on an empty catalogue.
        float share = total > 0 ? (float)claimed / total : 0f;
        _progress = share;
        if (_rmProgress?.rectTransform is { } mask)
            _rmProgress.paddingRight = (1f - share) * (mask.rect.width - 10f) + 5f;
        bool full = total > 0 && claimed >= total;
        _objProgressBar?.SetActive(!full);
        _objProgressBarFull?.SetActive(full);
    }

    /// <summary>Adds rows until every current quest has its own (the layout has as many as a draw gives).</summary>
    void EnsureItems(int count)
    {
        if (_itemFactory == null) return;
        while (_items.Count < count)
        {
            var item = _itemFactory(_items.Count);
            if (item == null) break;
            _items.Add(item);
            if (_started) Listen(item);
        }
        FitContent(count);
    }

    /// <summary>Makes the list as tall as the rows of <paramref name="count"/> quests (the current ones by default) in the columns set.</summary>
    public void FitContent(int? count = null)
    {
        if (_content == null) return;
        int n = Math.Max(count ?? QuestManager.questCurrent.Count, 1);
        int lines = (n + Math.Max(_itemColumns, 1) - 1) / Math.Max(_itemColumns, 1);
        _content.sizeDelta = new Vector2(_content.sizeDelta.X, lines * _itemPitch + 20f);
    }

    void BtnClose_OnClick()
    {
        if (_popup == null || !_popup.allowClose || !_popup.isClosable) return;
        _popup.Close();
        UIHooks.showInterstitial?.Invoke(PlacementClose);
    }

    void Item_EventClaim()
    {
        if (_popup != null) _popup.allowClose = false;
        UpdateGUI();
        _tween?.Kill();
        _tween = Tweens.DelayedCall(_freezeDuration, Unfreeze, unscaled: true).KillWith(this);
    }

    void Unfreeze()
    {
        _tween = null;
        if (_popup == null) return;
        _popup.allowClose = true;
        if (_progress < 1f) return;
        _popup.onClosed.AddListener(OpenGift);
        _popup.Close();
    }

    void OpenGift()
    {
        if (_popupQuestGiftBox != null) gift = UIPopupHelper.Create(_popupQuestGiftBox);
    }

    // Go closes the list and takes the player to where the quest is done.
    void Item_EventGet(QuestItem item)
    {
        if (_popup == null || !_popup.allowClose || !_popup.isClosable) return;
        var type = item.config?.type ?? QuestType.Unset;
        _popup.onClosed.AddListener(() => Objects.FindObjectOfType<Home>()?.GoTo(type));
        _popup.Close();
    }

    void Countdown_EventTimeUp()
    {
        if (QuestManager.IsReadyToRefresh()) QuestManager.UpdateQuests();
        // Also when the clock ran out a moment early: the countdown restarts on what is left.
        UpdateGUI();
    }
}

/// <summary>One quest row: the reward, the task, its progress bar, and Claim, Go or the claimed mark.</summary>
public sealed class QuestItem : MonoCached
{
    public RectMask? _rmProgress;
    public Node? _objBarProgress;
    public Node? _objBarFull;
    public Label? _txtRewardCount;
    public Label? _txtDescription;
    public Label? _txtProgress;
    public Node? _objClaimed;
    public Node? _objClaim;
    public Node? _objGet;
    /// <summary>The row's face, tinted by its state.</summary>
    public Image? _imgFace;
    public QuestConfig? _config;

    public static readonly Color s_colorReady = Color.FromHex("#FFF3D6");
    public static readonly Color s_colorClaimed = Color.FromHex("#F1EAF3");

    public event Action? eventClaim;
    public event Action<QuestItem>? eventGet;

    public QuestConfig? config => _config;

    protected override void Awake()
    {
        _objClaim?.GetComponentInChildren<Button>(includeInactive: true)?.onClick.AddListener(ClaimReward);
        _objGet?.GetComponentInChildren<Button>(includeInactive: true)?.onClick.AddListener(Get_OnClick);
    }

    public void Construct(QuestConfig config) => _config = config;

    public void UpdateGUI()
    {
        if (_config == null) return;
        int goal = _config.conditionCount;
        var data = _config.data;
        int progress = data?.progressCount ?? 0;
        bool claimed = data?.isClaimed ?? false;
        if (_txtRewardCount != null) _txtRewardCount.text = string.Format(CultureInfo.InvariantCulture, "x{0}", _config.rewardCount);
        if (_txtDescription != null) _txtDescription.text = _config.description;
        if (_txtProgress != null) _txtProgress.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(progress, goal), goal);
        _objClaimed?.SetActive(claimed);
        _objClaim?.SetActive(!claimed && progress >= goal);
        _objGet?.SetActive(!claimed && progress < goal);
        // A goal of 0 or less is reached at once.
        float a = goal > 0 ? (float)progress / goal : 1f;
        if (_rmProgress?.rectTransform is { } mask)
            _rmProgress.paddingRight = (1f - a) * (mask.rect.width - 10f) + 5f;
        _objBarFull?.SetActive(a >= 1f);
        _objBarProgress?.SetActive(a < 1f);
        if (_imgFace != null) _imgFace.color = claimed ? s_colorClaimed : progress >= goal ? s_colorReady : Color.white;
    }

    /// <summary>Pays the quest's coins once: only a current, unclaimed quest whose goal is reached.</summary>
    public void ClaimReward()
    {
        if (_config?.data is not { isClaimed: false } data || data.progressCount < _config.conditionCount) return;
        data.Claim();
        DataQuest.Save();
        int reward = _config.rewardCount;
        DataResources.Add(ResourceType.Coin, reward);
        StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(reward, node.position, ResourceType.Coin));
        AudioManager.Play(AudioConfigs.Get(SoundNames.Reward), false);
        UpdateGUI();
        eventClaim?.Invoke();
    }

    void Get_OnClick() => eventGet?.Invoke(this);
}

/// <summary>The home badge: shown while a current quest waits to be claimed; checked when shown and on every completed quest.</summary>
public sealed class QuestNotification : MonoCached
{
    public Node? _objRoot;

    /// <summary>Quests whose goal is reached and whose coins are not taken yet.</summary>
    public static int claimableCount
    {
        get
        {
            int n = 0;
            foreach (var q in QuestManager.questCurrent)
                if (q.data is { isClaimed: false } d && d.progressCount >= q.conditionCount) n++;
            return n;
        }
    }

    protected override void Awake() => StaticBus<EventQuestComplete>.Subscribe(EventQuestComplete_Handle);

    protected override void OnDestroy() => StaticBus<EventQuestComplete>.Unsubscribe(EventQuestComplete_Handle);

    protected override void OnEnable() => Refresh();

    void EventQuestComplete_Handle(EventQuestComplete e) => Refresh();

    public void Refresh()
    {
        _objRoot?.SetActive(claimableCount > 0);
        // The home button's badge counts them; let it show the new count now rather than at its next look.
        GetComponent<UIBadge>()?.Refresh();
    }
}

/// <summary>A debug button that completes every current quest.</summary>
public sealed class UIButtonQuestComplete : UIButtonBase
{
    public override void Button_OnClick()
    {
        base.Button_OnClick();
        QuestManager.CompleteAllQuest();
        // An open quest popup shows the new state at once.
        foreach (var popup in Objects.FindObjectsOfType<Quest>()) popup.UpdateGUI();
    }
}
