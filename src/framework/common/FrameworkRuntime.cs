using Engine;

namespace Korvel.Framework;

/// <summary>
/// Static state of the framework (registered singletons, loaded records, bus lists) belongs to one run of the
/// engine. Each generic holder registers how to forget its state; an engine reset runs them all, so a new
/// run, and every test host, starts from nothing.
/// </summary>
internal static class FrameworkRuntime
{
    private static readonly List<Action> s_resets = new();
    private static bool s_hooked;

    public static void RegisterReset(Action reset)
    {
        lock (s_resets)
        {
            if (!s_hooked)
            {
                s_hooked = true;
                EngineRuntime.onReset += ResetAll;
            }
            s_resets.Add(reset);
        }
    }

    private static void ResetAll()
    {
        Action[] resets;
        lock (s_resets)
            resets = s_resets.ToArray();
        foreach (Action reset in resets)
            reset();
    }
}
