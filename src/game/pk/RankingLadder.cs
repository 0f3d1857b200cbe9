using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>Where a climb happens on the ladder: the window of rows shown and the player's row before and after.</summary>
public readonly record struct RankingWindow(int startRankIndex, int playerOldIndex, int playerNewIndex, int ladderRowCount)
{
    public int playerRankIndexOld => startRankIndex + playerOldIndex;
    public int playerRankIndexNew => startRankIndex + playerNewIndex;

    /// <summary>Rows shown: the ladder's plus the player's own.</summary>
    public int rowCount => ladderRowCount + 1;

    /// <summary>The scroll position (1 is the top) that shows a row.</summary>
    public float ScrollPosition(int row) => rowCount <= 1 ? 1f : 1f - (float)row / (rowCount - 1);
}

/// <summary>
/// The rules of the ranking ladder: placement of a point total among the authored rivals (ties stand above), the
/// window of rows the popup shows, and settling a climb once it has been shown. An instance holds the climb the
/// popup is showing.
/// </summary>
public sealed class RankingList
{
    /// <summary>Extra rows shown around the player.</summary>
    public int _paddingCount = 6;

    private List<RankingData> _datas = new();
    // Ladder index of the first row, and the player's row before and after the climb.
    private int _startRankIndex;
    private int _playerOldIndex;
    private int _playerNewIndex;
    private int _ladderRowCount;

    /// <summary>The rows shown, the player's own among them.</summary>
    public IReadOnlyList<RankingData> datas => _datas;
    public RankingWindow window => new(_startRankIndex, _playerOldIndex, _playerNewIndex, _ladderRowCount);
    public int playerRankIndexOld => _startRankIndex + _playerOldIndex;
    public int playerRankIndexNew => _startRankIndex + _playerNewIndex;

    /// <summary>Places a climb from <paramref name="pointOld"/> to <paramref name="pointNew"/> and builds its rows.</summary>
    public void ConstructDatas(IReadOnlyList<RankingData> ladder, int pointNew, int pointOld)
    {
        RankingWindow w = GetWindow(ladder, pointOld, pointNew, _paddingCount);
        _startRankIndex = w.startRankIndex;
        _playerOldIndex = w.playerOldIndex;
        _playerNewIndex = w.playerNewIndex;
        _ladderRowCount = w.ladderRowCount;
        _datas = ConstructDatas(ladder, w, PlayerData(pointOld));
    }

    /// <summary>The first ladder index whose points are at most <paramref name="point"/>, or the ladder's length.</summary>
    public static int GetIndex(IReadOnlyList<RankingData> ladder, int point)
    {
        for (int i = 0; i < ladder.Count; i++)
        {
            if (ladder[i].point <= point)
                return i;
        }
        return ladder.Count;
    }

    /// <summary>"#k", the 1-based rank of a point total.</summary>
    public static string GetRankText(int point) => FormatRank(GetIndex(FactoryRanking.datas, point));

    public static string FormatRank(int rankIndex) => string.Format(CultureInfo.InvariantCulture, "#{0}", rankIndex + 1);

    /// <summary>
    /// The window of rows around the player's old and new places. It is kept inside the ladder: near the top it
    /// starts at the first rival, near the bottom it ends with the last one, and it always holds both places.
    /// </summary>
    public static RankingWindow GetWindow(IReadOnlyList<RankingData> ladder, int oldPoint, int newPoint, int paddingCount)
    {
        int n = ladder.Count;
        int oldIndex = GetIndex(ladder, oldPoint);
        int newIndex = GetIndex(ladder, newPoint);
        int lo = Math.Min(oldIndex, newIndex), hi = Math.Max(oldIndex, newIndex);
        int half = Math.Max(paddingCount, 0) / 2;
        int start = lo - half;
        if (hi + half >= n)
            start -= hi + half - n;
        start = Math.Clamp(start, 0, lo);
        int wanted = Math.Max(paddingCount, 0) + (hi - lo);
        int rows = Math.Clamp(wanted, hi - start, n - start);
        return new RankingWindow(start, oldIndex - start, newIndex - start, rows);
    }

    /// <summary>The rows of a window: the ladder's entries with the player's own entry at its old place.</summary>
    public static List<RankingData> ConstructDatas(IReadOnlyList<RankingData> ladder, RankingWindow window, RankingData player)
    {
        var rows = new List<RankingData>(window.rowCount);
        for (int k = 0; k < window.ladderRowCount; k++)
            rows.Add(ladder[window.startRankIndex + k]);
        rows.Insert(window.playerOldIndex, player);
        return rows;
    }

    /// <summary>The player as a row of the ladder.</summary>
    public static RankingData PlayerData(int point) => new(DataPlayer.name.value ?? string.Empty, "vn", point, DataPlayer.avatarIndex.value);

