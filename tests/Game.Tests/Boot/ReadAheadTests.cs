/*
 * Checks that work done ahead on a worker gives the same result as doing it on demand. One test
 * compares CostumeCatalogue.BeginLoad followed by Take with a plain Load; two others pair
 * CharacterRigData.ReadAhead with the Load that follows it. Each test starts a GameTestHost and
 * owns a temporary folder, and Dispose puts the static Content.root back because the catalogue
 * test points it at that folder.
 */
using Engine;
using Game.Art;

namespace Game.Tests.Boot;

/// <summary>The catalogue and the rig read on workers while the splash shows, and handed to their first reader.</summary>
public sealed class ReadAheadTests : IDisposable
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    readonly GameTestHost _game = GameTestHost.Start();
    readonly string _root = Content.root;
    readonly string _dir = Directory.CreateTempSubdirectory("vr-ahead-").FullName;

    public void Dispose()
    {
        Content.root = _root;
        _game.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task A_catalogue_read_ahead_is_the_one_read_now_and_its_problems_reach_the_log_only_when_taken()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "costume"));
        File.WriteAllText(Path.Combine(_dir, "costume", "cat.json"), """{ "items": [ { "skin": "hair_a", "slot": "Hair" }, { "skin": "bad_one" } ], "characters": [] }""");
        File.WriteAllText(Path.Combine(_dir, "costume", "cat-2.json"), """{ "items": [ { "skin": "hat_b", "slot": "Hat" } ] }""");
        Content.root = _dir;
        var now = CostumeCatalogue.Load("costume/cat");
        // The plain Load has met the same broken entry, so the capture is emptied here and the
        // single warning counted below can only belong to the read-ahead.
        Log.ClearCaptured();

        var pending = CostumeCatalogue.BeginLoad("costume/cat");
        await pending.done.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(Log.Contains("bad_one"), "a worker wrote to the log");
        var (ahead, checks) = pending.Take();

        Assert.Equal(now.costumes.Select(c => (c.skin, c.type, c.index)), ahead.costumes.Select(c => (c.skin, c.type, c.index)));
        Assert.Equal(now.problems, ahead.problems);
        Assert.Single(Log.captured, e => e.level == LogLevel.Warning && e.text.Contains("bad_one"));
        // The load-time checks ran on the worker too: this catalogue has no base outfit.
        Assert.Contains(checks, c => c.Contains("no Default set"));
    }

    [Fact]
    public async Task The_rig_read_ahead_goes_to_the_next_load_of_its_folder_once()
    {
        var ahead = CharacterRigData.ReadAhead(Shipped);
        var first = CharacterRigData.Load(Shipped);
        // The same instance proves that Load used the pending read; the next Load returns another
        // object, so one reader uses the read-ahead up.
        Assert.Same(await ahead, first);
        Assert.NotSame(first, CharacterRigData.Load(Shipped));
    }

    [Fact]
    public void A_broken_rig_read_ahead_fails_its_load_as_reading_it_then_would()
    {
        foreach (string sub in new[] { "art", "rig" })
            CopyTree(Path.Combine(Shipped, sub), Path.Combine(_dir, sub));
        File.WriteAllText(Path.Combine(_dir, CharacterRigData.SkeletonFile), "{ \"bones\": [");

        // The returned task is not awaited, so the parse failure is seen only through Load.
        CharacterRigData.ReadAhead(_dir);
        var e = Assert.Throws<ArtFormatException>(() => CharacterRigData.Load(_dir));
        Assert.Contains(CharacterRigData.SkeletonFile, e.Message);
    }

    static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, as the loop above then creates nothing;
        // otherwise the folder exists already and this call does nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
