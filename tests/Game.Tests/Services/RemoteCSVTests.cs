/*
 * Follows the costume and cosplay price catalogues from built-in rows through download and parsing
 * to the records they write. A test sets the static records, creates a catalogue on a node and
 * runs a frame, at which the catalogue starts and writes its built-in rows if they are newer.
 * LoadConfig then offers a remote version and address, which leads to a download when that version
 * is newer still. Failed downloads are retried on the run's clock, so tests step it to see them.
 * The parser tests skip all this and call ParseCSV directly.
 */
using Engine;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Services;

public class RemoteCSVTests
{
    /// <summary>
    /// Keeps written prices in memory, where a later price for the same skin replaces the earlier
    /// one.
    /// </summary>
    private sealed class CostumeRecords : ICostumePriceRecords
    {
        /// <summary>
        /// Starts below 0, so that even a catalogue of version 0 counts as newer than an empty
        /// record.
        /// </summary>
        public int versionLocal { get; set; } = -1;
        public Dictionary<string, CostumePrice> prices = new();
        public int saves;
        public void SetPrice(string skin, CostumePrice price) => prices[skin] = price;
        public void Save() => saves++;
    }

    /// <summary>
    /// Internal rather than private because HostileServerTests uses it too.
    /// </summary>
    internal sealed class CosplayRecords : ICosplayRecords
    {
        public int versionLocal { get; set; } = -1;
        public Dictionary<int, (CosplayPrice price, int index)> rows = new();
        public int saves;
        public void SetPriceAndIndex(CostumeCharacterType t, CosplayPrice price, int index) => rows[(int)t] = (price, index);
        public void Save() => saves++;
    }

    /// <summary>
    /// Settle carries through both the configuration fetch and a first download it sets off, so
    /// callers can count requests straight after this. The versions are passed as text, as the
    /// configuration holds its values.
    /// </summary>
    private static void LoadConfig(ServiceRun run, int costumeVersion, int cosplayVersion = 0)
    {
        run.UseServer(log: false);
        run.server.config["costumePriceConfigVersion"] = costumeVersion.ToString();
        run.server.config["costumePriceConfigURL"] = run.server.costumeCsvUrl;
        run.server.config["cosplayConfigVersion"] = cosplayVersion.ToString();
        run.server.config["cosplayConfigURL"] = run.server.cosplayCsvUrl;
        RemoteConfigManager.Init();
        run.Settle();
        Assert.True(RemoteConfigManager.hasLoaded);
    }

    /// <summary>
    /// Fills the fields between creation and the first frame. The caller must set the static
    /// records and then run a frame, since the built-in row is written only then.
    /// </summary>
    private static RemoteCSVCostumeConfig Costume(int versionDefault, string url = "")
    {
        var c = new Node("RemoteCSVCostume").AddComponent<RemoteCSVCostumeConfig>();
        c._versionDefault = versionDefault;
        c._urlDefault = url;
        c._configs = new() { new() { skin = "builtin", price = new CostumePrice(CostumePrice.Type.Gem, 10) } };
        return c;
    }

    private static RemoteCSVCosplayConfig Cosplay(int versionDefault)
    {
        var c = new Node("RemoteCSVCosplay").AddComponent<RemoteCSVCosplayConfig>();
        c._versionDefault = versionDefault;
        c._configs = new() { new() { characterType = (CostumeCharacterType)2, price = new CosplayPrice(CosplayPrice.Type.Coin, 5) } };
        return c;
    }

