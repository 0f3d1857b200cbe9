using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>What a PK result booked.</summary>
public readonly record struct PKBooking(bool isWin, int rankingPoint, int coinBase);

/// <summary>Books a finished PK match into the records.</summary>
public static class ResultPK
{
    /// <summary>
    /// Counts the match, reports the win to the quests, adds the ranking points, logs the outcome and saves the
    /// player record. Returns what was booked; the coin base is what the multiplier bar starts from.
    /// </summary>
    public static PKBooking Book(bool isWin)
    {
        if (isWin)
        {
            DataPlayer.pkWinCount++;
            QuestManager.AddProgress(QuestType.PKWin, 1);
        }
        else
        {
            DataPlayer.pkLoseCount++;
        }
        RemoteConfig config = RemoteConfig.CONFIG;
        int rankBase = isWin ? config.resultRankPointWin : config.resultRankPointLose;
        int rankingPoint = GetRankingPoint(rankBase, Rng.Range(1f, 1.2f));
        // Through the setter, so the ranking popup can animate the climb from the points before.
        DataResources.point += rankingPoint;
        GameHelper.LogPlay(isWin ? GameLoggerLevelPlayState.WIN : GameLoggerLevelPlayState.LOSE);
        DataPlayer.Save();
        int coinBase = (isWin ? config.resultCoinWin : config.resultCoinLose) + Rng.Range(1, 10);
        return new PKBooking(isWin, rankingPoint, coinBase);
    }

    public static int GetRankingPoint(int rankBase, float f) => (int)MathF.Round(f * rankBase, MidpointRounding.ToEven);

    /// <summary>The text beside the ranking points.</summary>
    public static string FormatRankingPoint(int rankingPoint) => string.Format(CultureInfo.InvariantCulture, "+{0}", rankingPoint);
}

/// <summary>
/// The swinging multiplier bar. The amount shown under the indicator is the amount Get pays, the multiple is
/// the one under the indicator when Get is pressed, and the bar pays at most once per <see cref="Construct"/>.
/// </summary>
public sealed class ResultBar
{
    public readonly record struct Milestone(float width, float multiple);

    private readonly Milestone[] _milestones;
    private Tweener<float>? _tween;
    private int _rewardBase;
    private int _round;
    private bool _closed = true;

    public ResultBar(IEnumerable<Milestone>? milestones = null)
    {
        _milestones = (milestones ?? s_defaultMilestones).ToArray();
    }

    /// <summary>Zones from the centre outwards, the same on both sides.</summary>
    public static readonly Milestone[] s_defaultMilestones =
    [
        new(40f, 5f),
        new(50f, 4f),
        new(55f, 3f),
        new(53f, 2f),
    ];

    public float _swingRange = 396f;
    public float _swingDuration = 0.8f;
    public Ease _swingEase = Ease.InOutSine;
    public AdsRewardPlacement placement { get; set; } = AdsRewardPlacement.PK_Complete_Button_Spin;

    /// <summary>Shows the rewarded advertisement and reports whether it was watched; the advertising layer by default.</summary>
    public Action<Action<bool>>? showRewarded { get; set; }

    public IReadOnlyList<Milestone> milestones => _milestones;
    public int rewardBase => _rewardBase;
    public float indicatorX { get; private set; }
    public bool isSwinging => _tween is not null && _tween.IsPlaying();

    /// <summary>Whether a reward may still be taken.</summary>
    public bool isOpen => !_closed;

    /// <summary>The text under the indicator.</summary>
    public string rewardText { get; private set; } = string.Empty;

    /// <summary>The coins to book and where they fly from ("get" or "cancel").</summary>
    public event Action<int, string>? eventReward;

    /// <summary>The indicator moved; the screen puts its marker at this anchored X.</summary>
    public event Action<float>? eventIndicator;

    public void Construct(int rewardBase)
    {
        _rewardBase = rewardBase;
        _round++;
        _closed = false;
        _tween?.Kill();
        float half = _swingRange / 2f;
        SetIndicator(-half);
        _tween = Tweens.Value(-half, half, _swingDuration, SetIndicator);
        _tween.SetEase(_swingEase).SetLoops(-1, LoopType.Yoyo);
        _tween.Goto(Rng.Range(0f, _swingDuration), andPlay: true);
    }

    /// <summary>The zone under the indicator at anchored X <paramref name="x"/>; past every zone, the last one.</summary>
    public Milestone GetMilestone(float x)
    {
        if (_milestones.Length == 0)
            return new Milestone(0f, 1f);
        float ax = MathF.Abs(x);
        float sum = 0f;
        foreach (Milestone m in _milestones)
        {
            sum += m.width;
            if (sum >= ax)
                return m;
        }
        return _milestones[^1];
    }

    public Milestone GetCurrentMilestone() => GetMilestone(indicatorX);

    /// <summary>The coins a multiple pays: rounded to the nearest, ties to even, the same for shown and paid.</summary>
    public static int GetReward(float multiple, int rewardBase) => (int)MathF.Round(multiple * rewardBase, MidpointRounding.ToEven);

