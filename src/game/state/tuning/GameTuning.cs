using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Loads the tuning factories from the content folder "tuning": the asset of <c>Game.FactoryQuest</c> is the file
/// <c>tuning/Game.FactoryQuest.json</c>. The resource loaders are registered again after every engine reset.
/// </summary>
public static class GameTuning
{
    public const string FolderName = "tuning";

    private static bool s_registered;

    static GameTuning()
    {
        EngineRuntime.onReset += static () => s_registered = false;
    }

    /// <summary>The factory asset of <typeparamref name="T"/>, or none when its file is missing.</summary>
    public static T? Load<T>() where T : AssetSingleton<T>
    {
        Ensure();
        return AssetSingleton<T>.instance;
    }

    public static void Ensure()
    {
        if (s_registered)
            return;
        s_registered = true;
        AssetSingletonSettings.rootFolderName = FolderName;
        Register(KFactory.Read);
        Register(FactoryAudio.Read);
        Register(FactoryMaterial.Read);
        Register(FactoryPrefab.Read);
        Register(FactorySprite.Read);
        Register(FactoryRanking.Read);
        Register(FactoryGacha.Read);
        Register(FactoryQuest.Read);
    }

    /// <summary>Registers the loader that reads the tuning file of <typeparamref name="T"/> with <paramref name="read"/>.</summary>
    internal static void Register<T>(Func<TuningReader, T> read) where T : class
    {
        Resources.RegisterLoader<T>(path =>
        {
            TextAsset? text = Resources.Load<TextAsset>(path);
            if (text is null)
                return null;
            using var doc = TuningReader.ParseDocument(text.text);
            var reader = new TuningReader(doc.RootElement, path);
            T asset = read(reader);
            reader.WarnUnknownKeys();
            return asset;
        });
    }
}
