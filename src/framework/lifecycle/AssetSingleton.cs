using Engine;

namespace Korvel.Framework;

/// <summary>Where every singleton asset lives among the resources.</summary>
public static class AssetSingletonSettings
{
    /// <summary>The one resource folder of all singleton assets.</summary>
    public static string rootFolderName { get; set; } = "Singletons";
}

/// <summary>
/// A tuning asset loaded once from the resources at "folder/Full.Type.Name" through the loader the game
/// registers for <typeparamref name="T"/>. A missing asset gives none, and the next use tries again.
/// </summary>
public abstract class AssetSingleton<T> where T : AssetSingleton<T>
{
    private static T? s_instance;

    static AssetSingleton()
    {
        FrameworkRuntime.RegisterReset(static () => s_instance = null);
    }

    public static string s_rootFolderName
    {
        get => AssetSingletonSettings.rootFolderName;
        set => AssetSingletonSettings.rootFolderName = value;
    }

    /// <summary>The resource path of the asset.</summary>
    public static string resourcePath => s_rootFolderName + "/" + typeof(T).FullName;

    public static T? instance => s_instance ??= Resources.Load<T>(resourcePath);
}

/// <summary>A plain object made with its parameterless constructor on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? s_Instance;

    static Singleton()
    {
        FrameworkRuntime.RegisterReset(static () => s_Instance = null);
    }

    public static T Instance => s_Instance ??= new T();
}
