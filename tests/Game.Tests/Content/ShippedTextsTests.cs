/*
 * Checks shipped content instead of game logic: what the factories hold once GameTestHost has
 * started is measured against the limits the screens set. Each test starts its own host and
 * releases it at the end. The text and ladder tests collect faults in a list and assert on it
 * once, so one run names each bad entry, while the avatar test stops at the first bad picture.
 * Minimum counts keep a missing or nearly empty content file from passing because there was
 * nothing to check.
 */
using System.Text;
using Engine;
using Engine.Text;
using Game.Screens.PK;

namespace Game.Tests;

/// <summary>The authored spectator comments, the rival ladder and the avatars they point at, as shipped.</summary>
public class ShippedTextsTests
{
    // The battle feed shows each comment on one line of this width, shrinking the text down to this size.
    const float FeedLineWidth = 200f;
    const float FeedMinSize = 9f;

    /// <summary>
    /// Read from the enum, so a language added there is covered by both comment tests without a
    /// change here.
    /// </summary>
    static readonly PKCommentLanguage[] s_languages = Enum.GetValues<PKCommentLanguage>();

    [Fact]
    public void Every_comment_is_written_in_all_four_languages_without_repeats()
    {
        using var game = GameTestHost.Start();
        List<PKBattleCommentConfig> comments = FactoryPK.comments;
        Assert.True(comments.Count >= 40, $"{comments.Count} comments");
        var faults = new List<string>();
        foreach (PKCommentLanguage l in s_languages)
        {
            // A fresh set for each language: the same wording in two languages is no repeat. The
            // ordinal comparison lets texts differ by case alone.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < comments.Count; i++)
            {
                string text = comments[i].GetComment(l);
                if (string.IsNullOrWhiteSpace(text)) faults.Add($"{l} {i}: empty");
                else if (text != text.Trim()) faults.Add($"{l} {i}: stray spaces");
                // Decomposed accents draw as loose marks in the atlas; the texts must be precomposed.
                else if (!text.IsNormalized(NormalizationForm.FormC)) faults.Add($"{l} {i}: not NFC");
                // Stands outside the else chain, so a text with another fault is still checked for
                // repeats; two blank entries alike give two "empty" faults and one "repeats".
                if (!seen.Add(text)) faults.Add($"{l} {i}: repeats \"{text}\"");
            }
        }
        Assert.Empty(faults);
        Assert.False(Log.Contains("pk/"), string.Join("\n", Log.captured.Select(e => e.text)));
    }

    [Fact]
    public void Every_comment_draws_with_no_missing_glyph_and_fits_its_feed_line()
    {
        using var game = GameTestHost.Start();
        Assert.True(FontLibrary.LoadDefaults(Path.Combine(Content.root, "fonts")), "the game's fonts load");
        var layout = new TextLayout();
        var quads = new List<GlyphQuad>();
        var faults = new List<string>();
        int drawn = 0;
        var texts = FactoryPK.comments.SelectMany((c, i) => s_languages.Select(l => (text: c.GetComment(l), where: $"{l} {i}")))
            .Concat(FactoryRanking.datas.Select((d, i) => (text: d.name, where: $"rival {i}")));
        foreach (var (text, where) in texts)
        {
            var s = TextSettings.Default(FontLibrary.Get(FontKind.Regular), FeedMinSize);
            // Without wrapping, and in a box far wider than the feed line, the text stays on one
            // line and textSize.X is its full width.
            s.wrap = false;
            layout.Build(text, s, new Rect(0, 0, 4000, 100));
            layout.BuildQuads(1f, FontLibrary.atlas, quads);
            drawn += quads.Count;
            if (layout.missingGlyphs > 0)
                faults.Add($"{where}: no glyph for {string.Join(" ", layout.characters.Where(c => c.missing).Select(c => $"U+{c.codepoint:X4}").Distinct())}");
            // Rival names are checked for glyphs only; the label's prefix tells them from
            // comments, whose labels start with a language name.
            if (!where.StartsWith("rival", StringComparison.Ordinal) && layout.textSize.X > FeedLineWidth)
                faults.Add($"{where}: \"{text}\" is {layout.textSize.X:0} wide at size {FeedMinSize}");
        }
        Assert.Empty(faults);
        // Guards against a hollow pass: with no texts or no quads built, the fault list would be
        // empty too.
        Assert.True(drawn > 2000, $"{drawn} glyphs drawn");
    }

