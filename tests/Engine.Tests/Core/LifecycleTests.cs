/*
 * Checks the order in which the engine calls a component's lifecycle methods. Recorder appends an
 * entry to a static log from each callback, and the tests compare that log with the expected
 * sequence after creating, activating, destroying or pausing nodes on a headless host. The log is
 * shared by the recorders of a test, so its order holds across nodes. The LifecycleTests
 * constructor empties it, and some tests clear it again to leave out the creation entries.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class Recorder : Component
{
    public static readonly List<string> log = new();
    public string id = "";
    public bool throwInUpdate;
    /// <summary>
    /// Entries read owner.callback, such as a.Awake, with the component's name as owner unless id
    /// is set.
    /// </summary>
    void Add(string what) => log.Add($"{(id.Length > 0 ? id : name)}.{what}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    /// <summary>
    /// The entry is added before the throw, so a failing update is still on record.
    /// </summary>
    protected internal override void Update() { Add("Update"); if (throwInUpdate) throw new InvalidOperationException("boom"); }
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnApplicationQuit() => Add("Quit");
    protected internal override void OnApplicationPause(bool p) => Add(p ? "Pause" : "Resume");
}

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one of them.
    /// </summary>
    public LifecycleTests() => Recorder.log.Clear();

    [Fact]
    public void Creation_is_synchronous_and_start_precedes_first_update()
    {
        using var host = HeadlessHost.Start();
        var n = new Node("a");
        n.AddComponent<Recorder>();
        // No frame has run yet: Awake and OnEnable come from inside AddComponent, while Start
        // waits for the first frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.log);
        host.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Recorder.log);
    }

    [Fact]
    public void Inactive_node_defers_awake_until_activated()
    {
        using var host = HeadlessHost.Start();
        var parent = new Node("p");
        parent.SetActive(false);
        var child = new Node("c", parent);
        child.AddComponent<Recorder>();
        host.Frame();
        Assert.Empty(Recorder.log);
        parent.SetActive(true);
        // The wake-up happens inside SetActive, without a frame in between.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.log);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", Recorder.log[^1]);
    }

    /// <summary>
    /// Records what a parent can see from its own Awake. It expects two children to exist by then,
    /// so it has to be added while its node is inactive.
    /// </summary>
    sealed class FindsChild : Component
    {
        public Recorder? found;
        public bool childActive;
        protected internal override void Awake()
        {
            found = node.GetComponentInChildren<Recorder>();
            childActive = node.children[0].activeInHierarchy;
            // Switching a child off from a parent's Awake keeps it asleep.
            node.children[1].SetActive(false);
        }
    }

    [Fact]
    public void Activating_a_subtree_wakes_parents_first_with_the_whole_subtree_already_active()
    {
        using var host = HeadlessHost.Start();
        var parent = new Node("p");
        parent.SetActive(false);
        var finder = parent.AddComponent<FindsChild>();
        new Node("c", parent).AddComponent<Recorder>();
        new Node("d", parent).AddComponent<Recorder>();
        parent.SetActive(true);
        Assert.True(finder.childActive);
        Assert.NotNull(finder.found);
        // No entry for d: it was switched off before its turn to wake came.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.log);
        Assert.False(parent.children[1].activeInHierarchy);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_takes_children()
    {
        using var host = HeadlessHost.Start();
        var parent = new Node("p"); parent.AddComponent<Recorder>();
        var child = new Node("c", parent); child.AddComponent<Recorder>();
        host.Frame();
        Recorder.log.Clear();
        // Destroy just marks the node here; isDestroyed and the callbacks wait for the end of the
        // next frame.
        Node.Destroy(parent);
        Assert.False(parent.isDestroyed);
        Assert.Empty(Recorder.log);
        host.Frame();
        Assert.True(parent.isDestroyed);
        Assert.True(child.isDestroyed);
        // Updates still ran in the frame of Destroy; teardown disables everything, then destroys parent first.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, Recorder.log);
        Recorder.log.Clear();
        host.Frame();
        Assert.Empty(Recorder.log);
    }

    [Fact]
    public void Quit_reaches_every_component_before_anything_is_destroyed()
    {
        using var host = HeadlessHost.Start();
        new Node("a").AddComponent<Recorder>();
        new Node("b").AddComponent<Recorder>();
        host.Frame();
        Recorder.log.Clear();
        host.Quit();
        // After the quit round the nodes go one by one, a completely before b. That differs from
        // destroying a subtree, where the disables of parent and child come before either
        // OnDestroy.
        Assert.Equal(new[] { "a.Quit", "b.Quit", "a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy" }, Recorder.log);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_with_the_path_and_the_frame_goes_on()
    {
        using var host = HeadlessHost.Start();
        Log.capture = true; Log.ClearCaptured();
        var parent = new Node("root");
        var bad = new Node("bad", parent).AddComponent<Recorder>();
        bad.throwInUpdate = true;
        // Made after the failing node, so its entries show that the frame went on past the
        // exception.
        new Node("good").AddComponent<Recorder>();
        host.Frame();
        Assert.Contains("good.Update", Recorder.log);
        Assert.Contains("good.LateUpdate", Recorder.log);
        Assert.True(Log.Contains("root/bad (Recorder)", LogLevel.Error));
        Log.capture = false;
    }

    [Fact]
    public void Destroyed_node_used_again_logs_and_does_nothing()
    {
        using var host = HeadlessHost.Start();
        Log.capture = true; Log.ClearCaptured();
        var n = new Node("gone");
        // Takes effect at once, unlike Destroy, so the calls below already meet a destroyed node.
        Node.DestroyImmediate(n);
        n.SetParent(new Node("other"));
        // The call must neither throw nor wake a component; what it returns is left unchecked.
        var c = n.AddComponent<Recorder>();
        host.Frame();
        Assert.True(n.isDestroyed);
        Assert.DoesNotContain("gone.Awake", Recorder.log);
        Assert.True(Log.Contains("destroyed node", LogLevel.Warning));
        Log.capture = false;
        _ = c;
    }

    [Fact]
    public void Pause_and_resume_are_delivered_once_each()
    {
        using var host = HeadlessHost.Start();
        new Node("a").AddComponent<Recorder>();
        // The second Pause(true) changes nothing and must not be delivered. No frame runs, so
        // Start is missing from the log.
        host.Pause(true); host.Pause(true); host.Pause(false);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Pause", "a.Resume" }, Recorder.log);
    }
}
