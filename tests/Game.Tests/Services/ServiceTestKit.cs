using System.Diagnostics;
using Engine;
using Korvel;
using VelvetRunway.DevServer;

namespace Game.Tests.Services;

/// <summary>
/// A headless run with a dev server on a free loopback port. Network waits pump zero-length frames, so the
/// stepped clock only moves when a test steps it.
/// </summary>
public sealed class ServiceRun : IDisposable
{
    public HeadlessHost host { get; }
    public DevServer server { get; }

    public ServiceRun(DateTime? startUtc = null, string? dataPath = null)
    {
        host = HeadlessHost.Start(dataPath: dataPath, startUtc: startUtc);
        server = DevServer.Start();
        Log.capture = true;
        Log.writeToConsole = false;
        Log.ClearCaptured();
    }

    /// <summary>Pumps frames without moving the clock until no service request is outstanding and posted work has run.</summary>
    public void Settle(int timeoutMs = 8000)
    {
        var sw = Stopwatch.StartNew();
        int quiet = 0;
        while (quiet < 12)
        {
            host.Frame(0);
            if (ServiceHttp.pending == 0) quiet++;
            else { quiet = 0; Thread.Yield(); }
            if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException($"{ServiceHttp.pending} service requests still pending");
        }
    }

    /// <summary>Steps the clock in frames, settling the network after each so completions land on the frame they belong to.</summary>
    public void Step(float seconds, float dt = 0.1f)
    {
        Settle();
        int n = (int)Math.Round(seconds / dt);
        for (int i = 0; i < n; i++)
        {
            host.Frame(dt);
            Settle();
        }
    }

    /// <summary>Points the service settings at this run's dev server.</summary>
    public void UseServer(bool config = true, bool log = true)
    {
        KorvelServiceSettings.CONFIG.remoteConfigUrl = config ? server.configUrl : "";
        KorvelServiceSettings.CONFIG.logBaseUrl = log ? server.logBaseUrl : "";
    }

    /// <summary>Writes the per-user service settings (they override the content resource).</summary>
    public void WriteUserSettings(string lines)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(KorvelServiceFile.userFilePath)!);
        File.WriteAllText(KorvelServiceFile.userFilePath, lines);
    }

    /// <summary>Per-user settings that point every service at this run's dev server.</summary>
    public void UseServerThroughSettings(string extra = "") =>
        WriteUserSettings($"remoteConfigUrl = {server.configUrl}\nlogBaseUrl = {server.logBaseUrl}\n{extra}");

    public string[] Paths(string contains) =>
        server.requests.Select(r => r.pathAndQuery).Where(p => p.Contains(contains, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
        Log.capture = false;
        Log.writeToConsole = true;
        Log.ClearCaptured();
    }
}

/// <summary>Headless advertising over the simulated network with a one-second load and a scripted or on-screen viewer.</summary>
internal sealed class AdsRun : IDisposable
{
    public readonly HeadlessHost host = HeadlessHost.Start();
    public SimulatedMediationNetwork network = null!;
    public AdsMediation mediation = null!;
    public readonly List<string> notices = new();
    public int questSteps;

    public AdsRun(IAdPresenter? presenter = null, Action<SimulatedMediationNetwork>? script = null)
    {
        Log.capture = true;
        Log.writeToConsole = false;
        Log.ClearCaptured();
        KorvelConfig.Init();
        KorvelSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds() - 100000;
        KorvelAdsSdk.mediationSdkFactory = () =>
        {
            network = new SimulatedMediationNetwork(new KorvelServiceSettings(), presenter ?? new ScriptedAdPresenter()) { fixedLoadDelay = 1 };
            script?.Invoke(network);
            return network;
        };
        KorvelAdsSdk.InitAds();
        mediation = (AdsMediation)KorvelAdsSdk.s_adsManager!;
        AdsHelper.pushNotification = notices.Add;
        AdsHelper.onRewardedSuccess = () => questSteps++;
        Step(2);
    }

    public void Step(float seconds) => host.Step(seconds, dt: 0.05f);

    public void Dispose()
    {
        host.Dispose();
        Log.capture = false;
        Log.writeToConsole = true;
    }
}
