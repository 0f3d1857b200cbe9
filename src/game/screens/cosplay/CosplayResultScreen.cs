using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Screens.PK;
using Korvel.Framework;

namespace Game.Screens.Cosplay;

/// <summary>
/// The result of a cosplay: the title, the character in the confirmed outfit beside the reference, the match
/// bar with its stars, and the multiplier bar paying coins from the match (at least 10). A match above 99
/// completes the cosplay; after the coins have flown the screen goes home.
/// </summary>
public sealed class CosplayResultScreen : MonoCached
{
    public UIGroup? _uiGroup;
    public Node? _objConfetti;
    public Label? _txtTitle;
    public Image? _imgTitle;
    public Image? _imgBackground;
    public Node? _titleRoot;
    public Character? _character;
    public Character? _reference;
    public Label? _txtName;
    public CosplayMatchBar? _matchBar;
    public Label? _txtRewardCount;
    public RectTransform? _indicator;
    public Button? _btnGet;
    public Button? _btnCancel;
    public ResourceBar? _coinBar;
    public Node? _objCompleted;

    readonly ResultBar _bar = new();
    Result? _result;

    public Result? result => _result;
    public ResultBar bar => _bar;
    public CosplayBooking? lastBooking { get; private set; }
    public bool isShown => _uiGroup != null && _uiGroup.node.activeInHierarchy && _uiGroup.canvasGroup.interactable;

    protected override void Awake()
    {
        // Not attached to the bus: the PK result books PK matches; this one starts only for a cosplay.
        _result = new Result(_bar)
        {
            rewardPosition = from => (from == "get" ? _btnGet?.node : _btnCancel?.node)?.position ?? Vector3.Zero,
        };
        _result.eventEnd += Result_EventEnd;
        _bar.eventIndicator += Bar_EventIndicator;
        _bar.eventReward += Bar_EventReward;
        StaticBus<EventResultStart>.Subscribe(EventResultStart_Handle);
        ResourceTemplates.AttachSpreads(node);
        _btnGet?.onClick.AddListener(BtnGet_OnClick);
        _btnCancel?.onClick.AddListener(BtnCancel_OnClick);
    }

    protected override void Start() => _uiGroup?.Hide(true);

    protected override void OnDestroy()
    {
        StaticBus<EventResultStart>.Unsubscribe(EventResultStart_Handle);
        _bar.Close();
    }

    void EventResultStart_Handle(EventResultStart e)
    {
        if (!GameManager.isCosplay || GameManager.cosplayCharacter is not { } set || _result is null) return;
        _result.StartLogic(e.isWin);
        var booking = ResultCosplay.Book(set);
        lastBooking = booking;
        bool win = booking.completed;

        _uiGroup?.Show();
        _objConfetti?.SetActive(win);
        if (_txtTitle != null)
            _txtTitle.text = win ? ScreenHooks.Text("Result", "cosplay_win", "Perfect Match!") : ScreenHooks.Text("Result", "cosplay_lose", "Nice Try!");
        if (_imgTitle != null) _imgTitle.color = win ? PKResultScreen.TitleWin : PKResultScreen.TitleLose;
        if (_imgBackground != null) _imgBackground.sprite = PKArt.ResultBackground(win);
        if (_titleRoot != null)
        {
            _titleRoot.KillTweens();
            _titleRoot.localScale = new Vector3(0.2f);
            _titleRoot.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled(true);
        }
        if (_character != null)
        {
            _character.skin.Equip(CostumeManager.GetCostumeDict(set.cosplayData.costumes));
            _character.PlayIdle();
            if (win) _character.PlayPose(true);
        }
        if (_reference != null)
        {
            CosplayArt.Dress(_reference.skin, set);
            _reference.PlayIdle();
        }
        if (_txtName != null) _txtName.text = CosplayNames.Of(set.type);
        _objCompleted?.SetActive(win);
        if (_matchBar != null)
        {
            _matchBar.SetProgress(0);
            _matchBar.UpdateProgress(booking.percent);
        }
        AudioManager.Play(AudioConfigs.Get(win ? SoundNames.WinJingle : SoundNames.LoseJingle), false);
        SetButtons(true);
        _coinBar?.ForceUpdateValue(DataResources.coin.value);
        _bar.Construct(booking.rewardBase);
        UpdateRewardText();
    }

    void BtnGet_OnClick()
    {
        if (!_bar.isOpen) return;
        _bar.PressGet();
        UpdateRewardText();
    }

    void BtnCancel_OnClick()
    {
        if (!_bar.isOpen) return;
        _bar.PressCancel();
    }

    void Bar_EventIndicator(float x)
    {
        if (_indicator != null) _indicator.anchoredPosition = new Vector2(x, _indicator.anchoredPosition.Y);
        UpdateRewardText();
    }

    void UpdateRewardText()
    {
        if (_txtRewardCount != null) _txtRewardCount.text = _bar.rewardText;
    }

    void Bar_EventReward(int count, string from)
    {
        SetButtons(false);
        if (_uiGroup != null) _uiGroup.canvasGroup.interactable = false;
    }

    void SetButtons(bool on)
    {
        if (_btnGet != null) _btnGet.interactable = on;
        if (_btnCancel != null) _btnCancel.interactable = on;
    }

    void Result_EventEnd(bool _)
    {
        if (!GameManager.isCosplay) return;
        _uiGroup?.Hide(false);
        Result.Complete();
    }

    protected override void Update()
    {
        if (_bar.isSwinging) UpdateRewardText();
    }
}
