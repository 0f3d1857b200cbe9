using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Screens.PK;

/// <summary>
/// What the PK and the cosplay result screens share: the title that pops in over confetti, the character,
/// and the swinging multiplier bar with Get and No thanks, whose buttons go dead once one payout is taken.
/// </summary>
public abstract class ResultScreenBase : MonoCached
{
    public UIGroup? _uiGroup;
    public Node? _objConfetti;
    public Label? _txtTitle;
    public Image? _imgTitle;
    public Image? _imgBackground;
    public Node? _titleRoot;
    public Label? _txtRewardCount;
    public RectTransform? _indicator;
    public Button? _btnGet;
    public Button? _btnCancel;
    public ResourceBar? _coinBar;

    protected readonly ResultBar _bar = new();
    protected Result? _result;

    public Result? result => _result;
    public ResultBar bar => _bar;
    /// <summary>The character beside the result, on this screen's own object.</summary>
    public ResultCharacter? resultCharacter => GetComponent<ResultCharacter>();
    public bool isShown => _uiGroup != null && _uiGroup.node.activeInHierarchy && _uiGroup.canvasGroup.interactable;

    /// <summary>Where the payout's coins leave from: the pressed button.</summary>
    protected Vector3 RewardPosition(string from) => (from == "get" ? _btnGet?.node : _btnCancel?.node)?.position ?? Vector3.Zero;

    /// <summary>Hooks the result, the bar and the buttons up; called from Awake once <see cref="_result"/> is made.</summary>
    protected void Wire(Result result)
    {
        result.eventEnd += Result_EventEnd;
        _bar.eventIndicator += Bar_EventIndicator;
        _bar.eventReward += Bar_EventReward;
        StaticBus<EventResultStart>.Subscribe(EventResultStart_Handle);
        // The screen's own counters catch the coins and points that fly from it.
        ResourceTemplates.AttachSpreads(node);
        _btnGet?.onClick.AddListener(BtnGet_OnClick);
        _btnCancel?.onClick.AddListener(BtnCancel_OnClick);
        // The screen comes up under a finger that was mashing the battle's plus button.
        if (_btnGet != null) _btnGet.pressGuard = MashGuardSeconds;
        if (_btnCancel != null) _btnCancel.pressGuard = MashGuardSeconds;
    }

    /// <summary>Seconds after the buttons come alive before a press counts.</summary>
    public const float MashGuardSeconds = 0.5f;

    protected override void Start() => _uiGroup?.Hide(true);

    protected abstract void EventResultStart_Handle(EventResultStart e);

    protected abstract void Result_EventEnd(bool isWin);

    /// <summary>Shows the screen with its title popping in on the win or lose colours.</summary>
    protected void ShowTitle(bool win, string title)
    {
        _uiGroup?.Show();
        _objConfetti?.SetActive(win);
        if (_txtTitle != null) _txtTitle.text = title;
        if (_imgTitle != null) _imgTitle.color = win ? PKResultScreen.TitleWin : PKResultScreen.TitleLose;
        if (_imgBackground != null) _imgBackground.sprite = PKArt.ResultBackground(win);
        if (_titleRoot != null)
        {
            _titleRoot.KillTweens();
            _titleRoot.localScale = new Vector3(0.2f);
            _titleRoot.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled(true);
        }
    }

    protected void ShowCharacter(Dictionary<CostumeType, Costume?>? outfit, bool win) => resultCharacter?.Construct(outfit, win);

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

    protected void UpdateRewardText()
    {
        if (_txtRewardCount != null) _txtRewardCount.text = _bar.rewardText;
    }

    void Bar_EventReward(int count, string from)
    {
        // One payout: the buttons go dead at once.
        SetButtons(false);
        UpdateRewardText();
        if (_uiGroup != null) _uiGroup.canvasGroup.interactable = false;
    }

    protected void SetButtons(bool on)
    {
        if (_btnGet != null) _btnGet.interactable = on;
        if (_btnCancel != null) _btnCancel.interactable = on;
    }

    protected override void Update()
    {
        if (_bar.isSwinging) UpdateRewardText();
    }
}

/// <summary>The character of a result screen, dressed in the outfit that was played.</summary>
public sealed class ResultCharacter : MonoCached
{
    public Character? _character;

    /// <summary>Dresses the character in <paramref name="outfit"/>; it poses after a win.</summary>
    public void Construct(Dictionary<CostumeType, Costume?>? outfit, bool win)
    {
        if (_character == null) return;
        _character.skin.Equip(outfit);
        _character.PlayIdle();
        if (win) _character.PlayPose(true);
    }
}
