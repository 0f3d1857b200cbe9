using Engine;

namespace Korvel.Framework;

/// <summary>The node every surviving singleton is placed under.</summary>
public static class SingletonService
{
    public const string NODE_NAME = "Singletons";

    private static Node? s_parent;

    static SingletonService()
    {
        FrameworkRuntime.RegisterReset(static () => s_parent = null);
    }

    /// <summary>The "Singletons" node, created on first use and kept across scene changes.</summary>
    public static Node parent
    {
        get
        {
            if (s_parent is null || s_parent.isDestroying)
            {
                s_parent = new Node(NODE_NAME);
                Node.DontDestroyOnLoad(s_parent);
            }
            return s_parent;
        }
    }
}
