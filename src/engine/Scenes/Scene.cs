/*
 * Builds scenes from code callbacks and tracks which are loaded, which one is active and which
 * nodes outlive scene changes. An async load is matched against the registry and queued; Tick then
 * advances the oldest request one step per call until Activate creates, builds and announces the
 * scene, while LoadScene goes to Activate directly. The state is static and shared, and Reset sets
 * it up with a survivor scene and an empty active one. The searches in Objects walk the roots that
 * Scenes lists, so nodes kept alive across loads are found last.
 */
namespace Engine;

/// <summary>A loaded scene: an ordered list of root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public IReadOnlyList<Node> roots => _roots;
    internal List<Node> rootList => _roots;
    public int rootCount => _roots.Count;

    /// <summary>
    /// Adding a root that is already listed keeps its place. Only the list changes here; the node's
    /// own scene reference is set separately.
    /// </summary>
    internal void AddRoot(Node n) { if (!_roots.Contains(n)) _roots.Add(n); }
    internal void RemoveRoot(Node n) => _roots.Remove(n);
    internal int IndexOfRoot(Node n) => _roots.IndexOf(n);
    internal void MoveRoot(Node n, int index)
    {
        if (!_roots.Remove(n)) return;
        // The index counts positions after the removal: with roots A, B, C, moving A to 2 gives B,
        // C, A, and 5 is clamped to the same result.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), n);
    }

    public override string ToString() => $"Scene '{name}' ({buildIndex})";
}

/// <summary>Progress of a background scene load. Activation waits while <see cref="allowSceneActivation"/> is false.</summary>
public sealed class AsyncOperation : IAwaitable
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal string sceneName = "";
    /// <summary>
    /// Ticks still to wait at the head of the queue; requests further back do not count down.
    /// </summary>
    internal int framesLeft;
    public bool keepWaiting => !isDone;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        // The state is already final here, so handlers see a finished operation. A handler that
        // throws skips those after it, but Tick carries on.
        try { completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"Scene '{sceneName}' completion handler"); }
    }
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Scenes registered by name and build index, each built by code.</summary>
public static class Scenes
{
    private sealed record Entry(string name, int buildIndex, Action<Scene> build);

    private static readonly List<Entry> s_registry = new();
    private static readonly List<Scene> s_loaded = new();
    /// <summary>
    /// Derived from s_loaded with the survivors appended, so any change to s_loaded must be
    /// followed by RebuildAll.
    /// </summary>
    private static readonly List<Scene> s_loadedWithSurvivors = new();
    private static Scene? s_survivors;
    private static Scene? s_active;
    /// <summary>
    /// First in, first out. The entry is captured when queued, so registering the name again does
    /// not alter a waiting load.
    /// </summary>
    private static readonly List<(AsyncOperation op, Entry entry, LoadSceneMode mode)> s_pending = new();

    public static event Action<Scene>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    public static Scene? activeScene => s_active;
    public static IReadOnlyList<Scene> loadedScenes => s_loaded;
    internal static IReadOnlyList<Scene> loadedScenesIncludingSurvivors => s_loadedWithSurvivors;
    public static int sceneCountInBuild => s_registry.Count;

    /// <summary>
    /// The fallback matters after the active scene is unloaded, which leaves s_active null.
    /// </summary>
    internal static Scene? sceneForNewNodes => s_active ?? s_loaded.FirstOrDefault();

    internal static void Reset()
    {
        s_registry.Clear(); s_loaded.Clear(); s_loadedWithSurvivors.Clear(); s_pending.Clear();
        sceneLoaded = null; sceneUnloaded = null;
        // Kept out of s_loaded, so a Single load does not unload it and GetSceneByName does not
        // find it.
        s_survivors = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        // A scratch scene so nodes made before any load (tests, start-up code) have a home.
        s_active = new Scene("Untitled", -1) { isLoaded = true };
        s_loaded.Add(s_active);
        RebuildAll();
    }

