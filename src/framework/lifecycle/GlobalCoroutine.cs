using System.Collections;
using Engine;

namespace Korvel.Framework;

/// <summary>The surviving runner of every <see cref="CoroutineUtility"/> routine.</summary>
public sealed class GlobalCoroutine : MonoSingleton<GlobalCoroutine>
{
}

/// <summary>Step-wise routines and delayed actions on the global runner.</summary>
public static class CoroutineUtility
{
    /// <summary>Runs a routine on the global runner; none once the application quits.</summary>
    public static Coroutine? Start(IEnumerator routine) => GlobalCoroutine.instance?.StartCoroutine(routine);

    public static void Stop(Coroutine? routine) => GlobalCoroutine.instance?.StopCoroutine(routine);

    /// <summary>Calls <paramref name="action"/> once at the end of the current frame, after drawing.</summary>
    public static Coroutine? WaitForEndOfFrame(Action action) => Start(After(Engine.WaitForEndOfFrame.instance, action));

    /// <summary>Calls <paramref name="action"/> once after the next physics step.</summary>
    public static Coroutine? WaitForFixedUpdate(Action action) => Start(After(Engine.WaitForFixedUpdate.instance, action));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (held by a time scale of 0).</summary>
    public static Coroutine? WaitForSeconds(float seconds, Action action) => Start(After(new WaitForSeconds(seconds), action));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    public static Coroutine? WaitForSecondsRealtime(float seconds, Action action) => Start(After(new WaitForSecondsRealtime(seconds), action));

    /// <summary>As <see cref="WaitForSeconds"/>, after a uniform draw between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static Coroutine? WaitForSecondsWithRandomInterval(float min, float max, Action action) =>
        WaitForSeconds(Rng.Range(min, max), action);

    private static IEnumerator After(YieldInstruction wait, Action action)
    {
        yield return wait;
        action();
    }
}
