/*
 * Runs a PK match on screen, from the intro through scoring to the handover to the result.
 * PKBattleScreen creates the rule objects in Awake and gives them delegates such as launch and
 * startScoring, through which they ask for visuals. A scoring step goes from a point source
 * through LaunchStep to a pooled PKBattleTrail, whose landing calls the rules' land action;
 * PKBattleBarView then eases its fill towards the bar's number in Update. PKBattleIntro fills the
 * intro from the same names, avatars and outfits as the battle, and PKBattleIntroAnimation times
 * it and closes its popup.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Screens.PK;

/// <summary>
/// The PK battle screen. On <see cref="EventPKBattleStart"/> it dresses both characters, plays the intro, then
/// runs the scoring of <see cref="PKBattlePoint"/> on its two bars, with trails flying from each character to its
/// bar, the plus button, the compliment badge and the spectator feed; once decided it hands over to the result
/// screen.
/// </summary>
public sealed class PKBattleScreen : MonoCached
{
    public UIGroup? _uiGroup;
    public Character? _characterPlayer;
    public Character? _characterEnemy;
    public Label? _txtNamePlayer;
    public Label? _txtNameEnemy;
    public Image? _imgAvatarPlayer;
    public Image? _imgAvatarEnemy;
    public PKBattleBarView? _barViewPlayer;
    public PKBattleBarView? _barViewEnemy;
    public RectTransform? _sourcePlayer;
    public RectTransform? _sourceEnemy;
    public Node? _objWin;
    public Button? _btnPlus;
    public Node? _handHint;
    public Node? _trailRoot;
    public PKBattleCompliment? _compliment;
    public PKBattleCommentFeed? _comments;
    public float _poseRepeatDuration = 3.2f;
    public PKBattleCharacter? _character;
    public float _trailDuration = 0.55f;
    /// <summary>How far the trails bow out (the rules' unit offsets, in layout units).</summary>
    public float _trailBend = 360f;
    public float _plusCooldown = 0.2f;
    public int _count = 4;

    readonly PKBattlePointBar _barPlayer = new() { _duration = 0.45f, _ease = Ease.OutQuad };
    readonly PKBattlePointBar _barEnemy = new() { _duration = 0.45f, _ease = Ease.OutQuad };
    PKBattlePointSource? _pointSourcePlayer;
    PKBattlePointSource? _pointSourceEnemy;
    PKBattlePoint? _point;
    PKBattlePlusButton? _plus;
    PKBattle? _battle;
    /// <summary>
    /// Grows only when TakeTrail finds no idle trail, so its size is the largest number of trails
    /// needed at once.
    /// </summary>
    readonly List<PKBattleTrail> _trailPool = new();
    /// <summary>
    /// The points that would fill a bar to the top, shared by both views and worked out again by
    /// ShowAndScore.
    /// </summary>
    float _barScale = 1f;

    public PKBattlePoint? point => _point;
    public PKBattlePlusButton? plus => _plus;
    public PKBattlePointBar barPlayer => _barPlayer;
    public PKBattlePointBar barEnemy => _barEnemy;
    public PKBattle? battle => _battle;
    public UIPopupBehaviour? intro => _battle?.intro;
    /// <summary>
    /// An active group whose canvas group is not interactable counts as not shown.
    /// </summary>
    public bool isShown => _uiGroup != null && _uiGroup.node.activeInHierarchy && _uiGroup.canvasGroup.interactable;
    /// <summary>Trails made so far (pooled: repeated matches reuse them).</summary>
    public int trailCount => _trailPool.Count;

    protected override void Awake()
    {
        // Each source gets a launch bound to its own side, so the rules need to know nothing of
        // trails or nodes.
        _pointSourcePlayer = new PKBattlePointSource(_barPlayer, true) { launch = land => LaunchStep(true, land) };
        _pointSourceEnemy = new PKBattlePointSource(_barEnemy, false) { launch = land => LaunchStep(false, land) };
        _point = new PKBattlePoint(_barPlayer, _barEnemy, _pointSourcePlayer, _pointSourceEnemy)
        {
            _count = _count,
            // The score of what the battle's player character wears.
            playerOutfit = () => _characterPlayer != null ? _characterPlayer.skin.costumeDict : GameManager.pkPlayerCostume,
            _sfxPoints = [SoundNames.PointTick],
        };
        // The cooldown is copied here, as the count is above, so changing the screen's fields
        // after Awake does not reach the rules. Plus trails aim at the bar's head, or at the bar
        // view's node when it has no head.
        _plus = new PKBattlePlusButton(_barPlayer)
        {
            _cooldown = _plusCooldown,
            _plusPrefab = PKBattlePlusEffect.template,
            _trailTarget = _barViewPlayer?.head ?? _barViewPlayer?.node,
            launch = LaunchPlus,
            handAnimation = StartHandHint,
        };
        _battle = new PKBattle(_point) { _pkBattleIntroPopup = PKScreens.introPopup, startScoring = ShowAndScore };
        // The screen dresses the characters before the rules log the outfit and start the intro.
        StaticBus<EventPKBattleStart>.Subscribe(EventPKBattleStart_Handle);
        _pointSourcePlayer.Attach();
        _pointSourceEnemy.Attach();
        _plus.Attach();
        _battle.Attach();
        StaticBus<EventPKBattleResult>.Subscribe(EventPKBattleResult_Handle);
        StaticBus<EventResultStart>.Subscribe(EventResultStart_Handle);
        _btnPlus?.onClick.AddListener(BtnPlus_OnClick);
        _barViewPlayer?.Bind(_barPlayer);
        _barViewEnemy?.Bind(_barEnemy);
    }

    protected override void Start() => _uiGroup?.Hide(true);

    protected override void OnDestroy()
    {
        // The bus is static and outlives the screen, so a handler left on it would be called for a
        // destroyed screen.
        StaticBus<EventPKBattleStart>.Unsubscribe(EventPKBattleStart_Handle);
        StaticBus<EventPKBattleResult>.Unsubscribe(EventPKBattleResult_Handle);
        StaticBus<EventResultStart>.Unsubscribe(EventResultStart_Handle);
        _battle?.Detach();
        _plus?.Detach();
        _pointSourcePlayer?.Detach();
        _pointSourceEnemy?.Detach();
    }

    void EventPKBattleStart_Handle(EventPKBattleStart _)
    {
        // Dresses both characters and restarts their pose timer, creating the component on the
        // first match.
        BattleCharacter().Construct();
        if (_txtNameEnemy != null) _txtNameEnemy.text = EnemyName();
        if (_txtNamePlayer != null) _txtNamePlayer.text = PlayerName();
        if (_imgAvatarEnemy != null) _imgAvatarEnemy.sprite = PKArt.Avatar(EnemyAvatarIndex());
        if (_imgAvatarPlayer != null) _imgAvatarPlayer.sprite = PKArt.Avatar(DataPlayer.avatarIndex.value);
        // Undoes what the last match left behind: the win mark shown and the button switched off
        // by the result handler, and trails that may still be in flight.
        _objWin?.SetActive(false);
        foreach (var t in _trailPool) t.Hide();
        if (_btnPlus != null) _btnPlus.interactable = true;
    }

    /// <summary>
    /// Called by the rules through startScoring with the action that begins the scoring. Showing
    /// comes before construct(), because a bar view that becomes active resets its bar in OnEnable
    /// and would wipe points already counted.
    /// </summary>
    void ShowAndScore(Action construct)
    {
        if (isDestroyed) return;
        _uiGroup?.Show();
        _comments?.Restart();
        construct();
        // Both bars on one scale, with room for the plus points.
        _barScale = Math.Max(1, Math.Max(_point!.playerPoint, _point.enemyPoint)) * 1.18f;
        // Totals of 100 and 80 give a scale of 118, so the bars would fill to about 0.85 and 0.68.
        // With both totals at 0 the inner maximum of 1 keeps the scale at 1.18.
        _barViewPlayer?.SetScale(_barScale);
        _barViewEnemy?.SetScale(_barScale);
    }

    void EventPKBattleResult_Handle(EventPKBattleResult e)
    {
        // Stops the repeating poses first, so that the timer does not replace the result pose
        // played below.
        _character?.Stop();
        // Points still in flight land afterwards, but the button takes no more presses.
        if (_btnPlus != null) _btnPlus.interactable = false;
        _handHint?.SetActive(false);
        if (e.isPlayerWin && _objWin != null)
        {
            _objWin.SetActive(true);
            _objWin.localScale = Vector3.Zero;
            _objWin.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).KillWith(this);
            _characterPlayer?.PlayPose(true);
        }
        else _characterEnemy?.PlayPose(false);
    }

    void EventResultStart_Handle(EventResultStart _)
    {
        // The event may come while the screen is already inactive; there is then nothing to hide.
        if (_uiGroup != null && _uiGroup.node.activeInHierarchy) _uiGroup.Hide(false);
    }

    void BtnPlus_OnClick()
    {
        // The rules decide whether a press counts; a refused one gives no effect, no bounce and
        // leaves the hand hint as it is.
        if (_plus == null || !_plus.Click()) return;
        _handHint?.SetActive(false);
        ShowPlusEffect();
        if (_btnPlus != null)
        {
            _btnPlus.node.localScale = new Vector3(0.86f);
            _btnPlus.node.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).KillWith(this);
        }
    }

    /// <summary>
    /// Flies one step's trail and returns its tween to the rules. The target is the head's position
    /// at launch, so the trail does not follow a head that rises meanwhile. Without a source it
    /// starts at the origin, and without a bar it ends where it started.
    /// </summary>
    Tween LaunchStep(bool isPlayer, Action land)
    {
        var source = isPlayer ? _sourcePlayer : _sourceEnemy;
        var bar = isPlayer ? _barViewPlayer : _barViewEnemy;
        Vector3 start = source?.node.position ?? Vector3.Zero;
        Vector3 end = bar?.headPosition ?? start;
        var trail = TakeTrail(isPlayer ? PKBattleTrail.PlayerColor : PKBattleTrail.EnemyColor);
        // The bends are offsets from the two ends. With a bend of 360, a flight from (0, 0) to
        // (300, 500) has control points (0, 360) and (300, 140). On landing the rules take the
        // points first, then the bar pulses.
        return trail.Construct(start, end, new Vector3(0, 1, 0) * _trailBend, new Vector3(0, -1, 0) * _trailBend, () =>
        {
            land();
            bar?.Pulse();
        });
    }

    Tween LaunchPlus(Action land)
    {
        Vector3 start = _btnPlus?.node.position ?? Vector3.Zero;
        Vector3 end = _plus?._trailTarget?.position ?? start;
        var trail = TakeTrail(PKBattleTrail.PlusColor);
        // Bows sideways instead of up and down, by 0.6 of the bend: 360 gives 216 to one side at
        // the start and 216 to the other at the end.
        return trail.Construct(start, end, new Vector3(1, 0, 0) * _trailBend * 0.6f, new Vector3(-1, 0, 0) * _trailBend * 0.6f, () =>
        {
            land();
            _barViewPlayer?.Pulse();
        });
    }

    /// <summary>
    /// Returns the first idle trail, or a new one. A trail counts as busy only once Construct has
    /// started its tween, so start it before taking another, or the same one is handed out twice.
    /// </summary>
    PKBattleTrail TakeTrail(Color color)
    {
        PKBattleTrail? trail = null;
        foreach (var t in _trailPool)
            if (!t.isBusy) { trail = t; break; }
        if (trail == null)
        {
            trail = PKBattleTrail.Create(_trailRoot ?? node, _trailDuration);
            _trailPool.Add(trail);
        }
        // Set before the caller's Construct, which colours the head and the starting ring from it.
        trail.SetColor(color);
        return trail;
    }

    void ShowPlusEffect()
    {
        if (_btnPlus == null) return;
        if (_plus == null) return;
        // The last resting effect is reused; a new one only when all are flying.
        if (_plus.TakePlus(_trailRoot ?? node)?.GetComponent<PKBattlePlusEffect>() is not { } effect) return;
        // Placed on every press, since a reused effect still stands where it was last shown.
        effect.node.position = _btnPlus.node.position + new Vector3(0, 90, 0);
        effect.node.SetActive(true);
        effect.Play();
    }

    /// <summary>
    /// Handed to the plus rules as handAnimation. The returned tween loops without end, so it stops
    /// only when killed; without a rect the hint is shown still and null is returned.
    /// </summary>
    Tween? StartHandHint()
    {
        _handHint?.SetActive(true);
        if (_handHint?.rectTransform is not { } rt) return null;
        var basePos = rt.anchoredPosition;
        // Each half-second leg moves the hand by up to (18, -24) from its base, and the yoyo
        // brings it back.
        var hint = Tweens.Value(0f, 1f, 0.5f, v => rt.anchoredPosition = basePos + new Vector2(v * 18, -v * 24))
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).KillWith(this);
        // Puts the hand back on its base however far it had moved. The next call reads the current
        // position as its base, so without this the hint would drift from one showing to the next.
        hint.OnKill(() => { if (!rt.isDestroyed) rt.anchoredPosition = basePos; });
        return hint;
    }

    /// <summary>The component that dresses and poses the two characters; made on first use from this screen's fields.</summary>
    PKBattleCharacter BattleCharacter()
    {
        if (_character == null)
        {
            _character = AddComponent<PKBattleCharacter>();
            _character._poseRepeatDuration = _poseRepeatDuration;
        }
        // Fills only the gaps: characters already set on the component are kept. The pose interval
        // above is likewise passed on only to a component created here.
        _character._characterPlayer ??= _characterPlayer;
        _character._characterEnemy ??= _characterEnemy;
        return _character;
    }

    public static string EnemyName() => string.IsNullOrEmpty(GameManager.pkEnemyName) ? ScreenHooks.Text("PK", "rival", "Rival") : GameManager.pkEnemyName!;

    /// <summary>
    /// A name made of spaces also falls back here, while EnemyName falls back only on null or an
    /// empty string.
    /// </summary>
    public static string PlayerName() => string.IsNullOrWhiteSpace(DataPlayer.name.value) ? ScreenHooks.Text("PK", "you", "You") : DataPlayer.name.value;

    /// <summary>
    /// Looks the rival up by name in the ranking data. The first match wins, and a name that is not
    /// in the list gets avatar 1.
    /// </summary>
    public static int EnemyAvatarIndex()
    {
        foreach (var d in FactoryRanking.datas)
            if (d.name == GameManager.pkEnemyName) return d.avatarIndex;
        return 1;
    }
}

/// <summary>The two characters of the battle: dressed in the match's outfits, posing now and then until it is decided.</summary>
public sealed class PKBattleCharacter : MonoCached
{
    public Character? _characterPlayer;
    public Character? _characterEnemy;
    public float _poseRepeatDuration = 3.2f;
    TimerTween? _tween;

    public Character? characterPlayer => _characterPlayer;
    public Character? characterEnemy => _characterEnemy;
    public bool isPosing => _tween != null && _tween.IsActive();

    public void Construct()
    {
        // The player in a copy, so nothing the battle does reaches the confirmed outfit.
        Dress(_characterPlayer, GameManager.pkPlayerCostume);
        Dress(_characterEnemy, GameManager.pkEnemyCostume);
        // Ends the last match's timer, or two would run after a rematch and the characters would
        // pose twice as often.
        _tween?.Kill();
        _tween = Tweens.Repeat(_poseRepeatDuration, () =>
        {
            _characterPlayer?.PlayPose(false);
            _characterEnemy?.PlayPose(false);
        }).KillWith(this);
    }

    /// <summary>
    /// Can be called with no timer running; clearing the field makes isPosing false.
    /// </summary>
    public void Stop()
    {
        _tween?.Kill();
        _tween = null;
    }

    protected override void OnDestroy() => _tween?.Kill();

    /// <summary>
    /// Equips a new dictionary, so adding or removing entries on the character does not change the
    /// one passed in, though the Costume objects are shared. A null outfit becomes an empty one.
    /// </summary>
    static void Dress(Character? character, IReadOnlyDictionary<CostumeType, Costume?>? outfit)
    {
        if (character == null) return;
        character.skin.Equip(outfit is null ? new Dictionary<CostumeType, Costume?>() : new Dictionary<CostumeType, Costume?>(outfit));
        character.PlayIdle();
    }
}

/// <summary>One side's vertical bar: the fill follows the number the rules count up, its head is where trails land.</summary>
public sealed class PKBattleBarView : MonoCached
{
    public Image? _imgFill;
    public Label? _txtPoint;
    public RectTransform? _head;
    public Node? _pulse;
    PKBattlePointBar? _bar;
    float _scale = 1f;
    /// <summary>
    /// The drawn fill from 0 to 1, which trails behind the bar's real value.
    /// </summary>
    float _shown;

    /// <summary>
    /// Call it once per bar: each call adds another text handler, and nothing here takes one off.
    /// </summary>
    public void Bind(PKBattlePointBar bar)
    {
        _bar = bar;
        bar.eventText += text => { if (_txtPoint != null) _txtPoint.text = text; };
    }

    /// <summary>
    /// Never below 1, so Update does not divide by zero and a scale under one point is ignored.
    /// </summary>
    public void SetScale(float scale) => _scale = Math.Max(1f, scale);

    /// <summary>Where a trail lands now: the top of the fill.</summary>
    public Node? head => _head?.node;
    public Vector3 headPosition => _head?.node.position ?? node.position;

    protected override void OnEnable()
    {
        // A bar starts every match at zero.
        _bar?.ResetPoint();
        // Drawn at once, so the last match's fill is not seen shrinking when the view comes back.
        _shown = 0;
        Apply();
    }

    protected override void Update()
    {
        // 59 points on a scale of 118 give a target of 0.5. At 60 frames a second the factor is
        // 14/60, so each frame closes about 23% of the gap. Frames longer than about 0.07 s reach
        // the cap of 1 and land on the target instead of overshooting it.
        float target = (_bar?.pointCurrent ?? 0) / _scale;
        _shown += (Math.Clamp(target, 0f, 1f) - _shown) * Math.Min(1f, Time.deltaTime * 14f);
        Apply();
    }

    void Apply()
    {
        if (_imgFill == null) return;
        _imgFill.fillAmount = _shown;
        if (_head != null && _imgFill.rectTransform is { } rt)
        {
            float h = rt.rect.height;
            // Maps the fill to an offset from -h/2 to h/2: with a height of 400 and a fill of 0.25
            // the head stands at -200 + 100 = -100.
            _head.anchoredPosition = new Vector2(0, -h / 2f + h * _shown);
        }
    }

    public void Pulse()
    {
        if (_pulse == null) return;
        // Landings can follow each other closely; ending the old tween lets each one start again
        // from 1.18.
        _pulse.KillTweens();
        _pulse.localScale = new Vector3(1.18f);
        _pulse.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
    }
}

/// <summary>
/// A point flying along a cubic Bézier from a character (or the plus button) to a bar, a comet tail behind it,
/// a ring bursting where it leaves and where it lands.
/// </summary>
public sealed class PKBattleTrail : MonoCached
{
    public static readonly Color PlayerColor = Color.FromHex("#B59BFF");
    public static readonly Color EnemyColor = Color.FromHex("#FF7EB6");
    public static readonly Color PlusColor = Color.FromHex("#5FD3A8");
    /// <summary>
    /// Sets the number of tail pieces, how many past positions are kept (twice as many, 14) and how
    /// fast the tail fades along its length.
    /// </summary>
    const int TailLength = 7;

    static readonly Template s_burstStart = new("PK/TrailStart", () => BuildBurst("TrailStart"));
    static readonly Template s_burstEnd = new("PK/TrailEnd", () => BuildBurst("TrailEnd"));

    /// <summary>The rings that burst where a trail leaves and where it lands, made beside it on first use.</summary>
    public Template? _startPrefab = s_burstStart;
    public Template? _endPrefab = s_burstEnd;
    public float _duration = 0.55f;
    public Ease _easeCurve = Ease.InOutSine;
    Image? _head;
    readonly List<Image> _tail = new();
    Image? _objStart;
    Image? _objEnd;
    PathTweener? _tween;
    /// <summary>
    /// Recent positions of the trail, oldest first, one for each tween update.
    /// </summary>
    readonly Queue<Vector3> _history = new();
    Color _color = Color.white;

    public bool isBusy => _tween != null && _tween.IsActive();

    /// <summary>
    /// Builds an inactive trail with its tail and head; it shows nothing until Construct places and
    /// activates it.
    /// </summary>
    public static PKBattleTrail Create(Node parent, float duration)
    {
        var n = new Node("Trail", parent);
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(10, 10);
        var trail = n.AddComponent<PKBattleTrail>();
        trail._duration = duration;
        for (int i = 0; i < TailLength; i++)
        {
            // The pieces shrink towards the end of the tail: 70, 62, 54 and so on down to 22 for
            // the seventh.
            float s = 70 - i * 8;
            var t = UITemplates.Img(UITemplates.Rect("Tail" + i, n, new Vector2(s, s), Vector2.Zero), PKArt.Sparkle(), Color.white);
            trail._tail.Add(t);
        }
        trail._head = UITemplates.Img(UITemplates.Rect("Head", n, new Vector2(96, 96), Vector2.Zero), PKArt.Sparkle(), Color.white);
        n.SetActive(false);
        return trail;
    }

    public void SetColor(Color color) => _color = color;

    /// <summary>Starts a flight and returns its tween; the caller's landing runs after the trail's own.</summary>
    public Tween Construct(Vector3 start, Vector3 end, Vector3 controlStart, Vector3 controlEnd, Action? landed = null)
    {
        // The rings are made beside the trail, not under it, because landing deactivates the
        // trail's node and would hide the closing ring with it.
        var parent = node.parent ?? node;
        _objStart ??= _startPrefab?.Instantiate<Image>(parent);
        Pop(_objStart, start, 0.35f);
        node.position = start;
        node.SetActive(true);
        // A pooled trail still holds its last flight. Without clearing the history and blanking
        // the tail, a streak would show between the old path and the new start.
        _history.Clear();
        foreach (var t in _tail) { t.node.position = start; t.color = _color.WithAlpha(0f); }
        if (_head != null) _head.color = Color.Lerp(Color.white, _color, 0.35f);
        _tween?.Kill();
        // The control arguments are offsets, made absolute here by adding the start and the end.
        _tween = node.TweenPath(BezierPath.Cubic(start + controlStart, end + controlEnd, end, null, 10), _duration)
            .SetEase(_easeCurve);
        _tween.OnUpdate(Follow);
        _tween.OnComplete(() =>
        {
            var p = node.parent ?? node;
            _objEnd ??= _endPrefab?.Instantiate<Image>(p);
            Pop(_objEnd, node.position, 0.45f);
            node.SetActive(false);
            landed?.Invoke();
        });
        return _tween;
    }

    /// <summary>
    /// Ends the flight at once; with its tween killed the trail is no longer busy, so TakeTrail can
    /// hand it out again.
    /// </summary>
    public void Hide()
    {
        _tween?.Kill();
        node.SetActive(false);
    }

    void Follow()
    {
        _history.Enqueue(node.position);
        while (_history.Count > TailLength * 2) _history.Dequeue();
        var points = _history.ToArray();
        for (int i = 0; i < _tail.Count; i++)
        {
            // Piece i lies two samples behind the one before it. With 5 samples, pieces 0, 1 and 2
            // take indexes 4, 2 and 0, while piece 3 gets -2 and stays transparent until the
            // flight has enough history. With all 14 samples the last piece takes index 1.
            int at = points.Length - 1 - i * 2;
            if (at < 0) { _tail[i].color = _color.WithAlpha(0); continue; }
            _tail[i].node.position = points[at];
            // Falls evenly from 0.85 on the first piece to about 0.12 on the seventh.
            _tail[i].color = _color.WithAlpha(0.85f * (1f - i / (float)TailLength));
        }
    }

    static Node BuildBurst(string name)
    {
        var n = new Node(name);
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(130, 130);
        UITemplates.Img(n, PKArt.RingBurst(), Color.white);
        n.SetActive(false);
        return n;
    }

    /// <summary>
    /// Replays a ring at the given point: it grows from 0.3 to 1.3 while fading out, then switches
    /// itself off.
    /// </summary>
    void Pop(Image? img, Vector3 at, float duration)
    {
        if (img == null) return;
        // The scale tween belongs to the node and the fade to the image, so both are ended. An old
        // fade left running would deactivate the node in the middle of the new burst.
        img.node.KillTweens();
        img.KillTweens();
        img.node.SetActive(true);
        img.node.position = at;
        img.node.localScale = new Vector3(0.3f);
        // Also restores the alpha that the last burst faded to 0.
        img.color = _color;
        img.node.TweenScale(1.3f, duration).SetEase(Ease.OutQuad);
        img.TweenAlpha(0f, duration).SetEase(Ease.InQuad).OnComplete(() => { if (!img.isDestroyed) img.node.SetActive(false); });
    }

    protected override void OnDestroy() => _tween?.Kill();
}

/// <summary>"+1" rising from the plus button and fading; its sequence is built once and restarted.</summary>
public sealed class PKBattlePlusEffect : MonoCached
{
    public Label? _txtMain;
    public float _flyHeight = 110f;
    public float _flyDuration = 0.35f;
    public Ease _flyEase = Ease.OutBack;
    /// <summary>
    /// Measured from the resting position, not from the first rise: the text climbs to 110, then 40
    /// more to 150.
    /// </summary>
    public float _stopHeight = 150f;
    public float _stopDuration = 0.35f;
    public Ease _stopEase = Ease.OutSine;
    public float _fadeDuration = 0.35f;
    Sequence? _sequence;

    public static readonly Template template = new("PK/PlusEffect", Build);

    static Node Build()
    {
        var n = new Node("PlusEffect");
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        var label = ScreenBuilders.ShadowText(n, "Text", "+1", 72, UISkin.mintDeep, new Vector2(200, 100), Vector2.Zero);
        var effect = n.AddComponent<PKBattlePlusEffect>();
        effect._txtMain = label;
        n.SetActive(false);
        return n;
    }

    /// <summary>
    /// Moves and fades the parent of the label, so whatever else sits under that parent goes along.
    /// Does nothing when the label or its parent's rect is missing.
    /// </summary>
    public void Play()
    {
        var text = _txtMain?.node.parent;
        if (text?.rectTransform is not { } rt || _txtMain == null) return;
        // Built on the first call, so later changes to the height, duration and ease fields have
        // no effect on this instance.
        if (_sequence == null)
        {
            var group = text.GetComponent<CanvasGroup>() ?? text.AddComponent<CanvasGroup>();
            // A finished sequence is kept instead of discarded, which is what lets Restart play it
            // again.
            _sequence = Tweens.Sequence().SetAutoKill(false).KillWith(this);
            // Each run ends at the stop height with alpha 0, so the sequence itself must begin by
            // putting both back.
            _sequence.AppendCallback(() => { rt.anchoredPosition = Vector2.Zero; group.alpha = 1f; });
            _sequence.Append(rt.TweenAnchoredY(_flyHeight, _flyDuration).SetEase(_flyEase));
            _sequence.Append(rt.TweenAnchoredY(_stopHeight, _stopDuration).SetEase(_stopEase));
            // Joined to the second rise, so the whole effect takes 0.35 + 0.35 = 0.7 s with the
            // default durations.
            _sequence.Join(group.TweenAlpha(0f, _fadeDuration));
            _sequence.AppendCallback(() => { if (!isDestroyed) node.SetActive(false); });
        }
        _sequence.Restart();
    }
}

/// <summary>
/// The spectator feed: a column of comment bubbles scrolling up; each keeps its language and is filled with a
/// new comment every time it leaves at the top.
/// </summary>
public sealed class PKBattleCommentFeed : MonoCached
{
    public List<PKBattleCommentItem> _items = new();
    public float _speed = 46f;
    readonly PKBattleComment _rules = new(12, 980, 46f);
    /// <summary>
    /// Set by whichever of Start and Restart runs first, so that a Start coming after a Restart
    /// does not replace the comments just dealt.
    /// </summary>
    bool _filled;

    public PKBattleComment rules => _rules;

    protected override void Awake()
    {
        // The order found here gives each bubble its index k, under which the rules fill it.
        _items = node.GetComponentsInChildren<PKBattleCommentItem>(true).ToList();
        _rules._speed = _speed;
    }

    protected override void Start()
    {
        if (_filled) return;
        _filled = true;
        for (int k = 0; k < _items.Count; k++) Fill(k);
    }

    /// <summary>Lines the bubbles up again with fresh comments (each match).</summary>
    public void Restart()
    {
        _filled = true;
        for (int k = 0; k < _items.Count; k++)
        {
            // Spreads the bubbles evenly over one WrapJump, starting at -30: with four of them,
            // each stands a quarter of the jump below the one before. The horizontal position is
            // kept.
            if (_items[k].rectTransform is { } rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -30 - k * (PKBattleComment.WrapJump / Math.Max(_items.Count, 1)));
            Fill(k);
        }
    }

    protected override void Update()
    {
        for (int k = 0; k < _items.Count; k++)
        {
            if (_items[k].rectTransform is not { } rt) continue;
            // The rules move the bubble and report when it has wrapped round, which is the moment
            // to give it a new comment.
            var (y, wrapped) = _rules.Scroll(rt.anchoredPosition.Y, Time.deltaTime);
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
            if (wrapped) Fill(k);
        }
    }

    void Fill(int k)
    {
        // The number of pictures goes along because Construct uses the returned reactions as
        // indexes into that list.
        var line = _rules.Fill(k, _items[k]._sprReactions.Count);
        _items[k].Construct(line);
    }
}

/// <summary>One bubble of the feed: a spectator avatar, the comment, two or three reactions and their count.</summary>
public sealed class PKBattleCommentItem : MonoCached
{
    public Label? _txtComment;
    public Label? _txtReactionCount;
    public Image? _imgAvatar;
    public Image[] _objReactions = [];
    /// <summary>The reaction pictures the icons draw from; at least one per icon that can show.</summary>
    public List<Sprite> _sprReactions = Enumerable.Range(0, PKArt.ReactionCount).Select(PKArt.Reaction).ToList();
    RectTransform? _rectTransform;

    /// <summary>
    /// Cached because the feed reads it for every bubble in every frame.
    /// </summary>
    public new RectTransform? rectTransform => _rectTransform ??= base.rectTransform;
    public PKCommentLanguage language { get; private set; }
    public string comment => _txtComment?.text ?? "";

    /// <summary>Shows a comment in the line's language with its reaction count and two or three distinct reactions.</summary>
    public void Construct(string comment, int reactionCount) =>
        Construct(new PKBattleCommentLine(language, comment, reactionCount, PKBattleComment.PickReactions(_sprReactions.Count)));

    public void Construct(PKBattleCommentLine line)
    {
        language = line.language;
        if (_txtComment != null) _txtComment.text = line.comment;
        if (_txtReactionCount != null) _txtReactionCount.text = line.reactionCount.ToString(CultureInfo.InvariantCulture);
        // Drawn anew for each comment, so one bubble stands for different spectators over time.
        if (_imgAvatar != null) _imgAvatar.sprite = PKArt.Avatar(Rng.Range(0, PKArt.avatarCount));
        // Icons without a reaction are hidden: with three icons and two reactions the third goes
        // off. Reactions beyond the number of icons are not shown.
        for (int j = 0; j < _objReactions.Length; j++)
        {
            bool on = j < line.reactions.Length;
            _objReactions[j].node.SetActive(on);
            if (on) _objReactions[j].sprite = _sprReactions[line.reactions[j]];
        }
    }
}

/// <summary>
/// The intro: both halves sweep in with the names, avatars and characters, "VS" bursts in the middle, and the
/// popup closes itself once the idle has played.
/// </summary>
public sealed class PKBattleIntroAnimation : MonoCached
{
    public RectTransform? _halfTop;
    public RectTransform? _halfBottom;
    public Node? _vs;
    public CanvasGroup? _characterGroup;
    public float _startDuration = 0.7f;
    public float _idleDuration = 2f;
    public float _groupFadeDuration = 0.3f;
    public string _sfxStart = SoundNames.Whoosh;
    UIPopupBehaviour? _popup;
    Sequence? _sequenceAnim;
    Sequence? _sequenceGroup;

    protected override void Start()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        // The popup is closed by the ForceClose at the end of the sequence instead.
        if (_popup != null) _popup.allowClose = false;
        AudioManager.Play(AudioConfigs.Get(_sfxStart), false);

        // With the default durations the halves slide in from 0 to 0.42 s, "VS" pops from 0.35 to
        // 0.7 s and throbs until 2.7 s, when the popup closes.
        _sequenceAnim = Tweens.Sequence().KillWith(this);
        if (_halfTop != null)
        {
            _halfTop.anchoredPosition = new Vector2(1100, _halfTop.anchoredPosition.Y);
            _sequenceAnim.Join(_halfTop.TweenAnchoredX(0, _startDuration * 0.6f).SetEase(Ease.OutCubic));
        }
        if (_halfBottom != null)
        {
            _halfBottom.anchoredPosition = new Vector2(-1100, _halfBottom.anchoredPosition.Y);
            _sequenceAnim.Join(_halfBottom.TweenAnchoredX(0, _startDuration * 0.6f).SetEase(Ease.OutCubic));
        }
        if (_vs != null)
        {
            _vs.localScale = Vector3.Zero;
            // Insert takes absolute times, so "VS" starts while the halves are still settling. The
            // throb added below has four yoyo legs, an even number, and so ends back at scale 1.
            _sequenceAnim.Insert(_startDuration * 0.5f, _vs.TweenScale(1f, _startDuration * 0.5f).SetEase(Ease.OutBack));
            _sequenceAnim.InsertCallback(_startDuration * 0.5f, () => AudioManager.Play(AudioConfigs.Get(SoundNames.Sparkle), false));
            // The idle: "VS" throbs.
            _sequenceAnim.Insert(_startDuration, _vs.TweenScale(1.12f, _idleDuration / 4f).SetEase(Ease.InOutSine).SetLoops(4, LoopType.Yoyo));
        }
        _sequenceAnim.InsertCallback(_startDuration + _idleDuration, () => _popup?.ForceClose());

        _sequenceGroup = Tweens.Sequence().KillWith(this);
        if (_characterGroup != null)
        {
            _characterGroup.alpha = 0f;
            _sequenceGroup.AppendInterval(_startDuration);
            _sequenceGroup.Append(_characterGroup.TweenAlpha(1f, _groupFadeDuration));
            // The wait leaves out the fade-in: 2 - 0.3 = 1.7 s, so the fade-out starts at 2.7 s,
            // together with the close. An idle shorter than the fade gives no wait instead of a
            // negative one.
            _sequenceGroup.AppendInterval(Math.Max(0f, _idleDuration - _groupFadeDuration));
            _sequenceGroup.Append(_characterGroup.TweenAlpha(0f, _groupFadeDuration));
        }
    }

    protected override void OnDestroy()
    {
        _sequenceAnim?.Kill();
        _sequenceGroup?.Kill();
    }
}

/// <summary>
/// The intro's stage: its backdrop covers the screen whatever its shape, and its two characters, names and
/// avatars are the match's.
/// </summary>
public sealed class PKBattleIntro : MonoCached
{
    public Character? _characterPlayer;
    public Character? _characterEnemy;
    public RectTransform? _backgroundRect;
    public Label? _txtNamePlayer;
    public Label? _txtNameEnemy;
    public Image? _imgAvatarPlayer;
    public Image? _imgAvatarEnemy;

    protected override void Awake()
    {
        Cover();
        // Covers again after every change of arrangement, since the area to fill may have a new
        // shape.
        Arrangements.changed += Rearranged;
    }

    /// <summary>
    /// The event is static, so a handler left on it would keep a destroyed intro referenced and
    /// called.
    /// </summary>
    protected override void OnDestroy() => Arrangements.changed -= Rearranged;

    void Rearranged(Arrangement _) => Cover();

    /// <summary>Scales the backdrop up uniformly until it covers the intro's whole rectangle.</summary>
    void Cover()
    {
        if (_backgroundRect == null || rectTransform is not { } own) return;
        Vector2 area = own.rect.size, back = _backgroundRect.rect.size;
        // An empty rectangle, as before a layout has given it a size, would lead to a division by
        // zero or a scale of 0.
        if (back.X <= 0 || back.Y <= 0 || area.X <= 0 || area.Y <= 0) return;
        // The larger ratio wins, so one side fits and the other overhangs: a 1080 x 1920 backdrop
        // on a 1080 x 2400 area gets max(1, 1.25) = 1.25 and becomes 1350 x 2400.
        float scale = Math.Max(area.X / back.X, area.Y / back.Y);
        _backgroundRect.node.localScale = new Vector3(scale, scale, 1);
    }

    /// <summary>
    /// Equips copies of the match's outfits, empty ones when none is set, and takes names and the
    /// rival's avatar from PKBattleScreen's static helpers, so the intro and the battle agree,
    /// fallbacks included.
    /// </summary>
    protected override void Start()
    {
        if (_characterPlayer != null)
            _characterPlayer.skin.Equip(new Dictionary<CostumeType, Costume?>(GameManager.pkPlayerCostume ?? new()));
        if (_characterEnemy != null)
            _characterEnemy.skin.Equip(new Dictionary<CostumeType, Costume?>(GameManager.pkEnemyCostume ?? new()));
        if (_txtNamePlayer != null) _txtNamePlayer.text = PKBattleScreen.PlayerName();
        if (_txtNameEnemy != null) _txtNameEnemy.text = PKBattleScreen.EnemyName();
        if (_imgAvatarPlayer != null) _imgAvatarPlayer.sprite = PKArt.Avatar(DataPlayer.avatarIndex.value);
        if (_imgAvatarEnemy != null) _imgAvatarEnemy.sprite = PKArt.Avatar(PKBattleScreen.EnemyAvatarIndex());
    }
}
