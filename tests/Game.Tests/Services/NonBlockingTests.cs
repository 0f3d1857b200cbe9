/*
 * Runs the game loop for 600 frames against a server that accepts requests and leaves them
 * unanswered, to show that session start, event logging and the config fetch wait in the
 * background. The server must hang before the SDK starts, or an answer could get in first.
 * Disposing of it then turns the waits into failures, which still complete the config load.
 */
using System.Diagnostics;
using Engine;
using Korvel;

namespace Game.Tests.Services;

public class NonBlockingTests
{
    private sealed class FrameCounter : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void A_server_that_never_answers_does_not_hold_up_a_single_frame()
    {
        using var run = new ServiceRun();
        run.server.Hang("*");
        run.UseServerThroughSettings();
        RemoteCSVCostumeConfig.records = null;
        var counter = new Node("Counter").AddComponent<FrameCounter>();
        var csv = new Node("RemoteCSVCostume").AddComponent<RemoteCSVCostumeConfig>();
        csv._urlDefault = run.server.costumeCsvUrl;
        KorvelSdk.isSplashInitialized = () => true;
        KorvelSdk.RuntimeInit();
        Assert.True(KorvelSdk.isInitialized);
        KorvelSdk.LogEvent("game_mode", "location", "pk");

        var sw = Stopwatch.StartNew();
        run.host.StepFrames(600);
        sw.Stop();

        Assert.Equal(600, counter.updates);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), $"600 frames took {sw.Elapsed}");
        // Without this check the frame count and time would prove little, since they would also
        // pass if no request had been sent.
        Assert.True(ServiceHttp.pending >= 2, "the session start and the config fetch should still be waiting");
        Assert.Null(KorvelLog.Instance!.sessionId);
        Assert.Single(KorvelLog.Instance.pendingRequests);
        Assert.False(RemoteConfigManager.hasLoaded);
        // 10 is the built-in value, still in force as nothing has loaded.
        Assert.Equal(10, RemoteConfig.CONFIG.winConditionPoint);

        // The server going away ends the waits as failures; the game carries on with its defaults.
        run.server.Dispose();
        run.Settle();
        Assert.Equal(0, ServiceHttp.pending);
        Assert.True(RemoteConfigManager.hasLoaded);
        Assert.Null(KorvelLog.Instance.sessionId);
    }
}
