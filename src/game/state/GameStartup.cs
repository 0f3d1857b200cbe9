using Engine;

namespace Game;

/// <summary>
/// The start-up hooks, run once the first scene's objects exist and before they start running (so before the
/// splash wait). No hook relies on running before another; each is isolated so one failing does not keep the
/// others from running.
/// </summary>
public static class GameStartup
{
    private static readonly List<(string name, Action hook)> s_extraHooks = new();

    /// <summary>Layers outside the game session (the SDK facade) add their own hook here before boot.</summary>
    public static void Register(string name, Action hook)
    {
        lock (s_extraHooks)
        {
            s_extraHooks.RemoveAll(h => h.name == name);
            s_extraHooks.Add((name, hook));
        }
    }

    public static void Unregister(string name)
    {
        lock (s_extraHooks)
            s_extraHooks.RemoveAll(h => h.name == name);
    }

    public static void RunHooks()
    {
        Run(nameof(GameManager), GameManager.RuntimeInit);
        Run(nameof(GameMasterInit), GameMasterInit.RuntimeInit);
        Run(nameof(QuestManager), QuestManager.RuntimeInit);
        (string name, Action hook)[] extra;
        lock (s_extraHooks)
            extra = s_extraHooks.ToArray();
        foreach (var (name, hook) in extra)
            Run(name, hook);
    }

    private static void Run(string name, Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Start-up hook {name}");
        }
    }
}