    /// <summary>A shown climb does not play again: the points are written back so the last value equals them.</summary>
    public static void SettleClimb() => DataResources.point = DataResources.point;
}

/// <summary>One gift of the milestone bar: its 1-based rank and whether it is already reached.</summary>
public sealed class RankingMilestoneItem
{
    // What the popup draws the gift with; set when the bar is built.
    public Image? _imgGift;
    public Label? _txtPoint;
    public Node? _objOpened;
    public Sprite? _giftNormal;
    public Sprite? _giftOpened;

    public RankingMilestoneItem(int rank, bool isOpened) => Construct(rank, isOpened);

    public int rank { get; private set; }
    public bool isOpened { get; private set; }

    public void Construct(int rank, bool isOpened)
    {
        this.rank = rank;
        this.isOpened = isOpened;
    }

    public void SetOpened(bool opened) => isOpened = opened;
}

/// <summary>
/// The milestone bar of rank targets above the player. A climb fills it and opens at most one gift: the best
/// rank passed.
/// </summary>
public sealed class RankingMilestone
{
    public const int RankCap = 1000;

    /// <summary>The mask that reveals the progress bar.</summary>
    public RectMask? _rmProgress;

    private readonly int _itemCount;
    private readonly int _rankStep;
    private RankingMilestoneItem[] _items = [];
    private Tweener<int>? _tween;
    // The 1-based ranks at the two ends of the bar; the first is the larger number.
    private int _rankMin;
    private int _rankMax;
    private bool _isReward;

    public RankingMilestone(int itemCount = 5, int rankStep = 10, float duration = 1f)
    {
        _itemCount = Math.Max(itemCount, 0);
        _rankStep = Math.Max(rankStep, 0);
        _duration = duration;
    }

    /// <summary>Seconds the bar takes to fill over a climb.</summary>
    public float _duration;
    public float progress { get; private set; }
    public IReadOnlyList<RankingMilestoneItem> items => _items;

    /// <summary>The climb has been shown; the argument says whether a gift was earned.</summary>
    public event Action<bool>? eventComplete;

    public void ConstructItems(int rankIndex)
    {
        int s = _rankStep, m = _itemCount;
        int r = Math.Max(rankIndex + 1, 1);
        int a = s == 0 ? 0 : r + s - (r % s);
        _rankMin = Math.Min(a, RankCap);
        int b = _rankMin - s * m;
        if (b <= 0)
        {
            _rankMin = s * m;
            b = 1;
        }
        _rankMax = b;
        _items = new RankingMilestoneItem[m];
        for (int i = 0; i < m; i++)
        {
            int rank = i == m - 1 && _rankMax == 1 ? 1 : _rankMin - (i + 1) * s;
            _items[i] = new RankingMilestoneItem(rank, r <= rank);
        }
    }

    /// <summary>How full the bar is for a 0-based ladder index.</summary>
    public float GetProgress(int rankIndex)
    {
        if (_rankMin == _rankMax)
            return 0f;
        return Math.Clamp((rankIndex + 1 - _rankMin) / (float)(_rankMax - _rankMin), 0f, 1f);
    }

    /// <summary>Reveals the bar up to <paramref name="progress"/> (0 … 1); the other paddings stay.</summary>
    public void UpdateProgress(float progress)
    {
        if (_rmProgress?.rectTransform is { } mask)
            _rmProgress.paddingRight = (1f - progress) * (mask.rect.width - 5f) + 2.5f;
    }

    public void Init(int rankIndex)
    {
        ConstructItems(rankIndex);
        progress = GetProgress(rankIndex);
    }

    /// <summary>The gift a climb passes over: the last item (best rank) with new rank ≤ its rank &lt; old rank.</summary>
    public RankingMilestoneItem? GetPassOver(int rankIndexOld, int rankIndexNew)
    {
        RankingMilestoneItem? found = null;
        foreach (RankingMilestoneItem item in _items)
        {
            if (rankIndexNew + 1 <= item.rank && item.rank < rankIndexOld + 1)
                found = item;
        }
        return found;
    }

    public void Construct(int rankIndexOld, int rankIndexNew)
    {
        _tween?.Kill();
        _isReward = false;
        if (rankIndexOld == rankIndexNew)
        {
            eventComplete?.Invoke(false);
            return;
        }
        RankingMilestoneItem? passOver = GetPassOver(rankIndexOld, rankIndexNew);
        void Step(int x)
        {
            progress = GetProgress(x);
            if (passOver is not null && passOver.rank >= x + 1)
            {
                passOver.SetOpened(true);
                passOver = null;
                _isReward = true;
            }
        }
        Step(rankIndexOld);
        _tween = Tweens.Value(rankIndexOld, rankIndexNew, _duration, Step);
        _tween.OnComplete(() => eventComplete?.Invoke(_isReward));
    }

    public void Kill() => _tween?.Kill();
}
