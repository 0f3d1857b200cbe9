/*
 * Checks KorvelLog, the analytics client, against a local server that records each request. A
 * ServiceRun supplies the host and server, Start points the client at it, Settle lets requests in
 * flight finish, and Step moves the clock to the next retry. The client first asks for a session;
 * events logged earlier wait in pendingRequests and go out once it is granted. The tests then read
 * the recorded paths, which show the wire format, the order and the number of attempts. Two
 * further tables cover the query text and the version number.
 */
using Engine;
using Korvel;

namespace Game.Tests.Services;

public class KorvelLogTests
{
    private enum Mode { PLAY }

    /// <summary>
    /// Points the client at the test server before Init, which sends the session request. A failure
    /// or redirect meant for that request, or a stored client id, has to be set up before this
    /// call; the session itself is there only after a Settle.
    /// </summary>
    private static KorvelLog Start(ServiceRun run)
    {
        run.UseServer(config: false);
        KorvelLog.Init();
        return KorvelLog.Instance!;
    }

    /// <summary>
    /// Returns path and query in the order of arrival and still escaped, so the tests compare
    /// exactly what went over the wire.
    /// </summary>
    private static string[] Paths(ServiceRun run, string contains) =>
        run.server.requests.Select(r => r.pathAndQuery).Where(p => p.Contains(contains, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Scalars take a lower-case type letter and arrays an upper-case one, while strings and
    /// enumeration names go without. Array items are joined by semicolons, so a semicolon inside an
    /// item is escaped: "a;b" and "c d" become _Sa%3Bb;c+d. A repeated key keeps its first position
    /// but takes its last value, and a key without a value is dropped.
    /// </summary>
    public static TheoryData<object?[], string> Queries => new()
    {
        { new object?[] { "countPlay", 3, "state", "PLAY" }, "countPlay=_i3&state=PLAY" },
        { new object?[] { "f", 1.5f, "d", 2.25, "l", 9000000000L, "b", true, "n", false }, "f=_f1.5&d=_d2.25&l=_l9000000000&b=_bTrue&n=_bFalse" },
        { new object?[] { "i", new[] { 1, -2 }, "s", new[] { "a;b", "c d" }, "bs", new[] { true, false } }, "i=_I1;-2&s=_Sa%3Bb;c+d&bs=_BTrue;False" },
        { new object?[] { "fl", new[] { 0.5f, 2f }, "ll", new[] { 1L }, "dd", new[] { 0.25 } }, "fl=_F0.5;2&ll=_L1&dd=_D0.25" },
        { new object?[] { "text", "a b&c" }, "text=a+b%26c" },
        { new object?[] { "e", Mode.PLAY, "u", "é=?" }, "e=PLAY&u=%C3%A9%3D%3F" },
        { new object?[] { "k y&z", 1 }, "k+y%26z=_i1" },
        { new object?[] { "a", 1, "b", 2, "a", 3 }, "a=_i3&b=_i2" },
        { new object?[] { "a", 1, "dangling" }, "a=_i1" },
        { new object?[] { "big", 1e20f }, "big=_f1E%2B20" },
        { new object?[0], "" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Values_are_written_with_their_type_prefix_and_escaped(object?[] keyValues, string expected) =>
        Assert.Equal(expected, KorvelLogQuery.Build(keyValues));

    /// <summary>
    /// The second number is the version. With an abTest of 3, "1.23" gives 23 x 1000 + 3 = 23003,
    /// while -1 adds nothing. Text that doesn't fit gives 1.
    /// </summary>
    [Theory]
    [InlineData("1.23", -1, 23)]
    [InlineData("2.5", -1, 5)]
    [InlineData("1.7.2", -1, 7)]
    [InlineData("2.5.1", -1, 1)]
    [InlineData("1.23", 3, 23003)]
    [InlineData("1.x", -1, 1)]
    [InlineData("", -1, 1)]
    [InlineData("7", -1, 1)]
    public void App_version_rule(string text, int abTest, int expected)
    {
        using var host = HeadlessHost.Start();
        Log.capture = true;
        Log.ClearCaptured();
        Assert.Equal(expected, KorvelLog.AppVersion(text, abTest));
        // Here 1 also marks the fallback, so rows expecting it must find the error line. A version
        // whose true result is 1 couldn't be added to this table.
        Assert.Equal(expected == 1, Log.Contains("Version Code format invalid. You murst use format: 1.1, 1.2, 1.3, ...", LogLevel.Error));
        Log.capture = false;
    }

    [Fact]
    public void Events_logged_before_the_session_are_sent_after_it_in_order_on_the_wire_format()
    {
        using var run = new ServiceRun();
        // Two failures make the third session request the first to succeed; with five seconds
        // between attempts, that comes about ten seconds in.
        run.server.Fail("/log/v1/session_start", times: 2);
        var log = Start(run);
        KorvelLog.Log("log_play", "countPlay", 3, "state", "PLAY");
        KorvelLog.Log("log_evt", "location", "a b&c", "eventName", "game_mode");
        KorvelLog.Log("odd/name", new object?[0]);

        run.Settle();
        Assert.Single(Paths(run, "session_start"));
        // 4.9 seconds falls just short of the retry and the next 0.2 crosses it, which pins the
        // delay at five seconds.
        run.Step(4.9f);
        Assert.Single(Paths(run, "session_start"));
        run.Step(0.2f);
        Assert.Equal(2, Paths(run, "session_start").Length);
        // Events need a session, so nothing may reach the log path while the start keeps failing.
        Assert.Empty(Paths(run, "/log/v1/log/"));
        run.Step(5);
        var c = log.clientId!;
        Assert.Matches("^[a-z0-9]{24}$", c);
        Assert.Equal(3, Paths(run, "session_start").Length);
        Assert.Equal($"/log/v1/session_start/vrun/{c}?version=_i{log.appVersion}&platform=_i4", Paths(run, "session_start")[2]);
        // The order must match the order of the calls. The slash in the last name is escaped, so
        // the name stays a single path segment.
        Assert.Equal(new[]
        {
            $"/log/v1/log/vrun/{c}/log_play?countPlay=_i3&state=PLAY",
            $"/log/v1/log/vrun/{c}/log_evt?location=a+b%26c&eventName=game_mode",
            $"/log/v1/log/vrun/{c}/odd%2Fname",
        }, Paths(run, "/log/v1/log/"));
        Assert.Equal("sess-000001", log.sessionId);
        Assert.Empty(log.pendingRequests);
    }

    [Fact]
    public void A_failing_event_is_tried_six_times_two_seconds_apart_then_dropped()
    {
        using var run = new ServiceRun();
        var log = Start(run);
        run.Settle();
        Assert.NotNull(log.sessionId);
        // No count is given, so this event keeps failing for as long as it is tried. The path
        // needs the client id, hence the wait for the session first.
        run.server.Fail("/log/v1/log/vrun/" + log.clientId + "/doomed");

        KorvelLog.Log("doomed", "n", 1);
        run.Settle();
        Assert.Equal(2, Paths(run, "/doomed").Length); // the direct send, then the queue at once
        // Two attempts are already made, and each of the four rounds adds one: none after 1.9
        // seconds, one at 2.0. That makes 2 + 4 = 6.
        int[] expected = { 3, 4, 5, 6 };
        foreach (var n in expected)
        {
            run.Step(1.9f);
            Assert.Equal(n - 1, Paths(run, "/doomed").Length);
            run.Step(0.1f);
            Assert.Equal(n, Paths(run, "/doomed").Length);
        }
        run.Step(10);
        Assert.Equal(6, Paths(run, "/doomed").Length);
        Assert.Empty(log.pendingRequests);
        // The queue must be marked idle after the drop; otherwise the next event could find it
        // busy and never be sent. The "after" event below proves that it moves again.
        Assert.False(log.processPending);

        KorvelLog.Log("after", new object?[0]);
        run.Settle();
        Assert.Single(Paths(run, "/after"));
    }

    [Fact]
    public void A_session_redirect_moves_every_later_request_to_the_new_base()
    {
        using var run = new ServiceRun();
        string alt = run.server.baseAddress + "/alt/log/v1";
        // Only the first request is redirected, so the repeat under the new base gets a real
        // answer.
        run.server.Redirect("/log/v1/session_start", alt, times: 1);
        var log = Start(run);
        KorvelLog.Log("first", new object?[0]);
        run.Settle();
        Assert.Equal(alt, log.baseUrl);
        Assert.StartsWith("/alt/log/v1/session_start/", Paths(run, "session_start")[1]);
        // This event was logged before the session existed, yet it goes to the new base: its
        // address is built when it is sent, not when it is queued.
        Assert.Single(Paths(run, "/alt/log/v1/log/vrun/" + log.clientId + "/first"));
        KorvelLog.Log("second", new object?[0]);
        run.Settle();
        Assert.Single(Paths(run, "/alt/log/v1/log/vrun/" + log.clientId + "/second"));
    }

    [Theory]
    [InlineData("http://192.0.2.1/log/v1")]
    [InlineData("/relative/log/v1")]
    [InlineData("")]
    public void A_redirect_off_https_is_refused_and_the_start_retried_where_it_was(string target)
    {
        using var run = new ServiceRun();
        run.server.Redirect("/log/v1/session_start", target, times: 1);
        var log = Start(run);
        run.Settle();
        // A refused target counts as a failed start: the base stays, no session is set, and no
        // further request goes out until the five-second retry. The redirect was scripted once, so
        // that retry succeeds.
        Assert.Equal(run.server.logBaseUrl, log.baseUrl);
        Assert.Null(log.sessionId);
        Assert.Single(Paths(run, "session_start"));
        run.Step(5);
        Assert.Equal(2, Paths(run, "/log/v1/session_start").Length);
        Assert.NotNull(log.sessionId);
    }

    [Fact]
    public void Redirects_are_followed_at_most_three_in_a_row()
    {
        using var run = new ServiceRun();
        // Each round makes one request and follows three redirects, so it uses up four of the
        // eight. The second round uses the other four, and the third gets its session.
        run.server.Redirect("/", run.server.baseAddress + "/loop/log/v1", times: 8);
        var log = Start(run);
        run.Settle();
        Assert.Equal(4, Paths(run, "session_start").Length);
        Assert.Null(log.sessionId);
        Assert.True(Log.Contains("more than 3 redirects", LogLevel.Warning));
        run.Step(5);
        Assert.Equal(8, Paths(run, "session_start").Length);
        run.Step(5);
        Assert.NotNull(log.sessionId);
    }

    /// <summary>
    /// The id becomes a segment of every request path, so a slash or dots in it would change the
    /// address. Only 24 characters from a-z and 0-9 are kept; upper case fails even at the right
    /// length.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("abc", false)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWX", false)]
    [InlineData("abcdefghij/../klmnopqrstu", false)]
    [InlineData("abcdefghijklmnopqrstuvwx", true)]
    [InlineData("0123456789abcdefghijklmn", true)]
    public void A_stored_client_id_outside_the_alphabet_or_length_is_replaced(string stored, bool kept)
    {
        using var run = new ServiceRun();
        Prefs.SetString(KorvelLog.CLIENT_ID, stored);
        var log = Start(run);
        Assert.Equal(kept, log.clientId == stored);
        Assert.Matches("^[a-z0-9]{24}$", log.clientId!);
        // Whether kept or replaced, the id in use must be the stored one, or the next run would
        // report as a different client.
        Assert.Equal(log.clientId, Prefs.GetString(KorvelLog.CLIENT_ID));
    }

    /// <summary>
    /// The names match the keys sent to the server. They are public fields and not properties, so
    /// the reader of the response has to fill fields.
    /// </summary>
    public sealed class Profile
    {
        public int level;
        public string? name;
        public string[]? tags;
    }

    [Fact]
    public void Properties_round_trip_and_get_needs_a_session_and_keys()
    {
        using var run = new ServiceRun();
        run.server.Fail("/log/v1/session_start", times: 1);
        var log = Start(run);
        GetPropertiesResponse<Profile>? early = null;
        // The first start failed, so there is no session. The answer comes within the call, with
        // status 1 and no request.
        KorvelLog.GetProperties<Profile>(r => early = r, "level");
        Assert.Equal(1, early!.status);
        Assert.Equal("Session null. Call Start first", early.message);

        run.Step(5);
        Assert.NotNull(log.sessionId);
        KorvelLog.SetProperties("level", 7, "name", "Mi & Ko", "tags", new[] { "x", "y z" });
        run.Settle();
        bool called = false;
        // Without keys there is nothing to ask for: neither a request nor a callback follows, so a
        // caller must not wait for one.
        KorvelLog.GetProperties<Profile>(_ => called = true);
        run.Settle();
        Assert.False(called);
        Assert.Empty(Paths(run, "/get/"));

        GetPropertiesResponse<Profile>? got = null;
        KorvelLog.GetProperties<Profile>(r => got = r, "level", "name", "tags");
        run.Settle();
        Assert.EndsWith("?keys=_Slevel;name;tags", Paths(run, "/get/")[0]);
        Assert.Equal(0, got!.status);
        Assert.Equal(7, got.clientData!.level);
        Assert.Equal("Mi & Ko", got.clientData.name);
        Assert.Equal(new[] { "x", "y z" }, got.clientData.tags);
    }

    [Fact]
    public void Without_a_server_address_nothing_is_sent_or_kept()
    {
        using var run = new ServiceRun();
        KorvelLog.Init();
        KorvelLog.Log("log_evt", "a", 1);
        // Twelve seconds would cover two of the five-second session retries, so a client that kept
        // trying would be seen.
        run.Step(12);
        Assert.Empty(run.server.requests);
        // The event is dropped and not queued; with no session ever coming, the list would only
        // grow.
        Assert.Empty(KorvelLog.Instance!.pendingRequests);
    }
}
