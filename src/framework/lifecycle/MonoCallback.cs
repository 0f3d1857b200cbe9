using Engine;

namespace Korvel.Framework;

/// <summary>
/// The application-wide hub of engine moments, for code that is not a screen component: frame updates,
/// fixed steps, pause, focus and quit are re-published as events.
/// </summary>
/// <remarks>
/// Each handler runs in isolation: one that throws is logged and the others still run, so a broken
/// subscriber cannot keep the data blocks from saving on pause or quit.
/// </remarks>
public sealed class MonoCallback : MonoSingleton<MonoCallback>
{
    private Action[] _update = [];
    private Action[] _lateUpdate = [];
    private Action[] _fixedUpdate = [];
    private Action<bool>[] _pause = [];
    private Action<bool>[] _focus = [];
    private Action[] _quit = [];

    public event Action eventUpdate { add => Add(ref _update, value); remove => Remove(ref _update, value); }
    public event Action eventLateUpdate { add => Add(ref _lateUpdate, value); remove => Remove(ref _lateUpdate, value); }
    public event Action OnFixedUpdate { add => Add(ref _fixedUpdate, value); remove => Remove(ref _fixedUpdate, value); }
    public event Action<bool> eventApplicationPause { add => Add(ref _pause, value); remove => Remove(ref _pause, value); }
    public event Action<bool> eventApplicationFocus { add => Add(ref _focus, value); remove => Remove(ref _focus, value); }
    public event Action eventApplicationQuit { add => Add(ref _quit, value); remove => Remove(ref _quit, value); }

    protected override void Update() => Raise(_update, nameof(eventUpdate));

    protected override void LateUpdate() => Raise(_lateUpdate, nameof(eventLateUpdate));

    protected override void FixedUpdate() => Raise(_fixedUpdate, nameof(OnFixedUpdate));

    protected override void OnApplicationPause(bool paused) => Raise(_pause, paused, nameof(eventApplicationPause));

    protected override void OnApplicationFocus(bool hasFocus) => Raise(_focus, hasFocus, nameof(eventApplicationFocus));

    // The base has already unregistered the hub, so instance gives none to the quit handlers.
    protected override void OnQuit() => Raise(_quit, nameof(eventApplicationQuit));

    private static void Add<T>(ref T[] list, T? handler) where T : Delegate
    {
        if (handler is not null)
            CasArray.Add(ref list, handler);
    }

    private static void Remove<T>(ref T[] list, T? handler) where T : Delegate
    {
        if (handler is not null)
            CasArray.Remove(ref list, handler);
    }

    private static void Raise(Action[] handlers, string what)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{nameof(MonoCallback)}.{what} handler");
            }
        }
    }

    private static void Raise(Action<bool>[] handlers, bool value, string what)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](value);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{nameof(MonoCallback)}.{what} handler");
            }
        }
    }
}
