using Engine;
using Korvel;

namespace Game;

/// <summary>
/// A catalogue that can change after release: a built-in version stored with the scene and a remote CSV whose
/// version and address come from remote configuration. The newest is written once into the player's records,
/// which remember the version they hold; the rows are dropped as soon as they are written.
/// </summary>
public class RemoteCSV : Component
{
    public const long MaxBodyBytes = 1 << 20;

    public int _versionDefault;
    public string _urlDefault = "";
    public int _reloadAttempMax = 3;
    public float _reloadInterval = 3;
    public ServiceTimer? _tween;
    public int _reloadAttempCount;
    private int _versionLocalValue;

    private bool _started, _downloading;

    public int reloadAttempCount => _reloadAttempCount;
    public bool isDownloading => _downloading;

    public virtual int _versionLocal { get => _versionLocalValue; set => _versionLocalValue = value; }
    public virtual int _versionRemote => 0;
    public virtual string? _urlRemote => null;

    public int versionLocal => _versionLocal;

    /// <summary>Reads the rows of a catalogue text; returns how many rows were read.</summary>
    public virtual int ParseCSV(string text) => 0;

    /// <summary>Writes the rows into the records; false (never a throw) when anything fails on the way.</summary>
    public virtual bool SaveRemoteData() => false;

    public virtual void ClearCached() { }

    protected override void Awake()
    {
        RemoteConfigManager.eventRemoteConfigLoaded += OnRemoteConfigLoaded;
    }

    protected override void OnDestroy()
    {
        RemoteConfigManager.eventRemoteConfigLoaded -= OnRemoteConfigLoaded;
        _tween?.Kill();
        _tween = null;
    }

    protected override void Start()
    {
        _started = true;
        if (_versionLocal < _versionDefault && SaveRemoteData()) _versionLocal = _versionDefault;
        ClearCached();
        // The configuration may have loaded before this component existed; the event is not replayed.
        if (RemoteConfigManager.hasLoaded) OnRemoteConfigLoaded();
    }

    /// <summary>Downloads when the remote catalogue is newer than both the records and the built-in one.</summary>
    protected void OnRemoteConfigLoaded()
    {
        if (isDestroyed) return;
        // Before Start the built-in rows are still to be written; Start comes back here.
        if (!_started || _downloading) return;
        if (_versionLocal < _versionRemote && _versionDefault < _versionRemote) Download();
        else ClearCached();
    }

    private void Download()
    {
        var remote = _urlRemote;
        string url = !string.IsNullOrEmpty(remote) ? remote : _urlDefault;
        // A version without any address to fetch it from: nothing to download, and nothing to retry.
        if (string.IsNullOrWhiteSpace(url))
        {
            ClearCached();
            return;
        }
        _downloading = true;
        ServiceHttp.Get(url, result =>
        {
            _downloading = false;
            if (isDestroyed) return;
            bool ok = result.success && !string.IsNullOrEmpty(result.text);
            // Reading stops at the first line it cannot read and keeps the rows before it: a delivered file
            // counts as this version's catalogue however few rows it has, but one without a single row is no
            // catalogue at all, and claiming its version would stop the real one from ever being fetched.
            if (ok)
            {
                int rows = 0;
                try { rows = ParseCSV(result.text); }
                catch (Exception e) { Log.Warning($"{GetType().Name}: catalogue could not be read: {e.Message}"); }
                if (rows == 0)
                {
                    Log.Warning($"{GetType().Name}: the catalogue from {ServiceUrls.Describe(url)} has no valid row; version {_versionRemote} is not taken");
                    ok = false;
                }
            }
            if (ok)
            {
                if (SaveRemoteData()) _versionLocal = _versionRemote;
            }
            else if (_reloadAttempCount < _reloadAttempMax)
            {
                _tween?.Kill();
                _tween = ServiceTimers.After(_reloadInterval, OnRemoteConfigLoaded);
                _reloadAttempCount++;
            }
            ClearCached();
        }, new Dictionary<string, string> { ["Content-Type"] = "application/json" }, maxBytes: MaxBodyBytes);
    }

    /// <summary>The lines of a catalogue text, cut at CR LF, CR or LF.</summary>
    public static string[] Lines(string text) => text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
}
