using Engine;

namespace Korvel;

/// <summary>
/// The services' HTTP: the engine's non-blocking GET, counting requests until their completion has run on the
/// main thread, so a host (or a test) can tell when the network has gone quiet.
/// </summary>
public static class ServiceHttp
{
    private static int s_pending;
    private static int s_generation;

    static ServiceHttp()
    {
        ServicesRuntime.RegisterReset(() => { s_pending = 0; s_generation++; });
    }

    /// <summary>Requests sent whose completion has not run yet.</summary>
    public static int pending => Volatile.Read(ref s_pending);

    /// <summary>
    /// Sends a GET to an https address (or plain http to this machine, for the development server); any other
    /// address is refused with one log line and completes as a failure on a later frame.
    /// </summary>
    public static void Get(string url, Action<HttpResult> done, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, long maxBytes = Http.DefaultMaxBytes)
    {
        if (!ServiceUrls.IsSecureOrLoopback(url))
        {
            Log.Warning($"Request refused: {ServiceUrls.Describe(url)} is not https (plain http goes only to this machine)");
            var refused = new HttpResult { success = false, error = "not an https address", url = url };
            Interlocked.Increment(ref s_pending);
            int gen = s_generation;
            MainThread.Post(() =>
            {
                if (gen != s_generation) return;
                Interlocked.Decrement(ref s_pending);
                done(refused);
            });
            return;
        }
        Interlocked.Increment(ref s_pending);
        int generation = s_generation;
        Http.Get(url, r =>
        {
            // A request of an earlier run (a previous test host) finishing late belongs to nobody now.
            if (generation != s_generation) return;
            Interlocked.Decrement(ref s_pending);
            done(r);
        }, headers, timeout, maxBytes);
    }
}