    [Fact]
    public void The_ladder_strictly_descends_from_at_most_50000_with_named_rivals_of_every_kind()
    {
        using var game = GameTestHost.Start();
        List<RankingData> ladder = FactoryRanking.datas;
        Assert.True(ladder.Count >= 200, $"{ladder.Count} rivals");
        Assert.InRange(ladder[0].point, FactoryRanking.dataPointRange.x, 50000);
        var faults = new List<string>();
        // Equal points are a fault as well, so no two rivals tie. With the order proven, the limit
        // on ladder[0] holds for the whole ladder.
        for (int i = 1; i < ladder.Count; i++)
            if (ladder[i].point >= ladder[i - 1].point) faults.Add($"{i}: {ladder[i]} after {ladder[i - 1]}");
        foreach (RankingData d in ladder)
        {
            if (d.point < FactoryRanking.dataPointRange.x) faults.Add($"{d}: below the range");
            if (d.name != d.name.Trim() || d.name.Length is < 3 or > 22 || !d.name.IsNormalized(NormalizationForm.FormC)) faults.Add($"{d}: name");
            if (d.country.Length != 2 || !d.country.All(char.IsAsciiLetterLower)) faults.Add($"{d}: country");
            if (d.avatarIndex < 0 || d.avatarIndex >= FactorySprite.avatarPaths.Count) faults.Add($"{d}: avatar");
        }
        Assert.Empty(faults);
        Assert.Equal(ladder.Count, ladder.Select(d => d.name).Distinct().Count());
        // Mixed: many countries, and every avatar in use.
        Assert.True(ladder.Select(d => d.country).Distinct().Count() >= 12);
        // The range check above has already passed, so as many distinct indices as paths means no
        // avatar is left out.
        Assert.Equal(FactorySprite.avatarPaths.Count, ladder.Select(d => d.avatarIndex).Distinct().Count());
    }

    [Fact]
    public void Every_avatar_the_tuning_names_loads_as_a_picture()
    {
        using var game = GameTestHost.Start();
        Assert.NotEmpty(FactorySprite.avatarPaths);
        for (int i = 0; i < FactorySprite.avatarPaths.Count; i++)
        {
            Sprite? s = FactorySprite.avatars[i];
            Assert.True(s is not null, $"{FactorySprite.avatarPaths[i]} is missing");
            // The files are snapshots of the PK screens' painting; the profile must show the same face as the battle.
            byte[] file = s!.texture.pixels!, painted = PKArt.Avatar(i).texture.pixels!;
            // Zip stops at the shorter array, so a size difference must fail here before the
            // average is taken.
            Assert.Equal(painted.Length, file.Length);
            // Bytes are subtracted as int, so 10 against 12 gives 2 and does not wrap around.
            double drift = file.Zip(painted, (a, b) => Math.Abs(a - b)).Average();
            Assert.True(drift < 1.5, $"{FactorySprite.avatarPaths[i]} differs from the painted avatar by {drift:0.00} per channel; rerun tools/avatarpaint");
        }
        // Folds each picture into one number and counts the distinct ones, so two identical
        // pictures under different paths fail.
        Assert.Equal(FactorySprite.avatarPaths.Count, FactorySprite.avatars.Select(a => a!.texture.pixels!.Aggregate(17, (h, b) => h * 31 + b)).Distinct().Count());
    }
}
