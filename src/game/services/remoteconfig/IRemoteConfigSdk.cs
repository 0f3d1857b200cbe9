namespace Korvel;

/// <summary>Outcome of the SDK's dependency check.</summary>
public enum RemoteConfigDependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>Fetch settings of the remote-configuration SDK, in milliseconds.</summary>
public sealed class RemoteConfigSettings
{
    public long fetchTimeoutInMilliseconds = 30_000;
    public long minimumFetchInternalInMilliseconds = 12 * 60 * 60 * 1000L;
}

/// <summary>
/// The remote-configuration and analytics SDK as the manager uses it. Continuations may arrive on any
/// thread; the manager hands the load itself to the main thread.
/// </summary>
public interface IRemoteConfigSdk
{
    void CheckAndFixDependencies(Action<RemoteConfigDependencyStatus> done);

    /// <summary>An analytics event, optionally with named integer parameters.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, long>>? parameters = null);

    /// <summary>An analytics event with mixed parameters (texts and numbers), such as advertising revenue.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>The SDK's standard login event.</summary>
    void LogLogin();

    RemoteConfigSettings settings { get; }
    void SetSettings(RemoteConfigSettings settings, Action done);
    void SetDefaults(IDictionary<string, object> defaults, Action done);

    /// <summary>Fetches and activates; yields whether new values were activated.</summary>
    void FetchAndActivate(Action<bool> done);

    /// <summary>Every key known: fetched, activated earlier and defaults. None before the SDK is usable.</summary>
    IEnumerable<string>? keys { get; }

    string GetString(string key);
    long GetLong(string key);
    bool GetBool(string key);
    double GetDouble(string key);
}
