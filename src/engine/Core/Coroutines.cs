/*
 * Runs iterators in steps spread over frames. Start registers a coroutine in s_running, and with
 * its owner if it has one, then calls Step, which advances the iterator until a yield sets
 * waitKind and the data for that wait. The three Resume passes later check each running coroutine
 * against its waitKind and call Step again on those that are ready. Stop only marks a coroutine as
 * finished and unhooks it from its owner; the next pass drops it from s_running.
 */
using System.Collections;

namespace Engine;

/// <summary>Base of everything a coroutine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits for seconds of game time; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate instance = new();
}

/// <summary>Resumes on the first frame the predicate is true (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
}

public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
}

/// <summary>Something a coroutine can wait on by polling.</summary>
public interface IAwaitable { bool keepWaiting { get; } }

/// <summary>A running coroutine. Yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Component? owner;
    private readonly Stack<IEnumerator> _stack = new();
    internal enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, Fixed, Until, While, Awaitable, Child }
    /// <summary>
    /// Selects which of the fields below is meaningful; the others may still hold values from an
    /// earlier wait.
    /// </summary>
    internal WaitKind waitKind;
    internal double waitUntil;
    internal float scaledLeft;
    internal Func<bool>? predicate;
    internal IAwaitable? awaitable;
    internal Coroutine? child;
    internal int resumeFrame;

    public bool isRunning { get; private set; } = true;
    public bool isDone => !isRunning;

    internal Coroutine(Component? owner, IEnumerator routine)
    {
        this.owner = owner;
        _stack.Push(routine);
    }

    /// <summary>
    /// Also the normal way to end: Step calls it when the stack runs empty or the iterator throws.
    /// Since it removes the entry from the owner's list, code looping over that list needs a copy.
    /// </summary>
    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        _stack.Clear();
        owner?._coroutines?.Remove(this);
    }

    /// <summary>Runs steps until the routine waits on something or ends.</summary>
    internal void Step()
    {
        while (isRunning)
        {
            if (_stack.Count == 0) { Stop(); return; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Coroutine of {owner?.ToString() ?? "global runner"}");
                Stop();
                return;
            }
            // The iterator may have stopped its own coroutine during MoveNext; the stack is then
            // empty and Pop would throw.
            if (!isRunning) return;
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: Wait(WaitKind.NextFrame); return;
                // A nested iterator starts at once, and when it ends the outer one goes on in the
                // same loop, so nesting itself costs no frame.
                case IEnumerator nested: _stack.Push(nested); continue;
                case WaitForSeconds w: waitKind = WaitKind.Scaled; scaledLeft = w.seconds; resumeFrame = Time.frameCount + 1; return;
                case WaitForSecondsRealtime w: waitKind = WaitKind.Realtime; waitUntil = Time.realtimeSinceStartupAsDouble + w.seconds; return;
                case WaitForEndOfFrame: waitKind = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate: waitKind = WaitKind.Fixed; return;
                case WaitUntil w: if (SafeCheck(w.predicate)) continue; waitKind = WaitKind.Until; predicate = w.predicate; return;
                case WaitWhile w: if (!SafeCheck(w.predicate)) continue; waitKind = WaitKind.While; predicate = w.predicate; return;
                // A finished coroutine needs no wait, and one waiting for itself would never
                // resume, so both carry on at once. A child that was stopped or threw also counts
                // as done.
                case Coroutine c: if (c.isDone || c == this) continue; waitKind = WaitKind.Child; child = c; return;
                case IAwaitable a: if (!a.keepWaiting) continue; waitKind = WaitKind.Awaitable; awaitable = a; return;
                default: Wait(WaitKind.NextFrame); return;
            }
        }
    }

    private void Wait(WaitKind k) { waitKind = k; resumeFrame = Time.frameCount + 1; }

    private bool SafeCheck(Func<bool> p)
    {
        // After a throw the coroutine is stopped, so the returned true cannot resume it: for
        // WaitUntil the loop in Step ends on isRunning, and for WaitWhile the wait is merely
        // recorded on a coroutine that later passes skip.
        try { return p(); }
        catch (Exception e) { Log.Exception(e, $"Coroutine wait condition of {owner?.ToString() ?? "global runner"}"); Stop(); return true; }
    }

    /// <summary>True when the wait is over for the regular (after Update) resume point.</summary>
    internal bool ReadyInUpdate()
    {
        switch (waitKind)
        {
            case WaitKind.NextFrame: return Time.frameCount >= resumeFrame;
            case WaitKind.Scaled:
                // The frame in which the wait began does not count. With 0.05 s begun in frame 10
                // and 0.02 s per frame, 0.03 is left in frame 11, 0.01 in frame 12, and it is over
                // in frame 13. The tolerance keeps float rounding from adding a frame.
                if (Time.frameCount < resumeFrame) return false;
                scaledLeft -= Time.deltaTime;
                return scaledLeft <= 1e-5f;
            case WaitKind.Realtime: return Time.realtimeSinceStartupAsDouble >= waitUntil - 1e-9;
            case WaitKind.Until: return SafeCheck(predicate!);
            case WaitKind.While: return !SafeCheck(predicate!);
            case WaitKind.Child: return child!.isDone;
            case WaitKind.Awaitable: return !awaitable!.keepWaiting;
            default: return false;
        }
    }
}

/// <summary>Schedules all coroutines; resumed after Update, after fixed steps and at the end of the frame.</summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> s_running = new();
    private static readonly List<Coroutine> s_scratch = new();

    internal static void Reset() { s_running.Clear(); s_scratch.Clear(); }

    public static Coroutine Start(Component? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Registered before the first step, because a routine that ends within it must find itself
        // in the list to be removed. The coroutine returned may therefore already be done.
        if (owner != null) (owner._coroutines ??= new List<Coroutine>()).Add(co);
        s_running.Add(co);
        co.Step();
        return co;
    }

    /// <summary>
    /// Includes stopped coroutines that no pass has swept out yet.
    /// </summary>
    public static int count => s_running.Count;

    public static void ResumeAfterUpdate() => Resume(0);
    public static void ResumeAfterFixed() => Resume(1);
    public static void ResumeEndOfFrame() => Resume(2);

    private static void Resume(int phase)
    {
        if (s_running.Count == 0) return;
        // Steps can start coroutines and so change s_running, which would break a loop over it.
        // New ones join from the next pass on, having already run their first step in Start.
        s_scratch.Clear();
        s_scratch.AddRange(s_running);
        foreach (var co in s_scratch)
        {
            // An earlier coroutine in this same pass may have stopped this one.
            if (!co.isRunning) continue;
            bool ready = phase switch
            {
                0 => co.waitKind is not (Coroutine.WaitKind.EndOfFrame or Coroutine.WaitKind.Fixed) && co.ReadyInUpdate(),
                1 => co.waitKind == Coroutine.WaitKind.Fixed,
                _ => co.waitKind == Coroutine.WaitKind.EndOfFrame,
            };
            if (ready) co.Step();
        }
        s_scratch.Clear();
        s_running.RemoveAll(static c => !c.isRunning);
    }
}
