using Engine;
using Korvel.Framework;

namespace Game.Tests;

/// <summary>
/// A headless engine run with the game's tuning registered and the log captured. <see cref="Restart"/> ends the
/// run the way a player leaving does (quit, so records save) and starts a new one on the same data folder.
/// </summary>
internal sealed class GameTestHost : IDisposable
{
    public static readonly DateTime StartUtc = HeadlessHost.DefaultStartUtc;

    private readonly bool _ownsPath;
    private readonly int _seed;
    private DateTime _startUtc = StartUtc;

    public HeadlessHost host { get; private set; }
    public string dataPath { get; }

    private GameTestHost(string? dataPath, int seed)
    {
        _ownsPath = dataPath is null;
        _seed = seed;
        this.dataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "vr-state-test-" + Guid.NewGuid().ToString("N")[..12]);
        host = Open();
    }

    public static GameTestHost Start(string? dataPath = null, int seed = 12345) => new(dataPath, seed);

    private HeadlessHost Open()
    {
        var h = HeadlessHost.Start(dataPath, _seed, _startUtc);
        Log.capture = true;
        Log.writeToConsole = false;
        Log.ClearCaptured();
        GameTuning.Ensure();
        return h;
    }

    /// <summary>Provides a code-built tuning asset for this run (before anything reads it).</summary>
    public void Use<T>(T asset) where T : AssetSingleton<T> => Resources.Provide(AssetSingleton<T>.resourcePath, asset);

    /// <summary>
    /// Quits (records save on quit) and starts a new run on the same data, its clock going on from where this
    /// one stopped (plus <paramref name="later"/>).
    /// </summary>
    public void Restart(TimeSpan later = default)
    {
        _startUtc = Time.utcNow + later;
        host.Dispose();
        host = Open();
    }

    /// <summary>Boots the game and steps until home takes taps, with whatever popup it opened first closed.</summary>
    public void BootToHome()
    {
        GameBoot.Boot();
        Xunit.Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.5f);
        while (UIPopupBehaviour.top is { } p) { p.ForceClose(); host.Step(0.3f); }
    }

    /// <summary>Taps home's Wardrobe button and steps until the dress-up screen has opened.</summary>
    public CostumeChoice OpenWardrobe()
    {
        host.Tap(host.Find("Canvas/Screens/Home/Group/ModeButtons/BtnWardrobe")!);
        var screen = host.FindComponent<CostumeChoice>(true)!;
        Xunit.Assert.True(host.StepUntil(() => screen.isShown, 4f), "the wardrobe never opened");
        host.Step(0.5f);
        return screen;
    }

    public static string BlockPath(string fileName) => KDataHelper.GetPath(fileName);

    public void Dispose()
    {
        host.Dispose();
        Log.capture = false;
        Log.writeToConsole = true;
        if (_ownsPath)
        {
            try
            {
                Directory.Delete(dataPath, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
