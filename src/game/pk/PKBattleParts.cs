using System.Globalization;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// One side's point bar. The target total moves at once; the shown number counts up to it. Only points that
/// have landed are added, so the target total is what the decision compares.
/// </summary>
public sealed class PKBattlePointBar
{
    private Tweener<int>? _tween;
    private int _pointDesire;
    private int _pointCurrent;

    public float _duration = 0.5f;
    public Ease _ease = Ease.OutQuad;

    /// <summary>The number shown changed; the screen writes it into its text.</summary>
    public event Action<string>? eventText;

    /// <summary>The target total.</summary>
    public int point => _pointDesire;

    /// <summary>The total currently shown.</summary>
    public int pointCurrent => _pointCurrent;

    public string text { get; private set; } = "0";

    public void AddPoint(int point)
    {
        _pointDesire += point;
        _tween?.Kill();
        _tween = Tweens.Value(_pointCurrent, _pointDesire, _duration, Show);
        _tween.SetEase(_ease);
    }

    /// <summary>Back to zero, with nothing counting.</summary>
    public void ResetPoint()
    {
        _tween?.Kill();
        _tween = null;
        _pointDesire = 0;
        Show(0);
    }

    private void Show(int value)
    {
        _pointCurrent = value;
        text = value.ToString(CultureInfo.InvariantCulture);
        eventText?.Invoke(text);
    }
}

/// <summary>
/// Sends one side's step points from the character to its bar. The screen supplies the flight (the trail);
/// without one the points land after <see cref="flightDuration"/>.
/// </summary>
public sealed class PKBattlePointSource
{
    private readonly PKBattlePointBar _bar;
    private readonly bool _isPlayer;
    private readonly HashSet<Tween> _flights = new();
    private bool _attached;
    private int _inFlight;

    public PKBattlePointSource(PKBattlePointBar bar, bool isPlayer)
    {
        _bar = bar;
        _isPlayer = isPlayer;
    }

    public bool isPlayer => _isPlayer;
    public float flightDuration { get; set; } = 0.6f;

    /// <summary>Starts a flight and calls the landing back when it arrives; returns the flight's tween.</summary>
    public Func<Action, Tween>? launch { get; set; }

    /// <summary>Step points that have left and not landed yet.</summary>
    public int inFlight => _inFlight;

    /// <summary>A step point has landed on the bar.</summary>
    public event Action? eventLanded;

    public void Attach()
    {
        if (_attached)
            return;
        _attached = true;
        StaticBus<EventPKBattlePoint>.Subscribe(OnPoint);
    }

    public void Detach()
    {
        if (!_attached)
            return;
        _attached = false;
        StaticBus<EventPKBattlePoint>.Unsubscribe(OnPoint);
        foreach (Tween t in _flights.ToArray())
            t.Kill();
        _flights.Clear();
        _inFlight = 0;
    }

    private void OnPoint(EventPKBattlePoint e)
    {
        if (e is null || e.isPlayer != _isPlayer)
            return;
        int point = e.point;
        _inFlight++;
        Tween? flight = null;
        void Land()
        {
            if (flight is not null)
                _flights.Remove(flight);
            _inFlight--;
            _bar.AddPoint(point);
            eventLanded?.Invoke();
        }
        flight = launch is null ? Tweens.DelayedCall(flightDuration, Land) : launch(Land);
        _flights.Add(flight);
    }
}

/// <summary>
/// The plus button: one more point per press for the player, at most one press per cooldown, each press a chance
/// for an interstitial. It stops taking presses once the battle is decided.
/// </summary>
public sealed class PKBattlePlusButton
{
    private readonly PKBattlePointBar _pointBar;
    private TimerTween? _tween;
    private Tween? _handAnimationSequence;
    private bool _attached;

    /// <summary>Seconds between two presses taken.</summary>
    public float _cooldown = 0.25f;

    /// <summary>The plus effects made so far; a resting one is reused before another is made.</summary>
    public readonly List<Node> _poolPlus = new();

    /// <summary>What a new plus effect is made from.</summary>
    public Template? _plusPrefab;

    /// <summary>Where the plus trails land (the player's bar).</summary>
    public Node? _trailTarget;

    public PKBattlePlusButton(PKBattlePointBar pointBar)
    {
        _pointBar = pointBar;
    }

    public float flightDuration { get; set; } = 0.5f;
    public bool interactable { get; private set; }

    /// <summary>Starts the plus trail and calls the landing back when it arrives.</summary>
    public Func<Action, Tween>? launch { get; set; }

    /// <summary>Asks for the interstitial of a press.</summary>
    public Action showInterstitial { get; set; } = static () => AdsHelper.ShowInterstitial(AdsInterPlacement.PK_Battle_Button_Plus);

