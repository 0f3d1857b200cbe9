using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Screens.PK;

/// <summary>
/// The PK result screen: the win or lose title with confetti, the character in the played outfit, the points
/// gained and the swinging multiplier bar with Get (rewarded advertisement) and No thanks. The booking and the
/// payout are the rules' <see cref="Result"/> and <see cref="ResultBar"/>; this screen shows them, and its own
/// counters catch the flying coins and points.
/// </summary>
public sealed class PKResultScreen : MonoCached
{
    public UIGroup? _uiGroup;
    public Node? _objConfetti;
    public Label? _txtTitle;
    public Image? _imgTitle;
    public Image? _imgBackground;
    public Character? _character;
    public Label? _txtRewardCount;
    public RectTransform? _indicator;
    public Button? _btnGet;
    public Button? _btnCancel;
    public Node? _objPoint;
    public Label? _txtPoint;
    public ResourceBar? _coinBar;
    public ResourceBar? _pointBar;
    public Template? _rankingPopup;
    public Node? _titleRoot;

    public static readonly Color TitleWin = Color.FromHex("#FF7EB6");
    public static readonly Color TitleLose = Color.FromHex("#9A8AD8");

    readonly ResultBar _bar = new();
    Result? _result;
    UIPopupBehaviour? _ranking;

    public Result? result => _result;
    public ResultBar bar => _bar;
    public UIPopupBehaviour? ranking => _ranking;
    public bool isShown => _uiGroup != null && _uiGroup.node.activeInHierarchy && _uiGroup.canvasGroup.interactable;

    protected override void Awake()
    {
        _result = new Result(_bar)
        {
            rewardPosition = from => (from == "get" ? _btnGet?.node : _btnCancel?.node)?.position ?? Vector3.Zero,
            pointPosition = () => _objPoint?.position ?? Vector3.Zero,
            openRanking = OpenRanking,
        };
        _result.Attach();
        _result.eventEnd += Result_EventEnd;
        _bar.eventIndicator += Bar_EventIndicator;
        _bar.eventReward += Bar_EventReward;
        StaticBus<EventResultStart>.Subscribe(EventResultStart_Handle);
        // The screen's own counters catch the coins and points that fly from it.
        ResourceTemplates.AttachSpreads(node);
        _btnGet?.onClick.AddListener(BtnGet_OnClick);
        _btnCancel?.onClick.AddListener(BtnCancel_OnClick);
    }

    protected override void Start() => _uiGroup?.Hide(true);

    protected override void OnDestroy()
    {
        _result?.Detach();
        StaticBus<EventResultStart>.Unsubscribe(EventResultStart_Handle);
    }

    void EventResultStart_Handle(EventResultStart e)
    {
        // The cosplay result has its own screen.
        if (!GameManager.isPK) return;
        bool win = e.isWin;
        _uiGroup?.Show();
        _objConfetti?.SetActive(win);
        if (_txtTitle != null) _txtTitle.text = win ? ScreenHooks.Text("Result", "win", "You Win!") : ScreenHooks.Text("Result", "lose", "You Lose");
        if (_imgTitle != null) _imgTitle.color = win ? TitleWin : TitleLose;
        if (_imgBackground != null) _imgBackground.sprite = PKArt.ResultBackground(win);
        if (_titleRoot != null)
        {
            _titleRoot.KillTweens();
            _titleRoot.localScale = new Vector3(0.2f);
            _titleRoot.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled(true);
        }
        if (_character != null)
        {
            _character.skin.Equip(new Dictionary<CostumeType, Costume?>(GameManager.pkPlayerCostume ?? new()));
            _character.PlayIdle();
            if (win) _character.PlayPose(true);
        }
        AudioManager.Play(AudioConfigs.Get(win ? SoundNames.WinJingle : SoundNames.LoseJingle), false);
        if (_txtPoint != null) _txtPoint.text = ResultPK.FormatRankingPoint(_result?.lastBooking?.rankingPoint ?? 0);
        SetButtons(true);
        // Counters show the balance before this result; they count up as the icons land.
        _coinBar?.ForceUpdateValue(DataResources.coin.value);
        _pointBar?.ForceUpdateValue(DataResources.point - (_result?.lastBooking?.rankingPoint ?? 0));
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
        // One payout: the buttons go dead at once.
        SetButtons(false);
        if (_uiGroup != null) _uiGroup.canvasGroup.interactable = false;
    }

    void SetButtons(bool on)
    {
        if (_btnGet != null) _btnGet.interactable = on;
        if (_btnCancel != null) _btnCancel.interactable = on;
    }

    void Result_EventEnd(bool isWin)
    {
        // After a win the screen stays behind the ranking popup and leaves with it.
        if (!isWin || _rankingPopup == null) _uiGroup?.Hide(false);
    }

    void OpenRanking(Action closed)
    {
        _ranking = _rankingPopup != null ? UIPopupHelper.Create(_rankingPopup) : null;
        if (_ranking == null)
        {
            _uiGroup?.Hide(false);
            closed();
            return;
        }
        _ranking.onClosed.AddListener(() =>
        {
            _ranking = null;
            if (!isDestroyed) _uiGroup?.Hide(false);
            closed();
        });
    }

    protected override void Update()
    {
        if (_bar.isSwinging) UpdateRewardText();
    }
}

/// <summary>Confetti falling over the winner, drawn in the pastel palette and spinning as it falls.</summary>
public sealed class PKConfetti : MonoCached
{
    public int _count = 70;
    static readonly Color[] s_colors =
    {
        Color.FromHex("#FF7EB6"), Color.FromHex("#B9A4F2"), Color.FromHex("#5FD3A8"), Color.FromHex("#FFD36A"),
        Color.FromHex("#9AD4F5"), Color.FromHex("#FFC49B"),
    };

    readonly List<(Node node, Vector2 velocity, float spin, float sway, float phase)> _pieces = new();

    protected override void OnEnable()
    {
        if (_pieces.Count == 0)
        {
            for (int i = 0; i < _count; i++)
            {
                int kind = i % 4;
                float size = kind == 0 ? 44 : 34;
                var img = UITemplates.Img(UITemplates.Rect("Piece" + i, node, new Vector2(size, size), Vector2.Zero), PKArt.Confetti(kind), s_colors[i % s_colors.Length]);
                _pieces.Add((img.node, Vector2.Zero, 0, 0, 0));
            }
        }
        for (int i = 0; i < _pieces.Count; i++)
        {
            var n = _pieces[i].node;
            if (n.rectTransform is { } rt) rt.anchoredPosition = new Vector2(Rng.Range(-540f, 540f), Rng.Range(400f, 1500f));
            _pieces[i] = (n, new Vector2(Rng.Range(-30f, 30f), -Rng.Range(160f, 320f)), Rng.Range(-240f, 240f), Rng.Range(20f, 60f), Rng.Range(0f, 6f));
        }
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        float t = Time.unscaledTime;
        foreach (var (n, v, spin, sway, phase) in _pieces)
        {
            if (n.rectTransform is not { } rt) continue;
            var p = rt.anchoredPosition + v * dt + new Vector2(MathF.Cos(t * 2f + phase) * sway * dt, 0);
            if (p.Y < -1000) p = new Vector2(Rng.Range(-540f, 540f), 1000);
            rt.anchoredPosition = p;
            n.localRotation += spin * dt;
        }
    }
}

