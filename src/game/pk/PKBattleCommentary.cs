using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>The compliment badge: it pops in with each step's increment and fades out.</summary>
public sealed class PKBattleCompliment : MonoCached
{
    public enum Type
    {
        Normal = 0,
        Bonus = 1,
    }

    /// <summary>One look of the badge: its picture, the tint of the point plate and the word on it.</summary>
    public sealed record Config(Sprite sprite, Color color, string word);

    public Label? _txtPoint;
    public Label? _txtWord;
    public Image? _imgMain;
    public List<Config> _configNormal = new();
    public Config? _configBonus;
    public Image? _imgPoint;
    public CanvasGroup? _canvasGroup;
    private Sequence? _sequence;

    public Type lastType { get; private set; }
    public string lastText { get; private set; } = string.Empty;

    /// <summary>An increment with exactly one sign: "+12", "+0", "-12".</summary>
    public static string FormatPoint(int point) =>
        point < 0 ? point.ToString(CultureInfo.InvariantCulture) : "+" + point.ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => StaticBus<EventPKBattlePoint>.Subscribe(OnPoint);

    protected override void Start() => node.SetActive(false);

    protected override void OnDestroy()
    {
        StaticBus<EventPKBattlePoint>.Unsubscribe(OnPoint);
        _sequence?.Kill();
    }

    // Within a step the rival's event follows the player's and replaces it, so the badge shows the rival's increment.
    private void OnPoint(EventPKBattlePoint e)
    {
        if (e is null)
            return;
        lastType = e.isBonus ? Type.Bonus : Type.Normal;
        lastText = FormatPoint(e.point);
        Play(lastType, lastText);
    }

    private void Play(Type type, string text)
    {
        node.SetActive(true);
        _sequence?.Kill();
        var seq = Tweens.Sequence().KillWith(this);
        seq.AppendInterval(FactoryPK.battleComplimentDelay);
        seq.AppendCallback(() =>
        {
            var config = type == Type.Bonus ? _configBonus : PickConfig(_configNormal);
            if (config != null)
            {
                if (_imgMain != null) _imgMain.sprite = config.sprite;
                if (_imgPoint != null) _imgPoint.color = config.color;
                if (_txtWord != null) _txtWord.text = config.word;
            }
            if (_txtPoint != null) _txtPoint.text = text;
            if (_canvasGroup != null) _canvasGroup.alpha = 1f;
            foreach (var n in new[] { _imgMain?.node, _imgPoint?.node })
            {
                if (n == null) continue;
                n.KillTweens();
                n.localScale = Vector3.Zero;
                n.TweenScale(1f, FactoryPK.battleComplimentDuration).SetEase(FactoryPK.battleComplimentEase);
            }
        });
        seq.AppendInterval(Math.Max(FactoryPK.battleComplimentDuration, 0f) + FactoryPK.battleComplimentFadeDelay);
        if (_canvasGroup != null) seq.Append(_canvasGroup.TweenAlpha(0f, FactoryPK.battleComplimentFadeDuration));
        seq.AppendCallback(() => { if (!isDestroyed) node.SetActive(false); });
        _sequence = seq;
    }

    /// <summary>A uniformly random entry, or none from an empty list.</summary>
    public static T? PickConfig<T>(IReadOnlyList<T>? configs) where T : class =>
        configs is null || configs.Count == 0 ? null : configs[Rng.Range(0, configs.Count)];
}

/// <summary>One filled line of the spectator feed.</summary>
public readonly record struct PKBattleCommentLine(PKCommentLanguage language, string comment, int reactionCount, int[] reactions);

/// <summary>
/// The spectator feed: each line keeps one of the four languages for the life of the feed and is filled again
/// with a random comment every time it scrolls out at the top.
/// </summary>
public sealed class PKBattleComment
{
    public const float WrapY = 30f;
    public const float WrapJump = 390f;

    private readonly List<PKCommentLanguage> _languages = new();

    public PKBattleComment(int reactionMin = 5, int reactionMaxExclusive = 500, float speed = 40f)
    {
        _reactionRange = (reactionMin, reactionMaxExclusive);
        _speed = speed;
        foreach (PKCommentLanguage l in Enum.GetValues<PKCommentLanguage>())
            _languages.Add(l);
        Shuffle(_languages);
    }

    /// <summary>Reaction counts: the lower bound included, the upper one excluded.</summary>
    public (int min, int maxExclusive) _reactionRange;

    /// <summary>Layout units per second.</summary>
    public float _speed;
    public IReadOnlyList<PKCommentLanguage> languages => _languages;

    public PKCommentLanguage LanguageOf(int k) => _languages[((k % _languages.Count) + _languages.Count) % _languages.Count];

    /// <summary>
    /// Fills line <paramref name="k"/>: a random comment in its language (empty when there are no comments), a
    /// reaction count from the range and the pictures of the two or three reaction icons that show.
    /// </summary>
    public PKBattleCommentLine Fill(int k, int reactionPictureCount = 3)
    {
        PKCommentLanguage language = LanguageOf(k);
        PKBattleCommentConfig? config = PKBattleCompliment.PickConfig<PKBattleCommentConfig>(FactoryPK.comments);
        string comment = config?.GetComment(language) ?? string.Empty;
        int reactions = Rng.Range(_reactionRange.min, _reactionRange.maxExclusive);
        return new PKBattleCommentLine(language, comment, reactions, PickReactions(reactionPictureCount));
    }

    /// <summary>
    /// Distinct reaction pictures for the icons that show: two or three, never more than there are pictures.
    /// </summary>
    public static int[] PickReactions(int pictureCount)
    {
        if (pictureCount <= 0)
            return [];
        var order = Enumerable.Range(0, pictureCount).ToList();
        Shuffle(order);
        int a = Rng.Range(1, 3);
        int shown = Math.Min(a + 1, pictureCount);
        return order.Take(shown).ToArray();
    }

    /// <summary>Moves a line up by one frame; returns its new Y and whether it wrapped (and must be filled again).</summary>
    public (float y, bool wrapped) Scroll(float y, float deltaTime)
    {
        y += _speed * deltaTime;
        if (y > WrapY)
            return (y - WrapJump, true);
        return (y, false);
    }

    // Seeded so a run replays; the framework's list shuffle draws from its own clock-seeded source.
    internal static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = Rng.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
