using System.Numerics;
using Engine;

namespace Game;

/// <summary>Registers the game's scenes and starts the first one. Hosts (window, headless, tests) call <see cref="Boot"/>.</summary>
public static class GameBoot
{
    public const string SplashScene = "Splash";
    public const string GameScene = "Game";

    public static void RegisterScenes()
    {
        SceneManager.Register(SplashScene, 0, BuildPlaceholderSplash);
        SceneManager.Register(GameScene, 1, BuildPlaceholderSplash);
    }

    public static void Boot()
    {
        RegisterScenes();
        GameTuning.Ensure();
        SceneManager.LoadScene(SplashScene);
        // The splash scene's objects exist now and have not run a frame yet: the start-up hooks go here,
        // before the splash wait begins.
        GameStartup.RunHooks();
    }

    /// <summary>Stand-in splash until the real screens land: a soft gradient with the studio mark.</summary>
    private static void BuildPlaceholderSplash(Scene scene)
    {
        var canvas = Canvas.Create("Canvas");
        var bands = new[] { "#FFD6E8", "#F6C9F0", "#E3C8FA", "#CFD4FB", "#C4E4F8" };
        for (int i = 0; i < bands.Length; i++)
        {
            var band = new Node($"Band{i}", canvas.node);
            var img = band.AddComponent<Image>();
            img.color = Color.FromHex(bands[i]);
            img.raycastTarget = false;
            var rt = band.rectTransform!;
            rt.anchorMin = new Vector2(0, i / (float)bands.Length);
            rt.anchorMax = new Vector2(1, (i + 1) / (float)bands.Length);
            rt.sizeDelta = Vector2.Zero;
        }
        var mark = new Node("Logo", canvas.node);
        var logo = mark.AddComponent<Image>();
        logo.color = Color.FromHex("#FF5FA2");
        mark.rectTransform!.sizeDelta = new Vector2(420, 420);
        mark.localRotation = 45;
        var inner = new Node("LogoInner", mark);
        inner.AddComponent<Image>().color = Color.FromHex("#FFF4FA");
        inner.rectTransform!.sizeDelta = new Vector2(260, 260);
    }
}

/// <summary>The screens the screenshot tour visits, in order.</summary>
public static class TourStops
{
    public sealed record Stop(string name, Action enter, float settleSeconds = 0.5f);

    public static IReadOnlyList<Stop> All() => new List<Stop>
    {
        new("01-splash", () => { }, 0.5f),
    };
}