    private static void RebuildAll()
    {
        s_loadedWithSurvivors.Clear();
        s_loadedWithSurvivors.AddRange(s_loaded);
        if (s_survivors != null) s_loadedWithSurvivors.Add(s_survivors);
    }

    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        // One call can replace two entries: with A at 0 and B at 1, registering A at 1 removes
        // both.
        s_registry.RemoveAll(e => e.name == name || e.buildIndex == buildIndex);
        s_registry.Add(new Entry(name, buildIndex, build));
    }

    public static bool IsRegistered(string name) => s_registry.Any(e => e.name == name);

    public static Scene? GetSceneByName(string name) => s_loaded.FirstOrDefault(s => s.name == name);

    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var e = s_registry.FirstOrDefault(x => x.name == name);
        if (e == null) { Log.Error($"Scene '{name}' is not registered"); return null; }
        return Queue(e, mode);
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var e = s_registry.FirstOrDefault(x => x.buildIndex == buildIndex);
        if (e == null) { Log.Error($"Scene with build index {buildIndex} is not registered"); return null; }
        return Queue(e, mode);
    }

    /// <summary>Loads at once (start-up and tests); the same work as the async path.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var e = s_registry.FirstOrDefault(x => x.name == name);
        if (e == null) { Log.Error($"Scene '{name}' is not registered"); return null; }
        return Activate(e, mode);
    }

    private static AsyncOperation Queue(Entry e, LoadSceneMode mode)
    {
        // Two ticks count down, showing 0.45 and then 0.9, and the third activates if allowed.
        var op = new AsyncOperation { sceneName = e.name, framesLeft = 2 };
        s_pending.Add((op, e, mode));
        return op;
    }

    /// <summary>Advances pending loads; called once per frame before the update phase.</summary>
    internal static void Tick()
    {
        if (s_pending.Count == 0) return;
        var (op, entry, mode) = s_pending[0];
        if (op.framesLeft > 0)
        {
            op.framesLeft--;
            op.progress = op.framesLeft == 0 ? 0.9f : 0.45f;
            return;
        }
        // A held operation stays at the head and so blocks every load queued behind it.
        if (!op.allowSceneActivation) { op.progress = 0.9f; return; }
        s_pending.RemoveAt(0);
        Activate(entry, mode);
        // Comes after sceneLoaded and also after a build that threw, so isDone does not prove that
        // the build succeeded.
        op.Complete();
    }

    private static Scene Activate(Entry e, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Iterates over a copy because Unload removes from s_loaded.
            foreach (var old in s_loaded.ToArray()) Unload(old);
        }
        var scene = new Scene(e.name, e.buildIndex) { isLoaded = true };
        s_loaded.Add(scene);
        // Set before the build runs, so sceneForNewNodes already gives this scene to the builder.
        // Additive loads become active too.
        s_active = scene;
        RebuildAll();
        // A failed build is logged, and the scene stays loaded with whatever it had built;
        // sceneLoaded still fires.
        try { e.build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"Building scene '{e.name}'"); }
        try { sceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Exception(ex, $"sceneLoaded handler for '{e.name}'"); }
        return scene;
    }

    private static void Unload(Scene s)
    {
        // Roots are destroyed while the scene still counts as loaded; sceneUnloaded fires only
        // once it has left the lists.
        foreach (var r in s.rootList.ToArray()) r.DestroyNow();
        s.isLoaded = false;
        s_loaded.Remove(s);
        if (s_active == s) s_active = null;
        RebuildAll();
        try { sceneUnloaded?.Invoke(s); }
        catch (Exception ex) { Log.Exception(ex, $"sceneUnloaded handler for '{s.name}'"); }
    }

    public static bool SetActiveScene(Scene s)
    {
        if (!s.isLoaded || s == s_survivors) return false;
        s_active = s;
        return true;
    }

    internal static void MoveToSurvivors(Node root)
    {
        if (s_survivors == null || root.scene == s_survivors) return;
        // Must precede the reassignment below, while root.scene still leads to the old root list.
        root.scene?.RemoveRoot(root);
        SetSceneRecursive(root, s_survivors);
        s_survivors.AddRoot(root);
    }

    private static void SetSceneRecursive(Node n, Scene s)
    {
        n._scene = s;
        foreach (var c in n.children) SetSceneRecursive(c, s);
    }

    /// <summary>Every root in every loaded scene, survivors last.</summary>
    public static IEnumerable<Node> AllRoots()
    {
        // Runs lazily. Each root list is copied when reached, so roots may change during the walk,
        // but loading or unloading a scene midway invalidates the outer enumeration.
        foreach (var s in s_loadedWithSurvivors)
            foreach (var r in s.rootList.ToArray())
                yield return r;
    }

    internal static void DestroyEverything()
    {
        // Destroys nodes only, survivors included: scenes stay listed as loaded and no unload
        // event is raised here.
        foreach (var s in s_loadedWithSurvivors.ToArray())
            foreach (var r in s.rootList.ToArray()) r.DestroyNow();
    }
}

/// <summary>Finding components across the loaded scenes.</summary>
public static class Objects
{
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in Scenes.AllRoots())
        {
            var f = r.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // All roots append to one list, so no match gives an empty array, not null.
        foreach (var r in Scenes.AllRoots()) r.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First node with this name anywhere in the loaded scenes (depth first).</summary>
    public static Node? FindNode(string name)
    {
        foreach (var r in Scenes.AllRoots())
        {
            var f = r.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }
}
