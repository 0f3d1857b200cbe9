using Engine;

namespace Korvel.Framework;

/// <summary>
/// A persistent record, one per type and run: loaded from its own file the first time <see cref="instance"/>
/// is used (or created with defaults), and written back when the application pauses or quits, or on
/// <see cref="Save"/>. <typeparamref name="T"/> is the record class itself.
/// </summary>
/// <remarks>
/// Every instance field of the record is stored under its name, except delegates and fields marked
/// <see cref="NonSerializedAttribute"/>. A record that overrides <see cref="Init"/> calls the base first and
/// then fills every field that is still empty with its default.
/// </remarks>
public abstract class KDataBlock<T> : IKDataChecked where T : KDataBlock<T>, new()
{
    private static T? s_instance;

    // Bound once so that exactly these handlers can be taken off the hub again.
    private Action<bool>? _pauseHandler;
    private Action? _quitHandler;
    private Action? _detachHandler;
    [NonSerialized]
    private MonoCallback? _callback;

    static KDataBlock()
    {
        FrameworkRuntime.RegisterReset(static () => s_instance = null);
    }

    /// <summary>The file name of the record: its type's full name.</summary>
    public static string fileName => typeof(T).FullName ?? typeof(T).Name;

    /// <summary>The record, loaded or created on first use.</summary>
    public static T instance
    {
        get
        {
            if (s_instance is null)
            {
                T record = KDataHelper.Load<T>(fileName) ?? new T();
                // Remembered before Init, so Init may read instance and touch other records.
                s_instance = record;
                record.Init();
            }
            return s_instance;
        }
    }

    /// <summary>Whether the record is in memory (it is not loaded until first used).</summary>
    public static bool isLoaded => s_instance is not null;

    /// <summary>Writes the record now; a failure passes to the caller.</summary>
    public static void Save()
    {
        T record = instance;
        record.OnSaved();
        KDataHelper.Save(record, fileName);
    }

    /// <summary>
    /// Forgets the record and deletes its file; the next use starts from defaults. The forgotten record also
    /// stops answering pause and quit, so it can neither bring the file back nor be written twice later.
    /// </summary>
    public static void Delete()
    {
        T record = instance;
        record.OnDeleted();
        record.DetachAutoSave();
        s_instance = null;
        KDataHelper.Delete(fileName);
    }

    /// <summary>Subscribes the record to the application's pause and quit notifications.</summary>
    protected virtual void Init()
    {
        MonoCallback? callback = MonoCallback.instance;
        if (callback is null || _pauseHandler is not null)
            return;
        _pauseHandler = OnApplicationPause;
        _quitHandler = OnApplicationQuit;
        _detachHandler = DetachAutoSave;
        _callback = callback;
        callback.eventApplicationPause += _pauseHandler;
        callback.eventApplicationQuit += _quitHandler;
        KDataHelper.AddAutoSaveDetacher(_detachHandler);
    }

    /// <summary>
    /// What the fields hold beyond what the record may legitimately keep (a name past its limit), or null. Asked of a
    /// record just read, before <see cref="Init"/>, so fields may still be null; a problem makes the file damaged.
    /// </summary>
    protected virtual string? LimitProblem() => null;

    string? IKDataChecked.DataProblem() => LimitProblem();

    /// <summary>Runs immediately before the record is written.</summary>
    protected virtual void OnSaved()
    {
    }

    /// <summary>Runs when the record is deleted, before it is forgotten.</summary>
    protected virtual void OnDeleted()
    {
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused)
            AutoSave("pause");
    }

    private void OnApplicationQuit() => AutoSave("quit");

    private void AutoSave(string moment)
    {
        // Saving was turned off (and the player told); every record failing again would only repeat that.
        if (Application.savingProblem is not null)
            return;
        try
        {
            Save();
        }
        catch (Exception e)
        {
            // Logged here so the records after this one in the same notification still get written.
            Log.Error($"Data block '{fileName}' could not be saved on {moment}: {e.GetType().Name}: {e.Message}");
            if (e is UnauthorizedAccessException)
                Application.DisableSaving($"the data folder cannot be written ({e.Message})");
        }
    }

    private void DetachAutoSave()
    {
        MonoCallback? callback = _callback;
        if (callback is not null)
        {
            if (_pauseHandler is not null)
                callback.eventApplicationPause -= _pauseHandler;
            if (_quitHandler is not null)
                callback.eventApplicationQuit -= _quitHandler;
        }
        if (_detachHandler is not null)
            KDataHelper.RemoveAutoSaveDetacher(_detachHandler);
        _pauseHandler = null;
        _quitHandler = null;
        _detachHandler = null;
        _callback = null;
    }
}
