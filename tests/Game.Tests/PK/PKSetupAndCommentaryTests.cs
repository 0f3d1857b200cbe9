/*
 * Checks the rules around a PK match without opening its screens: handing over the outfit, the
 * signed points, the comment feed and the draw of a rival. CostumeChoicePK reads both outfits
 * through functions; PressPK leads either to the toast or to the confirm bar, and
 * Confirm_EventConfirm then posts EventPKBattleStart. Tests that need their own comments or rivals
 * swap in a factory with Use before the code that reads it runs.
 */
using Korvel.Framework;

namespace Game.Tests;

public class PKSetupAndCommentaryTests
{
    [Fact]
    public void Confirming_a_pk_hands_over_the_worn_outfit_and_only_a_complete_one_reaches_the_confirm_bar()
    {
        using var game = GameTestHost.Start();
        var hair = new Costume("hair/a", CostumeType.Hair, CostumeCharacterType.Default);
        // The eyes slot has an entry and still counts as empty, so looking for the key alone is
        // not enough to call a slot filled.
        var live = new Dictionary<CostumeType, Costume?> { [CostumeType.Hair] = hair, [CostumeType.Eyes] = new Costume("", CostumeType.Eyes, CostumeCharacterType.Default) };
        var rival = new Dictionary<CostumeType, Costume?>();
        var toasts = new List<IReadOnlyList<CostumeType>>();
        int confirms = 0, starts = 0;
        var pk = new CostumeChoicePK(() => live, () => rival, [CostumeType.Hair, CostumeType.Eyes])
        {
            startConfirm = () => confirms++,
            pushNotification = toasts.Add,
        };
        void OnStart(EventPKBattleStart _) => starts++;
        StaticBus<EventPKBattleStart>.Subscribe(OnStart);
        try
        {
            pk.PressPK();
            // The toast is told which required slots are empty: the eyes entry has no item.
            Assert.Equal([CostumeType.Eyes], Assert.Single(toasts));
            Assert.Equal(0, confirms);
            // An empty list of required slots is met by any outfit, even this one that PressPK has
            // just turned down.
            Assert.True(CostumeChoicePK.CanPK(live, []));

            live[CostumeType.Eyes] = new Costume("eyes/a", CostumeType.Eyes, CostumeCharacterType.Default);
            pk.PressPK();
            Assert.Equal(1, confirms);

            // A start takes both PK mode and a yes. The three calls try yes outside the mode, no
            // inside it, and then both together.
            pk.Confirm_EventConfirm(true);
            Assert.Equal(0, starts);
            GameManager.PlayPK();
            pk.Confirm_EventConfirm(false);
            Assert.Equal(0, starts);
            pk.Confirm_EventConfirm(true);
            Assert.Equal(1, starts);
            // The dress-up character's own map goes to the battle; the stored list is taken from it now.
            Assert.Same(live, GameManager.pkPlayerCostume);
            Assert.Same(rival, GameManager.pkEnemyCostume);
            Assert.Equal(["hair/a", "eyes/a"], DataPlayer.pkCostumes);
            // The battle shares the live map, but the stored list is a snapshot, so taking the
            // hair off now must not change it.
            live.Remove(CostumeType.Hair);
            Assert.Equal(["hair/a", "eyes/a"], DataPlayer.pkCostumes);

            // Without required slots any outfit, even an empty one, reaches the confirm bar.
            var bare = new CostumeChoicePK(() => new Dictionary<CostumeType, Costume?>(), () => rival, [])
            {
                startConfirm = () => confirms++,
                pushNotification = toasts.Add,
            };
            bare.PressPK();
            // The counters are shared with the first chooser: one confirm from there plus this one
            // makes two, and the single toast is still the old one.
            Assert.Equal(2, confirms);
            Assert.Single(toasts);
        }
        finally
        {
            // The bus is static and outlives the test, so the handler has to come off even when an
            // assertion fails.
            StaticBus<EventPKBattleStart>.Unsubscribe(OnStart);
        }
    }

