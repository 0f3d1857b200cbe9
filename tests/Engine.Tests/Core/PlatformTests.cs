/*
 * Exercises the engine's platform services: HTTP, preferences, opening addresses and folders, and
 * the clock. Each test starts its own HeadlessHost and moves it on by frames, which is also what
 * delivers HTTP callbacks. The HTTP tests talk to small loopback servers that answer one
 * connection, so no outside network is needed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Engine.Tests.Core;

public class PlatformTests
{
    [Fact]
    public void Http_completion_runs_on_the_main_thread_at_a_later_frame()
    {
        using var host = HeadlessHost.Start();
        // Port 0 lets the system choose a free port, which can be read only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var s = client.GetStream();
            var buf = new byte[4096];
            // The request is read and ignored. The reply is pure ASCII, so the body's character
            // count equals the byte count that Content-Length needs.
            _ = await s.ReadAsync(buf.AsMemory());
            var body = "{\"ok\":true}";
            var resp = $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
            await s.WriteAsync(Encoding.ASCII.GetBytes(resp));
        });
        int mainThread = Environment.CurrentManagedThreadId;
        HttpResult? got = null; int thread = -1; int frameAtCall = Time.frameCount;
        Http.Get($"http://127.0.0.1:{port}/config", r => { got = r; thread = Environment.CurrentManagedThreadId; });
        // The callback must not run inside Get. It runs while the host is stepped below, which is
        // why the thread and frame number are compared afterwards.
        Assert.Null(got);
        Assert.True(host.StepUntilReal(() => got != null, TimeSpan.FromSeconds(10)));
        Assert.True(got!.success);
        Assert.Equal("{\"ok\":true}", got.text);
        Assert.Equal(mainThread, thread);
        Assert.True(Time.frameCount > frameAtCall);
        listener.Stop();
        Assert.True(server.IsCompleted || !server.IsFaulted);
    }

    [Fact]
    public void Http_body_cap_and_bad_address_fail_cleanly()
    {
        using var host = HeadlessHost.Start();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var s = client.GetStream();
            _ = await s.ReadAsync(new byte[4096].AsMemory());
            // The body of 5000 bytes is five times the cap of 1000 that the request below sets.
            var body = new string('x', 5000);
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n\r\n{body}"));
        });
        HttpResult? big = null, bad = null;
        Http.Get($"http://127.0.0.1:{port}/big", r => big = r, maxBytes: 1000);
        // A refused scheme is reported through the callback like any other failure, not by an
        // exception.
        Http.Get("file:///etc/passwd", r => bad = r);
        Assert.True(host.StepUntilReal(() => big != null && bad != null, TimeSpan.FromSeconds(10)));
        Assert.False(big!.success);
        Assert.False(bad!.success);
        listener.Stop();
    }

    [Fact]
    public void Prefs_survive_a_restart_and_delete_all_erases_them()
    {
        // The folder is chosen here so that several hosts can share it. Each using block below is
        // one run, and its host must be disposed before the next one starts.
        var dir = Path.Combine(Path.GetTempPath(), "vr-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = HeadlessHost.Start(dataPath: dir))
            {
                Prefs.SetInt("count", 3);
                Prefs.SetString("name", "Mi");
                host.Frame();
            }
            using (var host = HeadlessHost.Start(dataPath: dir))
            {
                Assert.Equal(3, Prefs.GetInt("count"));
                Assert.Equal("Mi", Prefs.GetString("name"));
                Assert.True(Prefs.HasKey("count"));
                Assert.Equal(7, Prefs.GetInt("other", 7));
                // No frame follows, so the next run proves that the erasure reaches the disk
                // without one.
                Prefs.DeleteAll();
                Assert.False(Prefs.HasKey("count"));
            }
            using (var host = HeadlessHost.Start(dataPath: dir))
                Assert.False(Prefs.HasKey("name"));
            // Unparsable text must give defaults, here 0, and the broken file must be kept under a
            // "corrupt" name.
            File.WriteAllText(Path.Combine(dir, Prefs.FileName), "{not json");
            using (var host = HeadlessHost.Start(dataPath: dir))
            {
                Assert.Equal(0, Prefs.GetInt("count"));
                Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("https://example.invalid/page", true)]
    [InlineData("market://details?id=com.velvetrunway.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void OpenURL_accepts_only_allowed_schemes(string url, bool accepted)
    {
        using var host = HeadlessHost.Start();
        Assert.Equal(accepted, Application.OpenURL(url));
        // The headless host lists accepted addresses in openedUrls, so a refused one must leave
        // the list empty.
        Assert.Equal(accepted ? new[] { url } : [], Application.openedUrls);
    }

    [Theory]
    [InlineData("folder", true)]
    [InlineData("file", false)]
    [InlineData("missing", false)]
    [InlineData("relative", false)]
    [InlineData("address", false)]
    public void OpenFolder_takes_only_an_existing_local_folder(string what, bool accepted)
    {
        using var host = HeadlessHost.Start();
        string dir = Path.Combine(host.dataPath, "Pictures");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "a.png"), "x");
        string path = what switch
        {
            "folder" => dir,
            "file" => Path.Combine(dir, "a.png"),
            "missing" => Path.Combine(dir, "none"),
            "relative" => "Pictures",
            _ => "https://example.invalid/",
        };
        Assert.Equal(accepted, Application.OpenFolder(path));
        // Opened folders are recorded in the same list as opened addresses.
        Assert.Equal(accepted ? new[] { dir } : [], Application.openedUrls);
    }

    [Fact]
    public void Clock_steps_by_hand()
    {
        using var host = HeadlessHost.Start();
        var start = Time.utcNow;
        // Half speed affects only the scaled clock: stepping 2 s moves unscaledTime and utcNow by
        // 2 s but time by 1 s. The 120 frames mean steps of 1/60 s.
        Time.timeScale = 0.5f;
        host.Step(2f);
        Assert.Equal(2f, Time.unscaledTime, 3);
        Assert.Equal(1f, Time.time, 3);
        Assert.Equal(2.0, (Time.utcNow - start).TotalSeconds, 2);
        Assert.Equal(120, Time.frameCount);
    }
}
