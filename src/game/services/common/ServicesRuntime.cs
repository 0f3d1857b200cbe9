using System.Runtime.CompilerServices;
using Engine;

namespace Korvel;

/// <summary>
/// Static state of the service layer belongs to one run of the engine: every engine reset (a new run, each
/// test host) forgets it, so the facade, the advertising rules and the analytics client start from nothing.
/// </summary>
public static class ServicesRuntime
{
    private static readonly List<Action> s_resets = new();
    private static bool s_hooked;

#pragma warning disable CA2255 // the game assembly hooks its services into the engine reset
    [ModuleInitializer]
    internal static void Hook() => EnsureHooked();
#pragma warning restore CA2255

    private static void EnsureHooked()
    {
        lock (s_resets)
        {
            if (s_hooked) return;
            s_hooked = true;
            EngineRuntime.onReset += ResetAll;
        }
    }

    public static void RegisterReset(Action reset)
    {
        EnsureHooked();
        lock (s_resets) s_resets.Add(reset);
    }

    private static void ResetAll()
    {
        Action[] resets;
        lock (s_resets) resets = s_resets.ToArray();
        foreach (var r in resets)
        {
            try { r(); }
            catch (Exception e) { Log.Exception(e, "Service reset"); }
        }
    }
}
