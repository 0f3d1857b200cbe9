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
public sealed class PKResultScreen : ResultScreenBase
{
    public Node? _objPoint;
    public Label? _txtPoint;
    public ResourceBar? _pointBar;
    public Template? _rankingPopup;

    public static readonly Color TitleWin = Color.FromHex("#FF7EB6");
    public static readonly Color TitleLose = Color.FromHex("#9A8AD8");

    UIPopupBehaviour? _ranking;

    public UIPopupBehaviour? ranking => _ranking;

    protected override void Awake()
    {
        _result = new Result(_bar)
        {
            rewardPosition = RewardPosition,
            pointPosition = () => _objPoint?.position ?? Vector3.Zero,
            openRanking = OpenRanking,
        };
        _result.Attach();
        Wire(_result);
    }

    protected override void OnDestroy()
    {
        _result?.Detach();
        StaticBus<EventResultStart>.Unsubscribe(EventResultStart_Handle);
    }

    protected override void EventResultStart_Handle(EventResultStart e)
    {
        // The cosplay result has its own screen.
        if (!GameManager.isPK) return;
        bool win = e.isWin;
        ShowTitle(win, win ? ScreenHooks.Text("Result", "win", "You Win!") : ScreenHooks.Text("Result", "lose", "You Lose"));
        ShowCharacter(new Dictionary<CostumeType, Costume?>(GameManager.pkPlayerCostume ?? new()), win);
        if (_txtPoint != null) _txtPoint.text = ResultPK.FormatRankingPoint(_result?.lastBooking?.rankingPoint ?? 0);
        SetButtons(true);
        // Counters show the balance before this result; they count up as the icons land.
        _coinBar?.ForceUpdateValue(DataResources.coin.value);
        _pointBar?.ForceUpdateValue(DataResources.point - (_result?.lastBooking?.rankingPoint ?? 0));
        UpdateRewardText();
    }

    protected override void Result_EventEnd(bool isWin)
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
            // From across the top to well above it, over whichever screen shape it covers.
            var half = Half();
            if (n.rectTransform is { } rt) rt.anchoredPosition = new Vector2(Rng.Range(-half.X, half.X), Rng.Range(half.Y * 0.4f, half.Y * 1.6f));
            _pieces[i] = (n, new Vector2(Rng.Range(-30f, 30f), -Rng.Range(160f, 320f)), Rng.Range(-240f, 240f), Rng.Range(20f, 60f), Rng.Range(0f, 6f));
        }
    }

    /// <summary>Half the covered area: the pieces' positions are from its centre.</summary>
    Vector2 Half() => rectTransform is { } own && own.rect.width > 0 ? own.rect.size / 2f : new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) / 2f;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        float t = Time.unscaledTime;
        var half = Half();
        foreach (var (n, v, spin, sway, phase) in _pieces)
        {
            if (n.rectTransform is not { } rt) continue;
            var p = rt.anchoredPosition + v * dt + new Vector2(MathF.Cos(t * 2f + phase) * sway * dt, 0);
            if (p.Y < -half.Y - 40) p = new Vector2(Rng.Range(-half.X, half.X), half.Y + 40);
            rt.anchoredPosition = p;
            n.localRotation += spin * dt;
        }
    }
}