    /// <summary>Starts the pointing-hand hint's loop; the screen supplies it.</summary>
    public Func<Tween?>? handAnimation { get; set; }

    /// <summary>A press was taken (the screen shows its plus effect).</summary>
    public event Action? eventPressed;

    public bool isCoolingDown => _tween is not null && _tween.IsActive() && !_tween.IsComplete();

    public void Attach()
    {
        if (_attached)
            return;
        _attached = true;
        StaticBus<EventPKBattleStart>.Subscribe(OnStart);
        StaticBus<EventPKBattleResult>.Subscribe(OnResult);
    }

    public void Detach()
    {
        if (!_attached)
            return;
        _attached = false;
        StaticBus<EventPKBattleStart>.Unsubscribe(OnStart);
        StaticBus<EventPKBattleResult>.Unsubscribe(OnResult);
        _tween?.Kill();
        _handAnimationSequence?.Kill();
    }

    public bool Click()
    {
        if (!interactable || isCoolingDown)
            return false;
        showInterstitial();
        _handAnimationSequence?.Kill();
        _tween?.Kill();
        _tween = Tweens.Timer(_cooldown);
        void Land() => _pointBar.AddPoint(1);
        if (launch is null)
            Tweens.DelayedCall(flightDuration, Land);
        else
            launch(Land);
        eventPressed?.Invoke();
        return true;
    }

    /// <summary>
    /// The plus effect to show: the last resting one of the pool, else a new one made from
    /// <see cref="_plusPrefab"/> under <paramref name="parent"/> and added to it.
    /// </summary>
    public Node? TakePlus(Node parent)
    {
        for (int i = _poolPlus.Count - 1; i >= 0; i--)
        {
            if (!_poolPlus[i].activeSelf)
                return _poolPlus[i];
        }
        Node? made = _plusPrefab?.Instantiate(parent);
        if (made is not null)
            _poolPlus.Add(made);
        return made;
    }

    private void OnStart(EventPKBattleStart _)
    {
        interactable = true;
        _handAnimationSequence?.Kill();
        _handAnimationSequence = handAnimation?.Invoke();
    }

    private void OnResult(EventPKBattleResult _)
    {
        interactable = false;
        _handAnimationSequence?.Kill();
    }
}

/// <summary>
/// The battle's course: on <see cref="EventPKBattleStart"/> the intro plays, then the scoring; once decided, the
/// result screen opens after <see cref="FactoryPK.battleCompleteDelay"/>.
/// </summary>
public sealed class PKBattle
{
    private readonly PKBattlePoint _point;
    private TimerTween? _tween;
    private bool _attached;
    private UIPopupBehaviour? _intro;

    /// <summary>The intro popup played before the scoring; without one the scoring starts at once.</summary>
    public Template? _pkBattleIntroPopup;

    public PKBattle(PKBattlePoint point)
    {
        _point = point;
    }

    public PKBattlePoint point => _point;

    /// <summary>The intro popup while it is open.</summary>
    public UIPopupBehaviour? intro => _intro;

    /// <summary>Runs the scoring once the intro has closed; the screen wraps it in its own showing.</summary>
    public Action<Action>? startScoring { get; set; }

    public void Attach()
    {
        if (_attached)
            return;
        _attached = true;
        StaticBus<EventPKBattleStart>.Subscribe(OnStart);
        StaticBus<EventPKBattleResult>.Subscribe(OnResult);
    }

    public void Detach()
    {
        if (!_attached)
            return;
        _attached = false;
        StaticBus<EventPKBattleStart>.Unsubscribe(OnStart);
        StaticBus<EventPKBattleResult>.Unsubscribe(OnResult);
        _tween?.Kill();
        _point.Kill();
    }

    private void OnStart(EventPKBattleStart _)
    {
        _tween?.Kill();
        if (GameManager.pkPlayerCostume is { } outfit)
        {
            foreach (CostumeType type in CostumeTypeHelper.types)
            {
                if (outfit.TryGetValue(type, out Costume? c) && c.IsValid())
                    GameHelper.LogCostumeUsed(true, c!);
            }
        }
        _intro = _pkBattleIntroPopup is null ? null : UIPopupHelper.Create(_pkBattleIntroPopup);
        if (_intro is null)
            IntroClosed();
        else
            _intro.onClosed.AddListener(IntroClosed);
    }

    private void IntroClosed()
    {
        _intro = null;
        // The screen may have gone while the intro played.
        if (!_attached)
            return;
        if (startScoring is null)
            _point.Construct();
        else
            startScoring(_point.Construct);
    }

    private void OnResult(EventPKBattleResult e)
    {
        _tween?.Kill();
        bool isWin = e.isPlayerWin;
        _tween = Tweens.DelayedCall(FactoryPK.battleCompleteDelay, () => StaticBus<EventResultStart>.Post(new EventResultStart(isWin)));
    }
}
