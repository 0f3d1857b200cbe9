/*
 * Loads the prize table and the rig files from the content folder and holds them against the prize
 * type enum and the skin list in GachaArt. A failure can therefore come from edited data as well
 * as from edited code. The typo test is the exception: it writes its own table into the host's
 * data folder to see how the loader treats bad entries.
 */
using Engine;
using Engine.Skeleton;
using Game.Screens.Gacha;

namespace Game.Tests.Gacha;

/// <summary>The shipped gacha content: the prize table and the two rigs with their pictures.</summary>
public sealed class GachaContentTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_shipped_prize_table_reads_cleanly_and_pays_every_kind()
    {
        var content = GachaContent.Load(Path.Combine(Content.root, GachaContent.File));
        // The loader reports rejected entries as warnings, so a quiet log means that no prize was
        // dropped.
        Assert.DoesNotContain(Log.captured, e => e.level >= LogLevel.Warning);
        // Both sides are sorted and compared whole, so a new enum member without a prize in the
        // table fails here.
        Assert.Equal(Enum.GetValues<GachaMachineRewardType>().Order(), content.rewards.Select(c => c._type).Distinct().Order());
        Assert.All(content.rewards, c => Assert.True(c._chance > 0));
        // Backups are what is left once nothing can be unlocked: coins and rolls only.
        Assert.NotEmpty(content.rewardsBackup);
        Assert.All(content.rewardsBackup, c => Assert.Contains(c._type, new[] { GachaMachineRewardType.Coin, GachaMachineRewardType.Spin }));
    }

    [Fact]
    public void A_prize_table_with_a_typo_leaves_that_prize_out_and_says_so()
    {
        string path = Path.Combine(_game.dataPath, "gacha.json");
        Directory.CreateDirectory(_game.dataPath);
        // The negative chance and the zero count are each dropped with one warning, which leaves
        // only (2, Coin, 10).
        File.WriteAllText(path, """{ "rewards": [ { "chance": 2, "type": "Coin", "count": 10 }, { "chance": -1, "type": "Spin", "count": 1 }, { "chance": 1, "type": "Coin", "count": 0 } ] }""");
        var content = GachaContent.Load(path);
        Assert.Equal([(2f, GachaMachineRewardType.Coin, 10)], content.rewards.Select(c => (c._chance, c._type, c._count)));
        Assert.Equal(2, Log.captured.Count(e => e.level == LogLevel.Warning));
        // A missing file gives an empty table and no exception. It is loaded after the warnings
        // were counted, so it cannot disturb that number.
        Assert.Empty(GachaContent.Load(Path.Combine(_game.dataPath, "missing.json")).rewards);
    }

    public static TheoryData<string, string[]> Rigs => new()
    {
        { GachaArt.MachineFile, ["idle", "roll", "finish"] },
        { GachaArt.BallFile, ["idle", "open"] },
    };

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Each_rig_has_its_animations_a_skin_per_capsule_kind_and_a_picture_for_every_attachment(string file, string[] animations)
    {
        var data = SkeletonJson.ReadFile(Path.Combine(Content.root, file));
        // Comparing a null duration with 0 gives false, so a missing animation and one of zero
        // length fail alike.
        Assert.All(animations, a => Assert.True(data.FindAnimation(a)?.duration > 0, $"{file}: no animation {a}"));
        foreach (var kind in GachaArt.Skins)
        {
            var skin = data.FindSkin(kind);
            Assert.NotNull(skin);
            Assert.NotEqual(0, skin.count);
        }
        var paths = data.skins.SelectMany(s => s.entries).Select(e => e.attachment).OfType<RegionAttachment>().Select(a => a.path).Distinct().ToList();
        Assert.NotEmpty(paths);
        // The pattern fails both when there is no picture and when its texture has no width.
        Assert.All(paths, p => Assert.True(GachaArt.Get(p) is { texture.width: > 0 }, $"{file}: nothing painted for {p}"));

        // Every capsule kind changes what the rig shows, and each kind differently.
        var looks = GachaArt.Skins.Select(kind => string.Join(",", data.FindSkin(kind)!.entries.Select(e => ((RegionAttachment)e.attachment).path).Order())).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }
}