    /// <summary>
    /// Two comparisons decide a case: built-in rows are written if they are newer than the stored
    /// version, then the remote file is fetched if it is newer than the result. With 3, 5, 4 the
    /// built-in rows are skipped and 5 is fetched; with 5, 5, 2 the built-in rows raise the record
    /// to 5 and nothing is left to fetch.
    /// </summary>
    [Theory]
    // built-in, remote, persistent before → downloaded, persistent after
    [InlineData(3, 3, -1, false, 3)]
    [InlineData(3, 5, 4, true, 5)]
    [InlineData(5, 5, 2, false, 5)]
    [InlineData(5, 5, 7, false, 7)]
    [InlineData(3, 5, 5, false, 5)]
    [InlineData(3, 5, 6, false, 6)]
    [InlineData(3, 2, -1, false, 3)]
    [InlineData(-1, 0, -1, true, 0)]
    public void The_newest_catalogue_is_written_once(int builtIn, int remote, int local, bool downloads, int after)
    {
        using var run = new ServiceRun();
        var records = new CostumeRecords { versionLocal = local };
        RemoteCSVCostumeConfig.records = records;
        run.server.costumeCsv = "a,30,false,\n";
        int updates = 0;
        // Kept in a variable because the finally block must hand the same delegate to Unsubscribe;
        // the bus is static and would otherwise go on calling it in later tests.
        Action<EventCostumeChoiceItemUpdate> onUpdate = _ => updates++;
        StaticBus<EventCostumeChoiceItemUpdate>.Subscribe(onUpdate);
        try
        {
            var c = Costume(builtIn);
            run.host.Frame(0);
            Assert.Equal(local < builtIn, records.prices.ContainsKey("builtin"));
            LoadConfig(run, remote);
            Assert.Equal(downloads ? 1 : 0, run.server.RequestCount("/csv/costume.csv"));
            Assert.Equal(downloads, records.prices.TryGetValue("a", out var p) && p == new CostumePrice(CostumePrice.Type.Gem, 30));
            Assert.Equal(after, records.versionLocal);
            // One event per write: 3, 5, 4 gives one for the download, and 5, 5, 2 one for the
            // built-in rows. A case where nothing is newer gives none.
            Assert.Equal((local < builtIn ? 1 : 0) + (downloads ? 1 : 0), updates);
            Assert.Null(c._configs);
            // The rows are gone once written: a later save has nothing to write and says so.
            Assert.False(c.SaveRemoteData());
            Assert.Equal(after, records.versionLocal);
        }
        finally { StaticBus<EventCostumeChoiceItemUpdate>.Unsubscribe(onUpdate); }
    }

    [Fact]
    public void Failed_downloads_are_retried_three_times_three_seconds_apart()
    {
        using var run = new ServiceRun();
        var records = new CostumeRecords();
        RemoteCSVCostumeConfig.records = records;
        run.server.Fail("/csv/costume.csv");
        var c = Costume(0);
        run.host.Frame(0);
        LoadConfig(run, 4);
        // The first attempt was already made inside LoadConfig, so the loop below counts the
        // retries, requests 2 to 4.
        Assert.Equal(1, run.server.RequestCount("/csv/costume.csv"));
        for (int n = 2; n <= 4; n++)
        {
            // Each turn checks both sides of the three-second wait: nothing new at 2.9 seconds,
            // one more request at 3.0.
            run.Step(2.9f);
            Assert.Equal(n - 1, run.server.RequestCount("/csv/costume.csv"));
            run.Step(0.1f);
            Assert.Equal(n, run.server.RequestCount("/csv/costume.csv"));
        }
        // Room for ten more retries, yet the count stays at one attempt plus three retries.
        run.Step(30);
        Assert.Equal(4, run.server.RequestCount("/csv/costume.csv"));
        Assert.Equal(3, c.reloadAttempCount);
        // Version 0 comes from the built-in rows; the failed version 4 must not be recorded.
        Assert.Equal(0, records.versionLocal);
    }

    /// <summary>Bodies a server answered 200 with that hold no row the catalogue can read.</summary>
    [Theory]
    [InlineData("type,price,kind\n5,1,GEM\n")]
    [InlineData("\n5,1,GEM")]
    [InlineData("garbage")]
    [InlineData("<html><body>Service unavailable</body></html>")]
    [InlineData("\n\n")]
    public void A_delivered_file_without_a_readable_row_is_a_failure_and_the_real_catalogue_still_comes(string body)
    {
        using var run = new ServiceRun();
        var records = new CosplayRecords();
        RemoteCSVCosplayConfig.records = records;
        run.server.cosplayCsv = body;
        var c = Cosplay(0);
        run.host.Frame(0);
        // This save is the built-in row's. The count must still be 1 after the bad body, which
        // shows that nothing from it was written.
        Assert.Equal(1, records.saves);
        LoadConfig(run, 0, cosplayVersion: 6);
        Assert.Equal(0, records.versionLocal);
        Assert.Equal(1, records.saves);
        Assert.Equal(1, c.reloadAttempCount);

        // Retried as a failure is; the real file of that version is taken when it comes.
        run.server.cosplayCsv = "3,150,COIN\n";
        // Ten seconds would allow three retries, but the first one succeeds, so there are two
        // requests in all.
        run.Step(10);
        Assert.Equal(2, run.server.RequestCount("/csv/cosplay.csv"));
        // Had the bad body been recorded as version 6, the real file would no longer count as
        // newer and would not be fetched.
        Assert.Equal(6, records.versionLocal);
        Assert.Equal(2, records.saves);
    }

