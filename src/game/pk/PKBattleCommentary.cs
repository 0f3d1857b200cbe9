using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>One filled line of the spectator feed.</summary>
public readonly record struct PKBattleCommentLine(PKCommentLanguage language, string comment, int reactionCount, int[] reactions);

/// <summary>
/// The spectator feed: each line keeps one of the four languages for the life of the feed and is filled again
/// with a random comment every time it scrolls out at the top.
/// </summary>
public sealed class PKBattleComment
{
    /// <summary>A uniformly random entry, or none from an empty list.</summary>
    public static T? PickConfig<T>(IReadOnlyList<T>? configs) where T : class =>
        configs is null || configs.Count == 0 ? null : configs[Rng.Range(0, configs.Count)];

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
        PKBattleCommentConfig? config = PickConfig<PKBattleCommentConfig>(FactoryPK.comments);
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
