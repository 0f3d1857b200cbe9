using Engine;

namespace Korvel;

/// <summary>Shows an app-open advertisement when the game comes back to the foreground, and once at the first load of a run when asked to.</summary>
public sealed class KorvelAppOpenManager : Component
{
    public static KorvelAppOpenManager? INSTANCE { get; private set; }
    public static bool needShowAppOpenFirst = true;

    static KorvelAppOpenManager()
    {
        ServicesRuntime.RegisterReset(() => { INSTANCE = null; needShowAppOpenFirst = true; });
    }

    protected override void Awake()
    {
        INSTANCE = this;
        if (node.parent == null) Node.DontDestroyOnLoad(node);
    }

    protected override void OnDestroy()
    {
        if (INSTANCE == this) INSTANCE = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) KorvelAdsSdk.ShowAppOpen(null);
    }

    public void CheckShowAppOpenFirst()
    {
        Log.Message("CheckShowAppOpenFirst");
        if (!needShowAppOpenFirst) return;
        needShowAppOpenFirst = false;
        if (RemoteConfig.CONFIG.IsShowAppOpenFirst()) KorvelAdsSdk.ShowAppOpen(null);
    }
}