    [Fact]
    public void A_catalogue_created_after_the_configuration_loaded_still_downloads_at_start()
    {
        using var run = new ServiceRun();
        var records = new CostumeRecords();
        RemoteCSVCostumeConfig.records = records;
        run.server.costumeCsv = "b,12,false,\n";
        // Called before the catalogue exists, so the catalogue cannot rely on hearing of the load
        // and has to look at the configuration when it starts.
        LoadConfig(run, 2);
        Costume(1);
        run.host.Frame(0);
        run.Settle();
        Assert.Equal(1, run.server.RequestCount("/csv/costume.csv"));
        // Both steps ran: built-in version 1 is newer than -1 and writes its row, then remote
        // version 2 is newer than 1.
        Assert.Equal(2, records.versionLocal);
        Assert.Equal(new CostumePrice(CostumePrice.Type.Gem, 12), records.prices["b"]);
        Assert.True(records.prices.ContainsKey("builtin"));
    }

    [Fact]
    public void A_body_over_one_megabyte_is_refused_and_retried()
    {
        using var run = new ServiceRun();
        var records = new CostumeRecords();
        RemoteCSVCostumeConfig.records = records;
        // Built from readable rows, so size is the only ground for refusal. The loop stops at the
        // first length over the limit, at most one 11-character row beyond it.
        var big = new System.Text.StringBuilder();
        while (big.Length <= RemoteCSV.MaxBodyBytes) big.Append("a,1,false,\n");
        run.server.costumeCsv = big.ToString();
        Costume(0);
        run.host.Frame(0);
        LoadConfig(run, 3);
        Assert.Equal(0, records.versionLocal);
        Assert.False(records.prices.ContainsKey("a"));
        run.server.costumeCsv = "a,1,false,\n";
        // One retry gap; the smaller body is then taken under the same version.
        run.Step(3);
        Assert.Equal(3, records.versionLocal);
    }

    [Fact]
    public void Destroying_a_catalogue_cancels_its_pending_retry()
    {
        using var run = new ServiceRun();
        RemoteCSVCostumeConfig.records = new CostumeRecords();
        run.server.Fail("/csv/costume.csv");
        var c = Costume(0);
        run.host.Frame(0);
        LoadConfig(run, 4);
        Node.Destroy(c.node);
        // Runs a frame so that the destruction takes effect before the clock moves on.
        run.host.Frame(0);
        run.Step(10);
        Assert.Equal(1, run.server.RequestCount("/csv/costume.csv"));
        // The timer itself must be gone, not merely fire without sending a request.
        Assert.Equal(0, ServiceTimers.activeCount);
    }

    /// <summary>
    /// No records are assigned here, so the catalogues write to DataCostume and DataCosplay.
    /// </summary>
    [Fact]
    public void Left_to_themselves_the_catalogues_write_the_player_records()
    {
        using var run = new ServiceRun();
        CostumeManager.instance!.Construct(
            [new Costume("hair/bob", CostumeType.Hair, CostumeCharacterType.Default), new Costume("shirt/sailor", CostumeType.Shirt, CostumeCharacterType.Default)], []);
        // Three costume entries share one line, divided by an empty cell. The cosplay file has one
        // entry per line.
        run.server.costumeCsv = "hair/bob,30,false,,shirt/sailor,0,true,,hair/none,5,false,\n";
        run.server.cosplayCsv = "5,150,COIN\n1,0,FREE\n3,0,REWARD\n";
        new Node("RemoteCSVCostume").AddComponent<RemoteCSVCostumeConfig>()._urlDefault = run.server.costumeCsvUrl;
        new Node("RemoteCSVCosplay").AddComponent<RemoteCSVCosplayConfig>();
        run.host.Frame(0);
        LoadConfig(run, 2, cosplayVersion: 4);
        Assert.Equal(2, DataCostume.versionLocal.value);
        Assert.Equal(new CostumePrice(CostumePrice.Type.Gem, 30), DataCostume.Get("hair/bob").price);
        Assert.Equal(CostumePrice.reward, DataCostume.Get("shirt/sailor").price);
        // A name this build has no item for keeps its price for the build that has it.
        Assert.Equal(new CostumePrice(CostumePrice.Type.Gem, 5), DataCostume.Get("hair/none").price);
        Assert.Equal(4, DataCosplay.versionLocal.value);
        Assert.Equal(new CosplayPrice(CosplayPrice.Type.Coin, 150), DataCosplay.Get(CostumeCharacterType.MoonlitDoll).price);
        // The index is the row's place in the file: character 5 stands first and gets 0, character
        // 1 gets 1 and character 3 gets 2.
        Assert.Equal(0, DataCosplay.Get(CostumeCharacterType.MoonlitDoll).index);
        Assert.Equal(1, DataCosplay.Get(CostumeCharacterType.Default).index);
        Assert.Equal(2, DataCosplay.Get((CostumeCharacterType)3).index);
    }

