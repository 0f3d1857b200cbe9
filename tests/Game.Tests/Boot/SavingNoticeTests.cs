/*
 * Boots the game once with a usable data folder and once with one that cannot be created, and
 * compares what the player is told. The unusable path lies beneath a plain file, so no directory
 * can be made there. The test waits for the home screen, reads the visible notices, then pauses
 * the game to see that nothing more is said.
 */
using Engine;
using Game.Tests.State;

namespace Game.Tests.Boot;

/// <summary>A data folder the game cannot write: the player is told once, in the window, and play goes on.</summary>
public sealed class SavingNoticeTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "vr-notice-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A folder that is missing or still in use raises IOException, which is swallowed so that
        // cleanup does not fail the test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    static string[] NoticesShown(HeadlessHost host) =>
        host.FindComponents<UINotificationText>().Where(n => n.node.activeInHierarchy).Select(n => n._txtMain?.text ?? "").ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unwritable_data_folder_is_told_once_on_the_home_screen(bool unusable)
    {
        Directory.CreateDirectory(_root);
        string file = Path.Combine(_root, "plain");
        File.WriteAllText(file, "x");
        using var game = GameTestHost.Start(dataPath: unusable ? Path.Combine(file, "data") : Path.Combine(_root, "data"));
        var host = game.host;
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.2f);

        string[] shown = NoticesShown(host);
        if (!unusable)
        {
            Assert.DoesNotContain(shown, t => t.Contains("cannot be saved"));
            return;
        }
        Assert.Single(shown, t => t.Contains("cannot be saved"));
        Assert.Single(Log.captured, e => e.text.StartsWith("Saving is off"));
        // Leaving saves nothing and says nothing more.
        host.Pause(true);
        // The first notice must also have gone by the end of this step, or the next check would
        // find it.
        host.Step(3f);
        Assert.DoesNotContain(NoticesShown(host), t => t.Contains("cannot be saved"));
        Assert.DoesNotContain(Log.captured, e => e.text.Contains("could not be saved on pause"));
    }
}