    [Theory]
    [InlineData(12, "+12")]
    [InlineData(0, "+0")]
    [InlineData(-12, "-12")]
    public void Compliment_reads_with_one_sign(int point, string text)
    {
        // A negative number brings its own minus, so a plus is put only before zero and above;
        // adding it throughout would give "+-12".
        Assert.Equal(text, PKBattleCompliment.FormatPoint(point));
    }

    [Fact]
    public void Shipped_comments_have_all_four_languages_and_the_feed_keeps_one_language_per_line()
    {
        using var game = GameTestHost.Start();
        Assert.True(FactoryPK.comments.Count >= 10);
        foreach (PKBattleCommentConfig c in FactoryPK.comments)
            foreach (PKCommentLanguage l in Enum.GetValues<PKCommentLanguage>())
                Assert.False(string.IsNullOrWhiteSpace(c.GetComment(l)));
        // A language outside the enum gives an empty text, not an exception.
        Assert.Equal(string.Empty, FactoryPK.comments[0].GetComment((PKCommentLanguage)9));
        Assert.Equal(4, FactoryPK.typeRequired.Length);

        var feed = new PKBattleComment(5, 9);
        Assert.Equal(Enum.GetValues<PKCommentLanguage>().ToHashSet(), feed.languages.ToHashSet());
        for (int k = 0; k < 12; k++)
        {
            PKBattleCommentLine line = feed.Fill(k);
            Assert.Equal(feed.languages[k % 4], line.language);
            Assert.Contains(FactoryPK.comments, c => c.GetComment(line.language) == line.comment);
            // The feed was built with 5 and 9 and the counts stay within 5 to 8, so the upper
            // bound is exclusive.
            Assert.InRange(line.reactionCount, 5, 8);
            Assert.InRange(line.reactions.Length, 2, 3);
            Assert.Equal(line.reactions.Length, line.reactions.Distinct().Count());
        }
        // Speed 40: a line wraps only once past Y 30, and always jumps 390 down.
        Assert.Equal((29.4f, false), feed.Scroll(29f, 0.01f));
        (float y, bool wrapped) = feed.Scroll(29.5f, 0.05f);
        Assert.True(wrapped);
        // 29.5 + 40 × 0.05 = 31.5 is past 30, so the line lands at 31.5 − 390 = −358.5. The 1.5 of
        // overshoot is carried along, not dropped.
        Assert.Equal(31.5f - 390f, y, 3);
    }

    [Fact]
    public void An_empty_comment_list_gives_empty_lines()
    {
        using var game = GameTestHost.Start();
        game.Use(FactoryPK.Create());
        PKBattleCommentLine line = new PKBattleComment().Fill(3);
        Assert.Equal(string.Empty, line.comment);
        Assert.Empty(PKBattleComment.PickReactions(0));
    }

    [Fact]
    public void A_comment_missing_in_a_line_language_gives_that_line_an_empty_text()
    {
        using var game = GameTestHost.Start();
        game.Use(FactoryPK.Create([new PKBattleCommentConfig("Đẹp quá", "", "멋져요", "")]));
        var feed = new PKBattleComment();
        // Four lines in a row meet each language once, so both the filled and the empty texts are
        // covered.
        for (int k = 0; k < 4; k++)
        {
            PKBattleCommentLine l = feed.Fill(k);
            string expected = l.language switch
            {
                PKCommentLanguage.Vietnamese => "Đẹp quá",
                PKCommentLanguage.Korean => "멋져요",
                _ => string.Empty,
            };
            Assert.Equal(expected, l.comment);
        }
    }

    [Fact]
    public void Every_pk_start_draws_its_rival_afresh_so_a_name_can_come_twice_in_a_row()
    {
        using var game = GameTestHost.Start(seed: 21);
        game.Use(new FactoryRanking([new RankingData("Ada", "fr", 500, 0), new RankingData("Bo", "vn", 400, 1)]));
        var names = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            GameManager.PlayPK();
            names.Add(GameManager.pkEnemyName!);
        }
        Assert.Equal(new HashSet<string> { "Ada", "Bo" }, names.ToHashSet());
        // With two names, a rule against repeats would force strict alternation. One equal
        // neighbour among the 29 pairs is enough to show that there is no such rule.
        Assert.Contains(Enumerable.Range(1, names.Count - 1), i => names[i] == names[i - 1]);
    }
}
