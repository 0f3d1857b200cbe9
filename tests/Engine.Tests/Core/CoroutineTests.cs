/*
 * Checks when coroutines resume, using a headless host whose clock moves as the tests call Step or
 * Frame. The host is started before any node is made, and an empty Runner component owns the
 * routines. Most routines come from Mark, which logs a label before and after one wait, so the
 * order and content of the log show which waits have ended.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Runner : Component { }

    /// <summary>
    /// The start entry appears inside StartCoroutine, because the routine runs up to its first
    /// yield at once.
    /// </summary>
    private static IEnumerator Mark(List<string> log, object wait, string label)
    {
        log.Add(label + ":start");
        yield return wait;
        log.Add(label + ":done");
    }

    [Fact]
    public void Scaled_wait_stops_with_time_scale_zero_but_realtime_wait_does_not()
    {
        using var host = HeadlessHost.Start();
        var r = new Node("r").AddComponent<Runner>();
        var log = new List<string>();
        Time.timeScale = 0;
        r.StartCoroutine(Mark(log, new WaitForSeconds(1), "scaled"));
        r.StartCoroutine(Mark(log, new WaitForSecondsRealtime(1), "real"));
        // The steps add up to 0.9 s and then 1.1 s of real time, on either side of the 1 s wait.
        host.Step(0.9f);
        Assert.DoesNotContain("real:done", log);
        host.Step(0.2f);
        Assert.Contains("real:done", log);
        host.Step(5f);
        Assert.DoesNotContain("scaled:done", log);
        Time.timeScale = 1;
        // No scaled time has passed so far, so the whole second is still to be waited for.
        host.Step(1.02f);
        Assert.Contains("scaled:done", log);
    }

    [Fact]
    public void Waits_resume_at_their_points_in_the_frame()
    {
        using var host = HeadlessHost.Start();
        var r = new Node("r").AddComponent<Runner>();
        var log = new List<string>();
        r.StartCoroutine(Mark(log, null!, "frame"));
        r.StartCoroutine(Mark(log, WaitForEndOfFrame.instance, "eof"));
        r.StartCoroutine(Mark(log, WaitForFixedUpdate.instance, "fixed"));
        bool flag = false;
        r.StartCoroutine(Mark(log, new WaitUntil(() => flag), "until"));
        Assert.Equal(new[] { "frame:start", "eof:start", "fixed:start", "until:start" }, log);
        host.Frame(0.01f); // shorter than a fixed step: no fixed update yet
        Assert.Equal(new[] { "frame:start", "eof:start", "fixed:start", "until:start", "frame:done", "eof:done" }, log);
        // 0.01 + 0.015 = 0.025 s has now built up, enough for a fixed update.
        host.Frame(0.015f);
        Assert.Contains("fixed:done", log);
        Assert.DoesNotContain("until:done", log);
        flag = true;
        host.Frame();
        Assert.Contains("until:done", log);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_coroutine()
    {
        using var host = HeadlessHost.Start();
        var r = new Node("r").AddComponent<Runner>();
        var log = new List<string>();
        IEnumerator Inner() { yield return new WaitForSeconds(0.5f); log.Add("inner"); }
        // Yielding an enumerator runs it to its end before Outer goes on.
        IEnumerator Outer() { yield return Inner(); log.Add("outer"); }
        var child = r.StartCoroutine(Outer())!;
        // Waiting on the handle of a running coroutine does not start it again, so inner is logged
        // once.
        IEnumerator Waiter() { yield return child; log.Add("waiter"); }
        r.StartCoroutine(Waiter());
        host.Step(0.45f);
        Assert.Empty(log);
        // At 0.55 s the 0.5 s wait is over, and the whole chain completes within this step,
        // innermost first.
        host.Step(0.1f);
        Assert.Equal(new[] { "inner", "outer", "waiter" }, log);
    }

    [Fact]
    public void Deactivating_the_node_stops_its_coroutines()
    {
        using var host = HeadlessHost.Start();
        var r = new Node("r").AddComponent<Runner>();
        var log = new List<string>();
        r.StartCoroutine(Mark(log, new WaitForSeconds(0.1f), "x"));
        r.node.SetActive(false);
        // 0.5 s is well past the 0.1 s wait, so a routine that was still alive would have logged.
        host.Step(0.5f);
        Assert.DoesNotContain("x:done", log);
    }
}
