using Engine;

namespace Korvel.Framework;

/// <summary>
/// A scene component of which one instance is registered per type. Asking for <see cref="instance"/> finds
/// one in the loaded scenes or creates a node for it; a second one that is created is destroyed with its node.
/// </summary>
/// <remarks>
/// The base owns Awake, OnDestroy and OnApplicationQuit; subclasses put their own work in
/// <see cref="OnAwake"/>, <see cref="OnDestroyed"/> and <see cref="OnQuit"/>, which run only for the
/// registered instance (a duplicate never gets them).
/// </remarks>
public abstract class MonoSingleton<T> : MonoCached where T : MonoSingleton<T>, new()
{
    private static T? s_instance;
    private static bool s_isDestroyed;
    private static bool s_applicationIsQuitting;
    private static bool s_creating;

    private bool _singletonAwake;

    static MonoSingleton()
    {
        FrameworkRuntime.RegisterReset(static () =>
        {
            s_instance = null;
            s_isDestroyed = false;
            s_applicationIsQuitting = false;
            s_creating = false;
        });
    }

    /// <summary>Whether the node survives scene changes under <see cref="SingletonService.parent"/>.</summary>
    protected virtual bool _dontDestroyOnLoad => true;

    /// <summary>The registered instance, found or created on demand; none once the application quits.</summary>
    public static T? instance
    {
        get
        {
            // Also for a type that had no live instance to take the quit step: nothing is made during or after quit.
            if (s_applicationIsQuitting || Application.isQuitting)
                return null;
            if (s_instance is not null && IsGone(s_instance))
                s_instance = null;
            if (s_instance is null && !s_creating)
            {
                T? found = FindLive();
                if (found is not null)
                {
                    s_instance = found;
                }
                else
                {
                    s_creating = true;
                    try
                    {
                        var node = new Node(typeof(T).FullName ?? typeof(T).Name);
                        T created = node.AddComponent<T>();
                        // Awake registers it when the node is live; a node made outside any scene is not awake yet.
                        s_instance ??= created;
                    }
                    finally
                    {
                        s_creating = false;
                    }
                }
            }
            return s_instance;
        }
    }

    public static bool hasInstance => s_instance is not null && !IsGone(s_instance);

    /// <summary>The registered instance was destroyed, or the application quit. (A component's own state: <see cref="Component.isDestroyed"/>.)</summary>
    public static new bool isDestroyed => s_isDestroyed;

    private static bool IsGone(T component) => ((Component)component).isDestroyed || component.node.isDestroying;

    private static T? FindLive()
    {
        foreach (T candidate in Objects.FindObjectsOfType<T>())
        {
            if (!IsGone(candidate))
                return candidate;
        }
        return null;
    }

    protected sealed override void Awake()
    {
        T self = (T)this;
        if (s_applicationIsQuitting)
        {
            Node.Destroy(node);
            return;
        }
        if (s_creating)
        {
            // Made by instance itself: this is the one to register.
            s_instance = self;
        }
        else
        {
            T? registered = instance;
            if (registered is not null && !ReferenceEquals(registered, self))
            {
                Node.Destroy(node);
                return;
            }
            s_instance = self;
        }
        s_isDestroyed = false;
        if (_dontDestroyOnLoad && node.parent != SingletonService.parent)
            node.SetParent(SingletonService.parent);
        _singletonAwake = true;
        OnAwake();
    }

    protected sealed override void OnDestroy()
    {
        // Only the registered instance going away counts; a discarded duplicate leaves the state alone.
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
            s_isDestroyed = true;
        }
        if (_singletonAwake)
        {
            _singletonAwake = false;
            OnDestroyed();
        }
    }

    protected sealed override void OnApplicationQuit()
    {
        QuitStep();
        if (_singletonAwake)
            OnQuit();
    }

    /// <summary>The quit step: unregister, mark destroyed and stop handing out instances for the rest of the run.</summary>
    protected void QuitStep()
    {
        s_instance = null;
        s_isDestroyed = true;
        s_applicationIsQuitting = true;
    }

    /// <summary>Runs once when this component became the registered instance.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Runs when the registered instance is destroyed.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Runs on application quit, after the singleton has been unregistered.</summary>
    protected virtual void OnQuit()
    {
    }
}
