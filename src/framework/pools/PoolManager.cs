/*
 * Keeps hidden copies of templates ready, so that callers show and hide nodes instead of creating
 * and destroying them. Start fills the inactive table from the configured groups; Activate moves a
 * node to the active table and shows it, and Deactivate hides it and moves it back. Both tables
 * are keyed by group id and then template id, so a node has to be returned under the ids it was
 * taken with. Until Start has filled the inactive table, Activate finds no group and returns null.
 */
using System.Numerics;
using Engine;

namespace KorvelCommon;

/// <summary>One pooled template of a <see cref="PoolGroup"/> and how many copies to make up front.</summary>
public sealed class PoolObject
{
    public int id;
    public Template? ob;
    public int amount;
}

public sealed class PoolGroup
{
    public string name = "";
    public int id;
    public List<PoolObject> listPoolObject = new();
}

/// <summary>
/// Grouped pool of scene nodes: copies are made when it starts, handed out with <see cref="Activate"/> and
/// taken back with <see cref="Deactivate"/>. Survives scene changes.
/// </summary>
public sealed class PoolManager : Component
{
    private static readonly Vector3 s_parkedPosition = new(1000, 1000, 1000);

    public static PoolManager? INSTANCE { get; private set; }

    public List<PoolGroup> listPoolGroup = new();

    /// <summary>Inactive nodes by group id, then template id.</summary>
    public readonly Dictionary<int, Dictionary<int, List<Node>>> allListObject = new();

    /// <summary>Handed-out nodes by group id, then template id.</summary>
    public readonly Dictionary<int, Dictionary<int, List<Node>>> allListObjectActivate = new();

    protected override void Awake()
    {
        INSTANCE = this;
        Node.DontDestroyOnLoad(node);
    }

    protected override void OnDestroy()
    {
        // If a second manager's Awake has since replaced the reference, destroying the first
        // leaves INSTANCE on the second.
        if (ReferenceEquals(INSTANCE, this))
            INSTANCE = null;
    }

    protected override void Start()
    {
        foreach (PoolGroup group in listPoolGroup)
        {
            // Groups that share an id share one table, and templates that share both ids share one
            // list: entries with amounts 3 and 2 leave five hidden copies in it.
            if (!allListObject.TryGetValue(group.id, out Dictionary<int, List<Node>>? inactive))
                allListObject[group.id] = inactive = new Dictionary<int, List<Node>>();
            if (!allListObjectActivate.TryGetValue(group.id, out Dictionary<int, List<Node>>? active))
                allListObjectActivate[group.id] = active = new Dictionary<int, List<Node>>();
            foreach (PoolObject pooled in group.listPoolObject)
            {
                if (!inactive.TryGetValue(pooled.id, out List<Node>? list))
                    inactive[pooled.id] = list = new List<Node>();
                if (!active.ContainsKey(pooled.id))
                    active[pooled.id] = new List<Node>();
                for (int i = 0; i < pooled.amount; i++)
                {
                    Node? copy = Make(pooled);
                    // With no object to copy, each further try would only log the same warning, so
                    // the rest of this amount is skipped and the next template goes on.
                    if (copy is null)
                        break;
                    copy.SetActive(false);
                    list.Add(copy);
                }
            }
        }
    }

    /// <summary>A shown node of that template: a hidden one from the pool, or a new copy when all are in use.</summary>
    public Node? Activate(int groupId, int id)
    {
        // Ids that Start did not register give null; a registered id whose list is empty goes on
        // to make a new copy.
        if (!allListObject.TryGetValue(groupId, out Dictionary<int, List<Node>>? inactiveGroup)
            || !inactiveGroup.TryGetValue(id, out List<Node>? inactive))
            return null;
        List<Node> active = ActiveList(groupId, id);
        for (int i = 0; i < inactive.Count; i++)
        {
            Node candidate = inactive[i];
            // Destroyed nodes, and nodes something else has already shown, are passed over and
            // stay in the list.
            if (candidate.isDestroyed || candidate.activeSelf)
                continue;
            inactive.RemoveAt(i);
            candidate.SetActive(true);
            active.Add(candidate);
            return candidate;
        }
        PoolObject? pooled = FindPoolObject(groupId, id);
        if (pooled is null)
            return null;
        // A copy made here enters only the active list; the pool has grown by one once Deactivate
        // puts it in the inactive list.
        Node? made = Make(pooled);
        if (made is null)
            return null;
        made.SetActive(true);
        active.Add(made);
        return made;
    }

    public void Deactivate(int groupId, int id, Node node)
    {
        if (!allListObjectActivate.TryGetValue(groupId, out Dictionary<int, List<Node>>? activeGroup)
            || !activeGroup.TryGetValue(id, out List<Node>? active))
            return;
        node.SetActive(false);
        active.Remove(node);
        // A node returned twice is still listed only once.
        if (allListObject.TryGetValue(groupId, out Dictionary<int, List<Node>>? inactiveGroup)
            && inactiveGroup.TryGetValue(id, out List<Node>? inactive)
            && !inactive.Contains(node))
            inactive.Add(node);
    }

    private List<Node> ActiveList(int groupId, int id)
    {
        if (!allListObjectActivate.TryGetValue(groupId, out Dictionary<int, List<Node>>? group))
            allListObjectActivate[groupId] = group = new Dictionary<int, List<Node>>();
        if (!group.TryGetValue(id, out List<Node>? list))
            group[id] = list = new List<Node>();
        return list;
    }

    private PoolObject? FindPoolObject(int groupId, int id)
    {
        // With repeated ids the first configured entry wins, so extra copies come from its
        // template.
        foreach (PoolGroup group in listPoolGroup)
        {
            if (group.id != groupId)
                continue;
            foreach (PoolObject pooled in group.listPoolObject)
            {
                if (pooled.id == id)
                    return pooled;
            }
        }
        return null;
    }

    private Node? Make(PoolObject pooled)
    {
        if (pooled.ob is null)
        {
            Log.Warning($"PoolManager: template {pooled.id} has no object to copy");
            return null;
        }
        Node? copy = pooled.ob.Instantiate(node);
        if (copy is not null)
        {
            // Activate and Deactivate leave position and rotation alone, so the caller has to
            // place a node after taking it out.
            copy.position = s_parkedPosition;
            copy.localEulerAngles = Vector3.Zero;
        }
        return copy;
    }
}