    public static string FormatReward(int reward) => reward.ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Get: stops the swing and captures the amount now; pays it only if the advertisement is watched and nothing
    /// has been paid since. A failed advertisement leaves Cancel as the way on.
    /// </summary>
    public void PressGet()
    {
        if (_closed)
            return;
        _tween?.Pause();
        int reward = GetReward(GetCurrentMilestone().multiple, _rewardBase);
        rewardText = FormatReward(reward);
        int round = _round;
        (showRewarded ?? DefaultShowRewarded)(ok =>
        {
            if (!ok || _closed || round != _round)
                return;
            Pay(reward, "get");
        });
    }

    public void PressCancel()
    {
        if (_closed)
            return;
        _tween?.Pause();
        Pay(_rewardBase, "cancel");
    }

    /// <summary>The screen ended: nothing is paid any more, not even by a late advertisement.</summary>
    public void Close()
    {
        _closed = true;
        _tween?.Kill();
        _tween = null;
    }

    private void Pay(int reward, string from)
    {
        _closed = true;
        // The amount shown is the one paid, whichever button paid it.
        rewardText = FormatReward(reward);
        eventReward?.Invoke(reward, from);
    }

    private void DefaultShowRewarded(Action<bool> done) => AdsHelper.ShowRewarded(done, placement);

    private void SetIndicator(float x)
    {
        indicatorX = x;
        rewardText = FormatReward(GetReward(GetMilestone(x).multiple, _rewardBase));
        eventIndicator?.Invoke(x);
    }
}

/// <summary>
/// The result screen's course: books the reward into coins (and saves them), then after 2.2 s asks for the
/// interstitial and ends; a PK win ends through the ranking popup.
/// </summary>
public sealed class Result
{
    public const float EndDelay = 2.2f;

    private readonly ResultBar _bar;
    private TimerTween? _tween;
    private TimerTween? _tweenPoint;
    private bool _attached;
    private bool _ended = true;
    private bool _isWin;

    /// <summary>The jingles of the outcome, by sound name.</summary>
    public string _sfxWin = SoundNames.WinJingle;
    public string _sfxLose = SoundNames.LoseJingle;

    public Result(ResultBar bar)
    {
        _bar = bar;
        _bar.eventReward += OnReward;
    }

    public ResultBar bar => _bar;
    public bool isWin => _isWin;
    public PKBooking? lastBooking { get; private set; }

    /// <summary>Where the coins of Get or Cancel start their flight.</summary>
    public Func<string, Vector3> rewardPosition { get; set; } = static _ => Vector3.Zero;

    /// <summary>Where the ranking points start their flight.</summary>
    public Func<Vector3> pointPosition { get; set; } = static () => Vector3.Zero;

    /// <summary>Opens the ranking popup after a PK win and calls back once it has closed; without one, home at once.</summary>
    public Action<Action>? openRanking { get; set; }

    public Action showInterstitial { get; set; } = static () => AdsHelper.ShowInterstitial(AdsInterPlacement.Result_After);

    /// <summary>The screen ended (after the reward flew); the argument is the outcome.</summary>
    public event Action<bool>? eventEnd;

    public void Attach()
    {
        if (_attached)
            return;
        _attached = true;
        StaticBus<EventResultStart>.Subscribe(OnResultStart);
    }

    public void Detach()
    {
        if (!_attached)
            return;
        _attached = false;
        StaticBus<EventResultStart>.Unsubscribe(OnResultStart);
        _tween?.Kill();
        _tweenPoint?.Kill();
        _bar.Close();
    }

    public void StartLogic(bool isWin)
    {
        _isWin = isWin;
        _ended = false;
        AudioManager.Play(AudioConfigs.Get(isWin ? _sfxWin : _sfxLose), false);
        _tween?.Kill();
        _tweenPoint?.Kill();
        lastBooking = null;
        if (GameManager.isPK)
        {
            PKBooking booking = ResultPK.Book(isWin);
            lastBooking = booking;
            Vector3 from = pointPosition();
            int points = booking.rankingPoint;
            _tweenPoint = Tweens.DelayedCall(0.4f, () => StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(points, from, ResourceType.Point)));
            _bar.Construct(booking.coinBase);
        }
    }

    public void EndLogic()
    {
        if (_ended)
            return;
        _ended = true;
        _bar.Close();
        showInterstitial();
        eventEnd?.Invoke(_isWin);
        if (!GameManager.isPK)
            return;
        if (_isWin && openRanking is not null)
            openRanking(Complete);
        else
            Complete();
    }

    public static void Complete() => StaticBus<EventHomeStart>.Post(new EventHomeStart(true));

    private void OnResultStart(EventResultStart e) => StartLogic(e?.isWin ?? false);

    private void OnReward(int count, string from)
    {
        if (_ended)
            return;
        DataResources.Add(ResourceType.Coin, count);
        DataResources.Save();
        StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(count, rewardPosition(from), ResourceType.Coin));
        _tween?.Kill();
        _tween = Tweens.DelayedCall(EndDelay, EndLogic);
    }
}