    /// <summary>
    /// Pairs a file with the rows expected from it, written as skin:type:price. A true flag makes a
    /// reward priced 0 whatever the number says; otherwise a price of 0 or below is free. An
    /// unreadable price or flag ends the reading but keeps the rows before it, so a bad b also
    /// loses c. An entry cut short is dropped, empty cells before a name are skipped, and the usual
    /// line endings all work.
    /// </summary>
    public static TheoryData<string, string> CostumeFiles => new()
    {
        { "a,30,false,\n", "a:Gem:30" },
        { "a,0,true,x", "a:Reward:0" },
        { "a,7,TRUE,", "a:Reward:0" },
        { "a,0,false,", "a:Free:0" },
        { "a,30,false,,b,40", "a:Gem:30" },
        { "a,30,false,,b,40,False,\nc,1,false,", "a:Gem:30 b:Gem:40 c:Gem:1" },
        { "\n\na,1,false\r\nb,2,false\rc,3,false", "a:Gem:1 b:Gem:2 c:Gem:3" },
        { ",,,,a,1,false,", "a:Gem:1" },
        { "a,-5,false,\nb,2,false,", "a:Free:0 b:Gem:2" },
        { "a,-5,true,\nb,2,false,", "a:Reward:0 b:Gem:2" },
        { "a,lots,false,\nb,2,false,", "" },
        { "a,1,false,,b,,false,\nc,2,false,", "a:Gem:1" },
        { "ghost,2,false,\nb,2,false,", "ghost:Gem:2 b:Gem:2" },
        { "a,2,maybe,\nb,2,false,", "" },
        { "a,2", "" },
    };

    [Theory]
    [MemberData(nameof(CostumeFiles))]
    public void Costume_price_rows(string text, string expected)
    {
        using var host = HeadlessHost.Start();
        RemoteCSVCostumeConfig.records = new CostumeRecords();
        // Made without a node, so none of the start-up or download steps run and only the parser
        // is tested.
        var c = new RemoteCSVCostumeConfig();
        int n = c.ParseCSV(text);
        var got = string.Join(" ", c._configs!.Select(r => $"{r.skin}:{r.price.type}:{r.price.value}"));
        Assert.Equal(expected, got);
        // The return value is the number of rows kept, 0 when nothing could be read.
        Assert.Equal(c._configs!.Count, n);
    }

    /// <summary>
    /// Pairs a file with its expected rows as character:type:price. The kind must match exactly:
    /// coin in small letters or with a blank before it becomes Free but keeps its price. A negative
    /// price skips its row and reading goes on, while a cell that is not a number, a blank line or
    /// a short row ends it. Character numbers are not checked, so 99 passes, and extra cells are
    /// ignored.
    /// </summary>
    public static TheoryData<string, string> CosplayFiles => new()
    {
        { "5,150,COIN\n2,0,FREE\n", "5:Coin:150 2:Free:0" },
        { "5,150,coin", "5:Free:150" },
        { "5,150,REWARD,extra", "5:Reward:150" },
        { "5,150,GEM\r\n6,1,REWARD\r\n", "5:Gem:150 6:Reward:1" },
        { "5,150, COIN", "5:Free:150" },
        { "type,price,kind\n5,1,GEM", "" },
        { "99,1,GEM\n0,1,GEM\n5,1,GEM", "99:Gem:1 0:Gem:1 5:Gem:1" },
        { "5,-1,COIN\n7,1,COIN", "7:Coin:1" },
        { "5,1,COIN\n6,x,COIN\n7,1,COIN", "5:Coin:1" },
        { "5,1,GEM\n\n6,1,GEM", "5:Gem:1" },
        { "5,1", "" },
    };

    [Theory]
    [MemberData(nameof(CosplayFiles))]
    public void Cosplay_rows(string text, string expected)
    {
        using var host = HeadlessHost.Start();
        RemoteCSVCosplayConfig.records = new CosplayRecords();
        var c = new RemoteCSVCosplayConfig();
        c.ParseCSV(text);
        // The cast prints the number for known characters too, where the enum alone would print a
        // name.
        Assert.Equal(expected, string.Join(" ", c._configs!.Select(r => $"{(int)r.characterType}:{r.price.type}:{r.price.value}")));
    }
}
