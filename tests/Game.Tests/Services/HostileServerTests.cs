/*
 * Feeds the game's service layer bad addresses, out-of-range values, malformed JSON and planted
 * files, and checks both the outcome and what is logged. The tests work inside a ServiceRun, which
 * supplies the clock, the log capture and, where asked for, a local server; the development
 * server's config check is the exception and starts its server directly. Request tests swap a
 * counting handler into the static Http class and must put the default back in a finally block.
 * File tests plant their file or link before the code under test first opens that path.
 */
using System.Diagnostics;
using Engine;
using Korvel;
using VelvetRunway.DevServer;

namespace Game.Tests.Services;

/// <summary>What a hostile or careless server (or a planted service file) can send, and what the game makes of it.</summary>
public class HostileServerTests
{
    /// <summary>Counts what would have gone out, answering nothing.</summary>
    private sealed class CountingHandler : HttpMessageHandler
    {
        /// <summary>
        /// Raised through Interlocked because requests may be sent from different threads.
        /// </summary>
        public int sent;

        /// <summary>
        /// Answers with status 200 and an empty JSON object, so a request that gets this far counts
        /// as a success and the network is not touched.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref sent);
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("{}") });
        }
    }

    [Theory]
    [InlineData("http://cdn.example.com/costume.csv", false)]
    [InlineData("http://10.0.0.8/costume.csv", false)]
    [InlineData("ftp://127.0.0.1/costume.csv", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("//cdn.example.com/costume.csv", false)]
    [InlineData("https://cdn.example.com/costume.csv", true)]
    [InlineData("http://127.0.0.1:5080/costume.csv", true)]
    [InlineData("http://localhost/costume.csv", true)]
    public void Only_https_or_loopback_http_addresses_are_requested(string url, bool sent)
    {
        using var run = new ServiceRun();
        var handler = new CountingHandler();
        // The handler is static state: without the finally below, later tests would send their
        // requests into this counter.
        Http.UseHandler(handler);
        try
        {
            HttpResult? result = null;
            // The callback must run for a refusal as well, with success false, or a caller waiting
            // for its result would wait for ever.
            ServiceHttp.Get(url, r => result = r);
            run.Settle();
            Assert.NotNull(result);
            Assert.Equal(sent ? 1 : 0, handler.sent);
            Assert.Equal(sent, result!.success);
            Assert.Equal(sent ? 0 : 1, Log.captured.Count(e => e.text.StartsWith("Request refused")));
        }
        finally { Http.UseDefaultHandler(); }
    }

    [Fact]
    public void A_catalogue_address_from_the_remote_configuration_is_held_to_https()
    {
        using var run = new ServiceRun();
        var handler = new CountingHandler();
        var catalogue = new Node("RemoteCSVCosplay").AddComponent<RemoteCSVCosplayConfig>();
        // Set before the first frame, because that is when the catalogue starts and uses its
        // records.
        RemoteCSVCosplayConfig.records = new RemoteCSVTests.CosplayRecords();
        run.host.Frame(0);
        run.UseServer(log: false);
        run.server.config["cosplayConfigVersion"] = "4";
        run.server.config["cosplayConfigURL"] = "http://cdn.example.com/cosplay.csv";
        RemoteConfigManager.Init();
        run.Settle();
        // Swapped in only after the configuration has been fetched, since that fetch needs the
        // real transport. From here on the counter sees what the catalogue tries to send.
        Http.UseHandler(handler);
        try
        {
            // Long enough for the catalogue's retries, three at three-second gaps, so the zero
            // below covers them as well as a first attempt.
            run.Step(15);
            Assert.Equal(0, handler.sent);
            // The configuration offers version 4, but a version is recorded only with a delivered
            // file; recording it here would stop the real file from being taken later.
            Assert.NotEqual(4, RemoteCSVCosplayConfig.records.versionLocal);
            Assert.True(Log.captured.Count(e => e.text.StartsWith("Request refused")) >= 1);
            // The trailing question mark is the point: the address may appear in the log, but not
            // with a query behind it.
            Assert.DoesNotContain(Log.captured, e => e.text.Contains("http://cdn.example.com/cosplay.csv?"));
        }
        finally { Http.UseDefaultHandler(); }
        // A refusal has to end the download too, so that the flag is not left standing.
        Assert.False(catalogue.isDownloading);
    }

    /// <summary>Remote values outside their sane range: each is brought back with one log line.</summary>
    [Theory]
    [InlineData("winConditionPoint", "-5", "0", true)]
    [InlineData("resultCoinWin", "2000000000", "1000000", true)]
    [InlineData("giftFallTimeShowBetween", "-1", "0", true)]
    [InlineData("giftFallTimeShowStart", "-30", "0", true)]
    [InlineData("giftFallTimeShowStart", "12.5", "12.5", false)]
    [InlineData("resultRankPointLose", "0", "0", false)]
    public void Remote_values_are_clamped_to_their_range(string key, string value, string expected, bool logged)
    {
        using var run = new ServiceRun();
        var config = RemoteConfig.FromValues(new Dictionary<string, string> { [key] = value });
        // The key doubles as the field's name, so renaming a field in RemoteConfig breaks its row
        // here.
        var field = typeof(RemoteConfig).GetField(key)!;
        // Invariant culture keeps 12.5 written with a point whatever the machine's locale.
        Assert.Equal(expected, Convert.ToString(field.GetValue(config), System.Globalization.CultureInfo.InvariantCulture));
        // A changed value gives one line with the key in single quotes: -5 becomes 0 and is
        // logged. A value on the limit, such as 0, or inside it, such as 12.5, stays as it is and
        // gives none.
        Assert.Equal(logged ? 1 : 0, Log.captured.Count(e => e.text.Contains($"'{key}'") && e.text.Contains("is outside")));
    }

    [Fact]
    public void Advertising_times_below_zero_are_clamped_too()
    {
        using var run = new ServiceRun();
        var config = RemoteConfig.FromValues(new Dictionary<string, string>
        {
            ["adsConfigStr"] = "{\"timeStartToShowBanner\":-20,\"listTimeBetweenShowInterstitial\":[-3,5]}",
        });
        // The advertising settings travel as JSON inside one text value, so their numbers can be
        // checked only once DecodeData has unpacked them.
        config.DecodeData();
        Assert.Equal(0, config.adsConfig.timeStartToShowBanner);
        Assert.Equal(new[] { 0f, 5f }, config.adsConfig.listTimeBetweenShowInterstitial);
        // One line for -20 and one for -3; the 5 is in range and adds none.
        Assert.Equal(2, Log.captured.Count(e => e.text.Contains("is outside")));
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_value_and_says_so()
    {
        using var run = new ServiceRun();
        // A duplicate does not make the parse fail: 12 stays, -9 is dropped, and one log line
        // tells of it.
        Assert.True(LocalRemoteConfigService.TryParseFlat("{\"winConditionPoint\":\"12\",\"winConditionPoint\":\"-9\"}", out var values, out _));
        Assert.Equal("12", values["winConditionPoint"]);
        Assert.Single(Log.captured, e => e.text.Contains("appears more than once"));
    }

    [Fact]
    public void The_log_names_only_changed_keys_and_never_a_query_or_a_token()
    {
        using var run = new ServiceRun();
        run.UseServer(log: false);
        // The query holds the secret, so the log may show this address only up to the question
        // mark.
        run.server.config["cosplayConfigURL"] = "https://cdn.example.com/c.csv?sig=s3cr3t";
        run.server.config["appToken"] = "t0k3n";
        run.server.config["winConditionPoint"] = "12";
        RemoteConfigManager.Init();
        run.Settle();
        string first = Assert.Single(Log.captured, e => e.text.StartsWith("LoadRemoteConfig Complete")).text;
        Assert.Contains("cosplayConfigURL=https://cdn.example.com/c.csv", first);
        Assert.Contains("winConditionPoint=12", first);
        Assert.DoesNotContain(Log.captured, e => e.text.Contains("s3cr3t") || e.text.Contains("t0k3n"));

        // Cleared so that Assert.Single finds the second load's line alone. One value changes from
        // 12 to 13, and comparing the whole line proves that the unchanged keys are left out.
        Log.ClearCaptured();
        run.server.config["winConditionPoint"] = "13";
        run.Step(2);
        // Init has already run, so the second fetch goes through the sdk itself, and
        // LoadRemoteConfig in its callback takes over the fetched values.
        RemoteConfigManager.sdk!.FetchAndActivate(_ => RemoteConfigManager.LoadRemoteConfig());
        run.Settle();
        string second = Assert.Single(Log.captured, e => e.text.StartsWith("LoadRemoteConfig Complete")).text;
        Assert.Equal("LoadRemoteConfig Complete: winConditionPoint=13", second);
    }

    /// <summary>config.json files the development server is started with; each is built in its own folder.</summary>
    [Theory]
    [InlineData("[1, 2]", "not a list")]
    [InlineData("\"text\"", "not a text")]
    [InlineData("{\"adsConfigStr\": {\"nested\": 1}}", "\"adsConfigStr\" holds an object")]
    [InlineData("{\"blockAdsStr\": [\"a\"]}", "\"blockAdsStr\" holds a list")]
    [InlineData("{not json", "not valid JSON")]
    [InlineData("{\"winConditionPoint\": 12, \"tutorialEnabled\": \"false\"}", null)]
    public void The_development_server_names_a_config_that_is_not_flat(string json, string? says)
    {
        // The random part keeps the folders of repeated or parallel cases apart.
        string folder = Path.Combine(Path.GetTempPath(), "vr-dev-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "config.json"), json);
            using var server = DevServer.Start();
            // The outcome is the return value: null when the file was taken, otherwise a message
            // naming what is wrong with it.
            string? problem = server.LoadContent(folder);
            if (says == null)
            {
                Assert.Null(problem);
                // A bare JSON number is accepted and held as text, so 12 is read back as the
                // string 12.
                Assert.Equal("12", server.config["winConditionPoint"]);
            }
            else
            {
                Assert.Contains(says, problem);
                // A rejected file leaves nothing behind in the configuration.
                Assert.Empty(server.config);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>Service files of the data folder replaced by something hostile.</summary>
    [Theory]
    [InlineData("cache", "fifo")]
    [InlineData("cache", "link to /dev/zero")]
    [InlineData("cache", "oversized")]
    [InlineData("service file", "fifo")]
    [InlineData("service file", "link to /dev/zero")]
    [InlineData("service file", "oversized")]
    public async Task A_planted_service_file_is_set_aside_without_a_hang(string file, string what)
    {
        using var run = new ServiceRun();
        var service = new LocalRemoteConfigService("");
        string path = file == "cache" ? service.cachePath : KorvelServiceFile.userFilePath;
        // The folder may not exist yet, and neither the pipe, the link nor the file can be created
        // without it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (what)
        {
            case "fifo":
                // Opening a named pipe for reading blocks until someone opens it for writing, and
                // nobody here does.
                using (var p = Process.Start("mkfifo", new[] { path })!) p.WaitForExit();
                break;
            case "link to /dev/zero":
                // Reading this device never reaches an end, so a plain read to the end would not
                // return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // The text is valid JSON of a little over 2,097,152 characters (2 << 20), so its
                // size is the only ground for refusing it.
                File.WriteAllText(path, "{\"a\":\"" + new string('x', 2 << 20) + "\"}");
                break;
        }

        // Read on another thread so that a blocked read becomes a timeout after 20 seconds instead
        // of stalling the test run. A file set aside counts as 0 either way: no keys from the
        // cache, or null text from the service file.
        var read = Task.Run(() => file == "cache" ? service.keys!.Count() : KorvelServiceFile.ReadUserText()?.Length ?? 0);
        Assert.Equal(0, await read.WaitAsync(TimeSpan.FromSeconds(20)));
        // The planted entry is kept beside its old place under a new name, and there must be just
        // one such entry.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*"));
        Assert.Single(Log.captured, e => e.text.Contains("set aside"));
    }

    [Fact]
    public void The_analytics_log_never_writes_through_a_link_out_of_the_data_folder()
    {
        using var run = new ServiceRun();
        string victim = Path.Combine(Path.GetTempPath(), "vr-victim-" + Guid.NewGuid().ToString("N")[..8]);
        // Created empty, so that anything written through the link would show as text.
        File.WriteAllText(victim, "");
        try
        {
            var sink = new JsonLinesSink("analytics.jsonl");
            Directory.CreateDirectory(Path.GetDirectoryName(sink.path)!);
            // The link has to be in place before the first write, so that the sink meets it when
            // it opens its path.
            File.CreateSymbolicLink(sink.path, victim);
            // Five writes must give a single log line, so the refusal is reported once and not per
            // event.
            for (int i = 0; i < 5; i++) sink.Write("event", new KeyValuePair<string, object?>[] { new("event", "x") });
            Assert.Equal("", File.ReadAllText(victim));
            Assert.Single(Log.captured, e => e.text.Contains("out of the data folder"));
        }
        finally { File.Delete(victim); }
    }
}
